using Exhibition.App;
using Exhibition.Net;
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Input;
using Exhibition.Engine.Scenes;
using Exhibition.Ui;

namespace Exhibition.Avatar;

/// <summary>
/// What the customization scene holds: the studio with the preview avatar and the screen's overlay, built once
/// when the scene's container first asks for a part. The preview avatar starts dressed in the look the screen
/// starts from, so its own first build already shows that look.
/// </summary>
public sealed class CustomizeSceneTemplate(UiFactory factory, MasterAvatarRepo repo, CharacterContext context, UserData userData, IInputDevice input)
{
    private Parts? parts;

    public Parts Build(Scene scene)
    {
        if (parts is not null)
        {
            return parts;
        }

        var studio = CustomizeStudio.Build(scene, context, input);
        var view = new CustomizeScreen(factory).Build(scene);
        studio.Framing.panel = view.MaleView.Transform.Parent as Engine.Ui.RectTransform;
        repo.ToAvatar(studio.Avatar, FirstLook());
        parts = new Parts(studio, view);
        return parts;
    }

    /// <summary>
    /// The look the screen's controller will show first, each index within its repository. A stored gender that
    /// is neither male nor female has nothing to show; the preview then starts as the default look so that its
    /// first build finishes and the screen can preview what the visitor picks.
    /// </summary>
    private AvatarCustomization FirstLook()
    {
        var data = AvatarCustomizeViewController.StartingData(userData);
        if (data.gender == 1)
        {
            var female = repo.FemaleRepo;
            return new AvatarCustomization(
                1, Clamp(data.Hair, female.HairRepo), Clamp(data.Face, female.FaceRepo), 0, Clamp(data.Shirt, female.ShirtRepo), Clamp(data.Pants, female.PantsRepo), Clamp(data.Shose, female.ShoseRepo));
        }

        if (data.gender != 0)
        {
            return AvatarCustomization.Default;
        }

        var male = repo.MaleRepo;
        return new AvatarCustomization(
            0, Clamp(data.Hair, male.HairRepo), Clamp(data.Face, male.FaceRepo), Clamp(data.FacialHair, male.FacialHairRepo), Clamp(data.Shirt, male.ShirtRepo), Clamp(data.Pants, male.PantsRepo), Clamp(data.Shose, male.ShoseRepo));
    }

    private static int Clamp(int index, IAvatarChoiseRepo choices) => new AvatarCustomizeChoise(choices, index).Index;

    /// <summary>The built scene: the studio and the screen's view.</summary>
    public sealed record Parts(CustomizeStudio.StudioParts Studio, AvatarCustomizeView View);
}
