/*
 * Opens the large picture viewer by tapping a booth's frame when no host is present, pages past
 * both ends and closes it. The booth's pictures are answered by hand, one download at a time,
 * which leaves the last one pending so that the viewer can be seen waiting for it. What the viewer
 * shows is noted at three moments and compared in one list at the end.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Rendering;
using Exhibition.Host;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class PictureViewerControllerTests
{
    [Fact]
    public void Without_a_host_a_tap_on_a_booth_picture_opens_it_large_and_pages_round_the_booth_s_pictures()
    {
        using var harness = new StageHarness(extraBindings: b => b.RegisterInstance(new HostPresence(false)));
        var scene = harness.LoadStage();
        var booth = scene.FindComponents<BronzeBoothController>().Single(b => b.id == 7);
        harness.Web.AnswerBooths([BoothRecords.Of(1, 7, Exhibition.Stage.BoothTypes.Bronze, "Garnet Textiles", 9)]);

        // Eight of the nine pictures have arrived; the last one is still on its way.
        var pictures = new Dictionary<string, Texture2D>();
        // Finish answers the request at the front, so the next one is read from index 0 again.
        while (harness.Web.Downloads.Count > 0 && pictures.Count < 8)
        {
            var url = harness.Web.Downloads[0].Url;
            pictures[url] = new Texture2D(4, 3);
            harness.Web.Finish(pictures[url]);
        }

        var container = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var viewer = container.Resolve<PictureViewerController>();
        var placeholder = container.Resolve<HallKit>().Palette.Picture.MainTexture;
        var shown = new List<(int, string, string, bool)>();
        // The last part tells whether the viewer shows the frame's own picture, or the palette's
        // placeholder while the frame has none.
        void Look() => shown.Add((viewer.Index, viewer.View.title.Content, viewer.View.counter.Content, ReferenceEquals(viewer.View.picture.Texture, booth.FramePicture(viewer.Index) ?? placeholder)));

        booth.frames[1].SceneObject.GetComponent<InteractbleEvents>()!.Interact();
        harness.Step(2);
        Look();
        // From index 1 two steps back go to 0 and then round to 8, the ninth picture, which is
        // still missing.
        viewer.Previous();
        viewer.Previous();
        Look();
        Assert.Same(placeholder, viewer.View.picture.Texture);
        Assert.Equal(("1007-9.png", URLPrefix.BoothImage), (harness.Web.Downloads[0].Url, harness.Web.Downloads[0].Prefix));
        var queue = container.Resolve<ClientImageLoadManager>();
        Assert.Equal(("1007-9.png", 0), (queue.Requests[0].url, queue.Requests[0].priority));

        // The frame's own download arrives first and the viewer shows it.
        var last = new Texture2D(4, 3);
        harness.Web.Finish(last);
        harness.Step(1);
        var arrived = viewer.View.picture.Texture;
        ((ScriptedInputDevice)harness.World.Input).Hold(Key.Right);
        // Right from index 8 wraps forward to index 0.
        harness.Step(1);
        Look();
        viewer.Close();
        harness.Wait(PictureViewerController.FadeSeconds + 0.05);

        Assert.Equal([(1, "Garnet Textiles", "2 / 9", true), (8, "Garnet Textiles", "9 / 9", true), (0, "Garnet Textiles", "1 / 9", true)], shown);
        Assert.Same(last, arrived);
        Assert.False(viewer.View.SceneObject.ActiveSelf);
        // Nothing may reach the native side, since the viewer takes the host's place here.
        Assert.Empty(harness.Sender.Calls);
    }
}
