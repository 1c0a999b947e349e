using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Ui;

/// <summary>The stage's logout button, built under a parent of the stage's screen (the hall places it).</summary>
public static class LogoutViewTemplate
{
    public const string Caption = "Logout";

    public static LogoutView Build(Transform parent, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var button = factory.Button(parent, "LogoutButton", Caption, new Vector2(128, theme.ControlHeight - theme.SpaceS), primary: false);
        UiFactory.Anchor(button.RectTransform, Vector2.One, Vector2.One, new Vector2(-theme.SpaceM, -theme.SpaceM));
        return button.SceneObject.AddComponent(new LogoutView { LogoutButton = button });
    }
}
