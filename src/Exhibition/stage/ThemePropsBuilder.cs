/*
 * Builds the organiser's props from the places listed in the hall layout, all under one "Theme"
 * object. InstallBindings has to run before the container is made, since Build resolves the kit
 * and the controllers from it. Build is an iterator: it works only as its caller steps through it,
 * one kind of prop after another, with the floor banners and chat areas sharing the last step.
 * Each prop gets its geometry from the kit and a controller that holds its place number and the
 * surfaces to fill. Pictures and names are not set here; the faces start with placeholder
 * materials or empty text.
 */
using System.Globalization;
using System.Numerics;
using Autofac;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The organiser's props: hanging theme banners, two-sided theme pictures on stands, theme video screens
/// on the lounge wall, the floor name banners and the lounge's chat areas.
/// </summary>
public sealed class ThemePropsBuilder(HallLayout hall) : IStageBuilder
{
    /// <summary>Banners are shaped for 1024 × 384 pictures, theme pictures for 768 × 512, screens for 16:9.</summary>
    public static readonly Vector2 BannerSize = new(6f, 2.25f);
    /// <summary>
    /// Keeps the picture's ratio, 3 / 2 = 768 / 512 = 1.5, just as 6 / 2.25 matches 1024 / 384 for
    /// banners. Change both sides together.
    /// </summary>
    public static readonly Vector2 ImageSize = new(3f, 2f);
    public static readonly Vector2 VideoSize = new(5.6f, 3.15f);
    /// <summary>
    /// Carries text and not a picture, so no ratio binds it; the height also sets the font size in
    /// Face.
    /// </summary>
    public static readonly Vector2 FloorBannerSize = new(8f, 1.3f);

    /// <summary>
    /// Height of the picture's centre above the place's origin: with a 2 m tall picture, the lower
    /// edge is at 1.2 m.
    /// </summary>
    public const float ImageCenterHeight = 2.2f;
    public const float VideoCenterHeight = 3.2f;

    public void InstallBindings(ContainerBuilder builder)
    {
        HallKitBinding.Register(builder);
        // Autofac gives a new instance for each resolve by default, which the chat areas and
        // videos rely on: every prop needs a controller of its own.
        builder.RegisterType<FloorBannerController>();
        builder.RegisterType<ThemeChatArea>();
        builder.RegisterType<ThemVideoController>();
    }

    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var kit = container.Resolve<HallKit>();
        var group = scene.CreateObject("Theme", root).Transform;
        foreach (var place in hall.themeBanners)
        {
            Banner(kit, group, place, container.Resolve<ThemeBannerController>());
        }

        // The yielded values are running totals of progress, not the share of each step, so they
        // must rise to 1. Control returns to the caller here, which spreads the building over
        // several steps.
        yield return 0.3f;
        foreach (var place in hall.themeImages)
        {
            Image(kit, group, place, container.Resolve<ThemeImageController>());
        }

        yield return 0.5f;
        foreach (var place in hall.themeVideos)
        {
            Video(kit, group, place, container);
        }

        yield return 0.7f;
        FloorBanners(kit, group, container.Resolve<FloorBannerController>());
        foreach (var area in hall.themeChatAreas)
        {
            ChatArea(kit, group, area, container.Resolve<ThemeChatArea>());
        }

