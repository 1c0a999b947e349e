using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Insights;

/// <summary>
/// Who looks at the insights and what he may see: an administrator every floor and booth; a booth's assistant
/// the heatmap of his booth's floor and only his own booth's time and statistics.
/// </summary>
public sealed record InsightsViewer(UserRecord User, IReadOnlyList<InsightBooth> OwnBooths)
{
    public const int AdministratorRole = 1;
    public const int AssistantRole = 3;

    public bool IsAdmin => User.RoleId == AdministratorRole;

    /// <summary>Administrators and assistants of at least one booth may sign in; visitors may not.</summary>
    public bool MaySignIn => !User.IsBlocked && (IsAdmin || (User.RoleId == AssistantRole && OwnBooths.Count > 0));

    public bool MaySeeFloor(int floor) => IsAdmin || OwnBooths.Any(b => b.Floor == floor);

    public bool MaySeeBooth(int location) => IsAdmin || OwnBooths.Any(b => b.Location == location);

    public int HomeFloor(IEnumerable<int> floors) => IsAdmin ? floors.Order().FirstOrDefault(1) : OwnBooths[0].Floor;

    public string Description => IsAdmin
        ? "administrator"
        : "assistant of " + string.Join(", ", OwnBooths.Select(b => b.Title));
}
