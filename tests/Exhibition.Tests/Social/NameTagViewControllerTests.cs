using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Rendering;
using Exhibition.Social;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Social;

public sealed class NameTagViewControllerTests
{
    [Fact]
    public void The_tag_follows_its_point_on_the_screen_fades_in_after_its_layout_and_fades_out_when_stopped()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var container = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var tag = container.Resolve<NameTagViewController>();
        var camera = container.Resolve<Camera>();
        var view = tag.View;
        Assert.False(view.tagHolder.SceneObject.ActiveSelf);

        var point = scene.CreateObject("Head");
        point.Transform.Position = camera.Transform.Position + (camera.Transform.Forward * 6) + new Vector3(0.5f, 0, 0);
        tag.Track(point.Transform, "Amira Haddad");
        harness.Step();
        Assert.True(view.tagHolder.SceneObject.ActiveSelf);
        Assert.Equal("Amira Haddad", view.nameText.Content);
        Assert.Equal(0f, view.canvasGroup.Alpha, 3);

        harness.Wait(NameTagViewController.RelayoutDelay + NameTagViewController.FadeSeconds + 0.05);
        Assert.Equal(1f, view.canvasGroup.Alpha, 3);
        point.Transform.Position += new Vector3(1, 0, 0);
        harness.Step();
        var screen = camera.WorldToScreenPoint(point.Transform.Position);
        Assert.Equal(new Vector2(screen.X, screen.Y), new Vector2(view.tagHolder.Position.X, view.tagHolder.Position.Y));

        tag.Stop();
        harness.Wait(NameTagViewController.FadeSeconds + 0.05);
        Assert.False(view.tagHolder.SceneObject.ActiveSelf);
        Assert.Equal(0f, view.canvasGroup.Alpha, 3);
    }
}
