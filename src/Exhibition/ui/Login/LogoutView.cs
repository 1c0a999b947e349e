/*
 * Holds the button that LogoutViewTemplate assigns and LogoutViewController listens to.
 */
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The stage's logout button.</summary>
public sealed class LogoutView : Component
{
    public Button LogoutButton = null!;
}
