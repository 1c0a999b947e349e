using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The floor console's lines about other visitors: who entered or left, and who is reading the user's card, each
/// in the colour of who it is about (assistants blue, guests grey, everybody else white).
/// </summary>
public static class PresenceLines
{
    public const string ConsoleLineFormat = "[{0}] has {1} the floor";
    public const string EnteredWord = "entered ";
    public const string LeftWord = "left";
    public const string ReadingYourInfoFormat = "[{0}] is reading your info";
    public const string AssistantLineColor = "#3498db";
    public const string GuestLineColor = "#bdc3c7";

    public static string LineColor(UserInfo? user)
    {
        if (user?.roleID == (int)ClientType.Assistant)
        {
            return AssistantLineColor;
        }

        return user?.isGuest == true ? GuestLineColor : ReachTextUtil.Color.white;
    }

    public static string Arrival(string? name, bool entered) =>
        string.Format(CultureInfo.InvariantCulture, ConsoleLineFormat, ArabicFix.Fix(name ?? string.Empty), entered ? EnteredWord : LeftWord);

    public static string ReadingYourInfo(string? name) =>
        string.Format(CultureInfo.InvariantCulture, ReadingYourInfoFormat, ArabicFix.Fix(name ?? string.Empty));

    /// <summary>Writes the line when there is a console still alive; a scene without one shows nothing.</summary>
    public static void Write(ConsoleViewController? console, string text, string color)
    {
        if (console is { IsDestroyed: false } lines)
        {
            lines.Write(text, color);
        }
    }
}
