/*
 * Holds the scene names as constants; a member's name can differ from its text, as Stage01 does.
 */
namespace Exhibition.Config;

/// <summary>The fixed scene names.</summary>
public static class Scenes
{
    public const string Splash = "Splash";
    public const string Login = "Login";
    public const string CustomizeScene = "CharcterCustomization";
    public const string Loading = "Loading";
    public const string Stage01 = "Stage";
}
