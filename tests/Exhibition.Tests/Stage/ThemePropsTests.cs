/*
 * Loads the stage in a StageHarness, answers its banner and image requests with made-up records,
 * and follows the pictures from queue to material to tap. Answering fills the scene's
 * ClientImageLoadManager, finishing the downloads hands out the textures, and only after further
 * steps are the props looked up by ID and tapped. Each kind has one record with a picture and one
 * without, so the same run shows both outcomes.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage;

public sealed class ThemePropsTests
{
    [Fact]
    public void Banners_and_images_with_a_picture_show_it_and_open_it_on_a_tap_and_those_without_stay_empty()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var banners = new List<ThemBannerData>
        {
            new() { db_id = 1, id = 1001, url = "themes/banners/1001.png" },
            new() { db_id = 2, id = 1002, url = null },
        };
        var images = new List<ThemeImageData>
        {
            new() { db_id = 3, id = 1003, url = "themes/images/1003.png", link = "https://exhibition.example/gallery/1003" },
            new() { db_id = 4, id = 1004, url = string.Empty },
        };

        harness.Web.AnswerBanners(banners);
        harness.Web.AnswerImages(images);
        var queue = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<ClientImageLoadManager>();
        // InProcess is the request being fetched and is no longer in Requests, so it is put in
        // front to get the full order. ToList takes the snapshot now, because finishing the
        // downloads below empties the queue.
        var asked = new[] { queue.InProcess! }.Concat(queue.Requests).Select(r => (r.url, r.uRLPrefix, r.priority, r.requesterData)).ToList();
        var pictures = new List<Texture2D>();
        // Textures are kept in the order the downloads finish, so pictures[0] belongs to banner
        // 1001 and pictures[1] to image 1003.
        while (harness.Web.Downloads.Count > 0)
        {
            pictures.Add(new Texture2D(8, 3));
            harness.Web.Finish(pictures[^1]);
        }

        harness.Step(2);
        var banner = Prop<ThemeBannerController>(scene, 1001);
        var bare = Prop<ThemeBannerController>(scene, 1002);
        var image = Prop<ThemeImageController>(scene, 1003);
        var blank = Prop<ThemeImageController>(scene, 1004);
        banner.interactbleEvents!.Interact();
        bare.interactbleEvents!.Interact();
        image.front!.SceneObject.GetComponent<InteractbleEvents>()!.Interact();

        Assert.Equal(
            [("themes/banners/1001.png", URLPrefix.ThemeBanner, 1, (object?)"image for banner with id 1001"), ("themes/images/1003.png", URLPrefix.ThemeImage, 1, "for theme image with id 1003")],
            asked);
        Assert.All(banner.renderers, r => Assert.Same(pictures[0], r.SharedMaterial!.MainTexture));
        Assert.Same(pictures[1], image.front.SharedMaterial!.MainTexture);
        Assert.Same(image.front.SharedMaterial, image.back!.SharedMaterial);
        Assert.Equal(["OpenBanner " + JsonUtil.ToJson(banners[0]), "OpenImage " + JsonUtil.ToJson(images[0])], harness.Sender.Calls);
        Assert.Same(banners[1], bare.data);
        Assert.Null(blank.front!.SceneObject.GetComponent<InteractbleEvents>());
        // A bare banner keeps a material of its own; a shared one would show the other banner's
        // picture here.
        Assert.NotSame(pictures[0], bare.renderers[0].SharedMaterial!.MainTexture);
    }

    private static T Prop<T>(Engine.Scenes.Scene scene, int location)
        where T : Engine.Objects.Component, IID =>
        scene.FindComponents<T>().Single(p => p.ID == location);
}
