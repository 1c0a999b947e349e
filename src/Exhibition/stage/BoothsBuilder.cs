/*
 * Turns the hall's layout into booths, spread over time because Build is an iterator that makes
 * one booth each time its caller asks for the next progress value. For each place, BuildBooth
 * creates a marker, lets the model for that type fill a BoothParts, resolves the matching
 * controller and copies the parts onto it. InstallBindings has to run before the container is
 * built, since Build resolves the kit and the controllers from it.
 */
using System.Globalization;
using Autofac;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;

namespace Exhibition.Stage;

/// <summary>Builds every booth of the hall from its model, one booth per frame, each with its type's controller.</summary>
public sealed class BoothsBuilder(HallLayout hall) : IStageBuilder
{
    public void InstallBindings(ContainerBuilder builder)
    {
        HallKitBinding.Register(builder);
        // Autofac's default lifetime gives a new instance per resolve, so each booth gets its own
        // controller.
        builder.RegisterType<GoldBoothController>();
        builder.RegisterType<SilverBoothController>();
        builder.RegisterType<BronzeBoothController>();
        builder.RegisterType<InfoBoothController>();
    }

    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var kit = container.Resolve<HallKit>();
        var group = scene.CreateObject("Booths", root);
        for (var i = 0; i < hall.booths.Length; i++)
        {
            BuildBooth(kit, group.Transform, hall.booths[i], container);
            // Dividing by one more than the count keeps 1 for the final yield: three booths report
            // 0.25, 0.5 and 0.75, then 1. An empty hall reports 1 at once.
            yield return (i + 1f) / (hall.booths.Length + 1);
        }

        yield return 1f;
    }

    /// <summary>Builds one booth on its place and returns its controller.</summary>
    public static BaseBoothController BuildBooth(HallKit kit, Transform parent, HallBooth place, IComponentContext container)
    {
        var name = "Booth " + place.place.ToString("00", CultureInfo.InvariantCulture) + " " + BoothTypes.Name(place.type);
        var booth = kit.Marker(parent, name, place.Position, place.facing);
        var model = BoothModel.For(place.type);
        var modelKit = new BoothModelKit(kit, booth.Transform, kit.Palette.ForBoothType(place.type), container);
        model.Build(modelKit);
        var parts = modelKit.Parts;

        // A type other than gold, silver or bronze falls to the information controller, not just
        // type 4.
        BaseBoothController controller = place.type switch
        {
            BoothTypes.Gold => container.Resolve<GoldBoothController>(),
            BoothTypes.Silver => container.Resolve<SilverBoothController>(),
            BoothTypes.Bronze => container.Resolve<BronzeBoothController>(),
            _ => container.Resolve<InfoBoothController>(),
        };

        controller.id = place.place;
        controller.characterPosition = parts.CharacterPosition;
        controller.TeleportLocation = parts.TeleportLocation;
        controller.boothChatArea = parts.ChatArea;
        controller.titleSign = parts.TitleSign;
        controller.logo = parts.Logo;
        controller.staffLight = parts.StaffLight;
        controller.frames = [.. parts.Frames];
        switch (controller)
        {
            // Gold and silver booths share this case through their common base class.
            case ScreenBoothController screen:
                screen.videoScreen = parts.VideoScreen;
                screen.companyWebsite = parts.Website;
                screen.companyBio = parts.Bio;
                screen.stands = [.. parts.Stands];
                break;
            case BronzeBoothController bronze:
                bronze.companyWebsite = parts.Website;
                bronze.stand = parts.Stands.FirstOrDefault();
                break;
            case InfoBoothController info:
                info.companyBio = parts.Bio;
                break;
        }

        BoothVideo.AttachScreen(controller, container);
        // The controller joins the booth's object last, after its fields are filled and the screen
        // step has run, so it is never attached half wired.
        return booth.AddComponent(controller);
    }
}
