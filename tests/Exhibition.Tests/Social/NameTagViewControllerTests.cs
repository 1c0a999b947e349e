/*
 * Checks the name tag that tracks a point in the scene and is drawn on the screen. The first test
 * follows one tag through Track, its delayed fade-in, a move of the point and Stop; the second
 * checks how the tag and the avatars' own names take turns. Both step the harness after each call,
 * because the tag's changes are read only once frames have run.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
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
        // Six units ahead of the camera keeps the point in front of it, where a screen position is
        // meaningful; the half unit sideways moves it off the centre.
        point.Transform.Position = camera.Transform.Position + (camera.Transform.Forward * 6) + new Vector3(0.5f, 0, 0);
        tag.Track(point.Transform, "Amira Haddad");
        harness.Step();
        Assert.True(view.tagHolder.SceneObject.ActiveSelf);
        Assert.Equal("Amira Haddad", view.nameText.Content);
        // The holder is already active but still transparent: the fade waits for the relayout
        // delay, so the name isn't seen before it is laid out.
        Assert.Equal(0f, view.canvasGroup.Alpha, 3);

        harness.Wait(NameTagViewController.RelayoutDelay + NameTagViewController.FadeSeconds + 0.05);
        Assert.Equal(1f, view.canvasGroup.Alpha, 3);
        point.Transform.Position += new Vector3(1, 0, 0);
        harness.Step();
        var screen = camera.WorldToScreenPoint(point.Transform.Position);
        // One frame after the move the tag must be exactly at the projected point, so any
        // smoothing or lag in following would fail here.
        Assert.Equal(new Vector2(screen.X, screen.Y), new Vector2(view.tagHolder.Position.X, view.tagHolder.Position.Y));

        tag.Stop();
        harness.Wait(NameTagViewController.FadeSeconds + 0.05);
        Assert.False(view.tagHolder.SceneObject.ActiveSelf);
        Assert.Equal(0f, view.canvasGroup.Alpha, 3);
    }

    [Fact]
    public void While_the_tag_shows_an_avatar_s_name_its_own_name_is_hidden_and_it_comes_back_after()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var tag = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<NameTagViewController>();
        var (first, second) = (Name(scene, "First"), Name(scene, "Second"));

        tag.Track(first.Transform, "First");
        harness.Step();
        // Only the tracked avatar loses its own name; the other keeps full alpha.
        Assert.Equal((0f, 1f), (first.canvasGroup.Alpha, second.canvasGroup.Alpha));

        tag.Track(second.Transform, "Second");
        harness.Step();
        // Tracking a second avatar without a Stop in between has to give the first one its name
        // back.
        Assert.Equal((1f, 0f), (first.canvasGroup.Alpha, second.canvasGroup.Alpha));

        tag.Stop();
        // Waits out the tag's fade, after which neither name may remain hidden.
        harness.Wait(NameTagViewController.FadeSeconds + 0.05);
        Assert.Equal((1f, 1f), (first.canvasGroup.Alpha, second.canvasGroup.Alpha));
    }

    /// <summary>An avatar's own name, which its avatar has follow the camera every frame from 10 m away.</summary>
    private static AvatarNameView Name(Engine.Scenes.Scene scene, string name)
    {
        var holder = scene.CreateObject(name);
        var group = holder.AddComponent<CanvasGroup>();
        var view = holder.AddComponent(new AvatarNameView { text = holder.CreateChild("Text").AddComponent<Text>(), canvasGroup = group });
        holder.AddComponent(new FollowTheCamera(view));
        return view;
    }

    private sealed class FollowTheCamera(AvatarNameView view) : Engine.Objects.Component
    {
        /// <summary>
        /// Follow runs on every frame, so a name hidden by the tag has to stay hidden despite these
        /// calls.
        /// </summary>
        protected override void Update() => view.Follow(Vector3.Zero, new Vector3(0, 0, -10));
    }
}
