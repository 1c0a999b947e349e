using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>The hall's fixed screen overlay: its buttons, the logout button and the tutorial's place.</summary>
public sealed class StageView : Component
{
    /// <summary>Opens the map; hidden until the stage has a map.</summary>
    public Button MapButton = null!;

    /// <summary>Opens the visitor's reservations; hidden until the stage has them.</summary>
    public Button ReservationButton = null!;

    /// <summary>Leaves the hall for the customization scene.</summary>
    public Button AvatarCustomizationButton = null!;

    public LogoutView logoutView = null!;

    /// <summary>The public message input at the bottom edge.</summary>
    public Social.PublicMessageInputView messageView = null!;

    /// <summary>The stage overlay's canvas, under which the hall's other screens are placed.</summary>
    public Canvas canvas = null!;
}
