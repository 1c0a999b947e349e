/*
 * Builds the hall overlay's buttons on one canvas and returns them wired into a StageView on the
 * canvas object. Logout has to be built before the avatar button, whose position is worked out
 * from logout's rectangle. Build itself adds no click handlers; the view's fields are how other
 * code reaches the buttons.
 */
using System.Numerics;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The hall's overlay: the avatar button and logout in the top-right corner, the map and reservation
/// buttons in the lower-right corner (the lower left belongs to the joystick).
/// </summary>
public static class StageViewTemplate
{
    public const int SortingOrder = 100;
    public const string AvatarCaption = "Avatar";
    public const string MapCaption = "Map";
    public const string ReservationCaption = "Meetings";

    public static readonly Vector2 ButtonSize = new(128, 40);

    public static StageView Build(Scene scene, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, nameof(StageView), SortingOrder);
        var root = canvas.Transform;

        var logout = LogoutViewTemplate.Build(root, factory);
        var logoutRect = logout.LogoutButton.RectTransform;
        var avatar = factory.Button(root, nameof(StageView.AvatarCustomizationButton), AvatarCaption, ButtonSize);
        // Counted leftwards from the right edge: with logout at -16, 100 wide, and a gap of 8, the
        // avatar button ends at -124. This holds only while logout is pinned by its right edge.
        UiFactory.Anchor(avatar.RectTransform, Vector2.One, Vector2.One, new Vector2(logoutRect.AnchoredPosition.X - logoutRect.Rect.Width - theme.SpaceS, -theme.SpaceM));

        var map = factory.Button(root, nameof(StageView.MapButton), MapCaption, ButtonSize, primary: false);
        UiFactory.Anchor(map.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-theme.SpaceM, theme.SpaceM));
        var reservations = factory.Button(root, nameof(StageView.ReservationButton), ReservationCaption, ButtonSize, primary: false);
        // One map button further left: with margins of 16 and 8 that is -16 - 128 - 8 = -152. The
        // offset is fixed, so this button does not move into the map's place while the map is
        // hidden.
        UiFactory.Anchor(reservations.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-theme.SpaceM - ButtonSize.X - theme.SpaceS, theme.SpaceM));
        foreach (var button in new[] { avatar, logout.LogoutButton, map, reservations })
        {
            KeepClearOfNotices.Mark(button.SceneObject);
        }

        map.SceneObject.SetActive(false);
        reservations.SceneObject.SetActive(false);

        return canvas.SceneObject.AddComponent(new StageView
        {
            MapButton = map,
            ReservationButton = reservations,
            AvatarCustomizationButton = avatar,
            logoutView = logout,
            canvas = canvas,
        });
    }
}