        yield return 1f;
    }

    /// <summary>
    /// Pads to two digits: place 3 becomes "Banner 03", while 123 stays "Banner 123".
    /// </summary>
    private static string Named(string kind, int place) => kind + " " + place.ToString("00", CultureInfo.InvariantCulture);

    private void Banner(HallKit kit, Transform group, HallPlace place, ThemeBannerController controller)
    {
        var banner = kit.Marker(group, Named("Banner", place.place), place.Position, place.facing);
        var t = banner.Transform;
        // The rod is 0.08 thick, so lifting its centre 0.04 past the edge makes it rest on the
        // banner's edge without covering the picture.
        kit.Box(t, "Top rod", new Vector3(0, (BannerSize.Y * 0.5f) + 0.04f, 0), new Vector3(BannerSize.X + 0.3f, 0.08f, 0.08f), kit.Palette.Trim);
        kit.Box(t, "Bottom rod", new Vector3(0, (-BannerSize.Y * 0.5f) - 0.04f, 0), new Vector3(BannerSize.X + 0.3f, 0.08f, 0.08f), kit.Palette.Trim);
        // The place marks the banner's centre, so the cable runs from the top edge to the ceiling:
        // with a ceiling at 8 and a centre at 5, 8 - 5 - 1.125 = 1.875.
        var cable = hall.ceilingHeight - place.position.y - (BannerSize.Y * 0.5f);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Column(t, "Cable", new Vector3(side * BannerSize.X * 0.45f, BannerSize.Y * 0.5f, 0), 0.02f, cable, kit.Palette.Metal);
        }

        var front = kit.Surface(t, "Front", new Vector3(0, 0, 0.012f), BannerSize, kit.Palette.Picture, 0);
        var back = kit.Surface(t, "Back", new Vector3(0, 0, -0.012f), BannerSize, kit.Palette.Picture, 180);
        // One box around both faces, on the same object as the events below, so a tap from either
        // side reaches the same controller.
        HallKit.Collider(banner, Vector3.Zero, new Vector3(BannerSize.X, BannerSize.Y, 0.1f));
        banner.AddComponent(controller);
        controller.id = place.place;
        controller.renderers = [front.GetComponent<MeshRenderer>()!, back.GetComponent<MeshRenderer>()!];
        // Must be set before the controller's Setup runs: Setup connects hover and taps only if
        // the events are there.
        controller.interactbleEvents = banner.AddComponent<InteractbleEvents>();
    }

    private static void Image(HallKit kit, Transform group, HallPlace place, ThemeImageController controller)
    {
        var image = kit.Marker(group, Named("Theme image", place.place), place.Position, place.facing);
        var t = image.Transform;

        // The front face is the prop's first renderer: the picture's collider and tap events go on it.
        var front = kit.Surface(t, "Front", new Vector3(0, ImageCenterHeight, 0.035f), ImageSize, kit.Palette.Picture, 0);
        // The board is 0.06 deep and ends at 0.03 on each side, so the faces at 0.035 stand 5 mm
        // clear of it and are not hidden inside.
        var back = kit.Surface(t, "Back", new Vector3(0, ImageCenterHeight, -0.035f), ImageSize, kit.Palette.Picture, 180);
        kit.Box(t, "Board", new Vector3(0, ImageCenterHeight, 0), new Vector3(ImageSize.X + 0.12f, ImageSize.Y + 0.12f, 0.06f), kit.Palette.PictureFrame);
        foreach (var side in new[] { -1f, 1f })
        {
            // Columns grow upwards from the given point. The post is 2.2 + 1 + 0.15 = 3.35 tall, a
            // little above the board's top at 3.26.
            kit.Column(t, "Post", new Vector3(side * ((ImageSize.X * 0.5f) + 0.1f), 0, 0), 0.1f, ImageCenterHeight + (ImageSize.Y * 0.5f) + 0.15f, kit.Palette.Metal);
            kit.Box(t, "Foot", new Vector3(side * ((ImageSize.X * 0.5f) + 0.1f), 0.03f, 0), new Vector3(0.2f, 0.06f, 0.8f), kit.Palette.Metal);
        }

        image.AddComponent(controller);
        controller.id = place.place;
        controller.front = front.GetComponent<MeshRenderer>();
        controller.back = back.GetComponent<MeshRenderer>();
    }

    private static void Video(HallKit kit, Transform group, HallPlace place, ILifetimeScope container)
    {
        var video = kit.Marker(group, Named("Theme video", place.place), place.Position, place.facing);
        var t = video.Transform;
        // Centred at half its depth, the bezel runs from 0 to 0.12 in front of the place, so the
        // place's origin belongs on the wall's surface. The screen at 0.125 sits just in front of
        // it.
        kit.Box(t, "Bezel", new Vector3(0, VideoCenterHeight, 0.06f), new Vector3(VideoSize.X + 0.24f, VideoSize.Y + 0.24f, 0.12f), kit.Palette.PictureFrame);
        var screen = kit.Surface(t, "VideoScreen", new Vector3(0, VideoCenterHeight, 0.125f), VideoSize, kit.Palette.Screen, 0);
        var controller = video.AddComponent(container.Resolve<ThemVideoController>());
        controller.id = place.place;
        controller.videoScreen = screen.GetComponent<MeshRenderer>();
        // Needs the screen's renderer, so it comes after the line that finds it.
        controller.videoController = VideoScreensBinding.Attach(controller.videoScreen, container);
    }

    private void FloorBanners(HallKit kit, Transform group, FloorBannerController controller)
    {
        // A single controller serves all floor banners, so it sits on a shared holder at the
        // group's origin and not on any one banner.
        var holder = kit.Marker(group, "Floor banners", Vector3.Zero);
        var views = new List<FloorBannerView>();
        foreach (var place in hall.floorBanners)
        {
            var banner = kit.Marker(holder.Transform, Named("Floor banner", place.place), place.Position, place.facing).Transform;
            kit.Box(banner, "Panel", Vector3.Zero, new Vector3(FloorBannerSize.X, FloorBannerSize.Y, 0.1f), kit.Palette.SignPanel);
            kit.Box(banner, "Edge", new Vector3(0, (FloorBannerSize.Y * 0.5f) + 0.04f, 0), new Vector3(FloorBannerSize.X + 0.1f, 0.08f, 0.14f), kit.Palette.AisleEdge);
            kit.Box(banner, "Edge", new Vector3(0, (-FloorBannerSize.Y * 0.5f) - 0.04f, 0), new Vector3(FloorBannerSize.X + 0.1f, 0.08f, 0.14f), kit.Palette.AisleEdge);
            var cable = hall.ceilingHeight - place.position.y - (FloorBannerSize.Y * 0.5f);
            foreach (var side in new[] { -1f, 1f })
            {
                kit.Column(banner, "Cable", new Vector3(side * FloorBannerSize.X * 0.45f, FloorBannerSize.Y * 0.5f, 0), 0.02f, cable, kit.Palette.Metal);
            }

            // Both faces of a banner go into one view, and the views keep the layout's order.
            views.Add(new FloorBannerView { a = Face(kit, banner, 0), b = Face(kit, banner, 180) });
        }

        controller.banners = [.. views];
        holder.AddComponent(controller);
    }

    private static Text Face(HallKit kit, Transform banner, float yaw)
    {
        // Yaw 0 gives +Z and 180 gives -Z, so each text is pushed out of its own side. At 0.06 it
        // clears the panel, whose faces are at 0.05.
        var outward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        var canvas = kit.SignCanvas(banner, yaw == 0 ? "Front" : "Back", outward * 0.06f, FloorBannerSize * 0.95f, yaw);
        // Letters take 0.6 of the banner's height, converted to canvas units; the cast drops any
        // fraction.
        return kit.Label(canvas, "Name", string.Empty, (int)(FloorBannerSize.Y * HallKit.SignUnitsPerMetre * 0.6f), HallPalette.SignGold, FontStyle.Bold);
    }

    private static void ChatArea(HallKit kit, Transform group, HallChatAreaPlace place, ThemeChatArea area)
    {
        var size = place.size.ToVector3();
        var created = kit.Marker(group, "Theme chat area " + place.id.ToString(CultureInfo.InvariantCulture), place.position.ToVector3());
        HallVolume.Add(created, size);
        // Sized by the shorter horizontal side, so a 6 by 4 area gets a rug of size 4.
        kit.Disc(created.Transform, "Rug", Vector3.Zero, MathF.Min(size.X, size.Z), 0.012f, kit.Palette.Rug);
        // The id is part of the text hashed into the chat room code, so changing it in the layout
        // moves the area's visitors to another room, and two areas with the same id share one.
        area.id = place.id;
        created.AddComponent(area);
    }
}
