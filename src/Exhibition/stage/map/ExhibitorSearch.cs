namespace Exhibition.Stage;

/// <summary>A company at a booth of some floor.</summary>
public sealed record FoundExhibitor(int Floor, int Identity, string Title);

/// <summary>
/// Finds exhibitors by part of their name: any letter case, and Arabic as typed (the names and the query are
/// both in the order letters are typed, before shaping for the screen). This floor's exhibitors come first,
/// then the other floors' in floor order, each by name.
/// </summary>
public static class ExhibitorSearch
{
    public static List<FoundExhibitor> Find(IEnumerable<FoundExhibitor> exhibitors, string? query, int currentFloor, int limit = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(exhibitors);
        var text = query?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        return [.. exhibitors
            .Where(e => e.Title.Contains(text, StringComparison.OrdinalIgnoreCase))
            .OrderBy(e => e.Floor == currentFloor ? 0 : 1)
            .ThenBy(e => e.Floor)
            .ThenBy(e => e.Title, StringComparer.OrdinalIgnoreCase)
            .Take(limit)];
    }
}
