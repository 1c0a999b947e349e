/*
 * Vets a freshly read hall layout before the stage is built from it: HallLayout.Load throws an
 * AssetException carrying the sentence that FirstProblem returns. FirstProblem tests the basics by
 * early return, then runs one check per part of the layout and reports the earliest failure in
 * argument order. The helpers share one convention, null for a kept rule and a sentence naming the
 * offending entry for a broken one, which lets them chain with ?? and nest in Each. Nothing is
 * stored between calls; the sets that find duplicates live for one check.
 */
using System.Globalization;
using System.Numerics;

namespace Exhibition.Stage;

/// <summary>
/// The rules a hall layout must keep so the stage can be built from it and records find their places:
/// place numbers unique per kind, booth types known, everything inside the hall, rooms holding their
/// door, teleport point and teleport area.
/// </summary>
public static class HallLayoutCheck
{
    /// <summary>
    /// Compared by exact case, so "Bench" is refused. HallShellBuilder.Obstacles builds every kind
    /// but "planter" as a bench, so a kind added here needs a branch there.
    /// </summary>
    public static readonly IReadOnlySet<string> ObstacleKinds = new HashSet<string>(StringComparer.Ordinal) { "bench", "planter" };

    /// <summary>The first broken rule as a sentence, or null when the layout is sound.</summary>
    public static string? FirstProblem(HallLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var bounds = layout.bounds;
        // Equal corners are refused too, since a hall without width or depth holds no floor.
        // Height is left out because Contains compares only x and z.
        if (bounds.min.x >= bounds.max.x || bounds.min.z >= bounds.max.z)
        {
            return "bounds must have min below max on x and z.";
        }

        if (layout.ceilingHeight <= 0)
        {
            return "ceilingHeight must be positive.";
        }

        if (layout.walkable.Length == 0)
        {
            return "walkable holds no floor area.";
        }

        // The arguments are all evaluated before FirstOf picks one, so each check must cope with
        // data that another check has already found broken. Their order decides only which
        // sentence is reported.
        return FirstOf(
            Each(layout.startPoints, (p, i) => Inside(layout, p.position, "startPoints[" + i + "]")),
            Each(layout.booths, (b, i) => b.type is < BoothTypes.Bronze or > BoothTypes.Information
                ? "booths[" + i + "] has the unknown booth type " + b.type + "."
                : null),
            Places(layout, layout.booths, "booths"),
            Places(layout, layout.themeBanners, "themeBanners"),
            Places(layout, layout.themeImages, "themeImages"),
            Places(layout, layout.themeVideos, "themeVideos"),
            Places(layout, layout.floorBanners, "floorBanners"),
            Places(layout, layout.meetingBoards, "meetingBoards"),
            Places(layout, layout.meetingRooms, "meetingRooms"),
            ChatAreas(layout),
            Obstacles(layout),
            Each(layout.meetingRooms, (room, i) => Room(room, "meetingRooms[" + i + "]")),
            Positive(layout.elevator.size, "elevator.size") ?? Inside(layout, layout.elevator.position, "elevator"));
    }

    /// <summary>
    /// Each call has its own set, so a booth and a banner may both be place 5, but two booths may
    /// not.
    /// </summary>
    private static string? Places(HallLayout layout, IReadOnlyList<HallPlace> places, string name)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < places.Count; i++)
        {
            var place = places[i];
            // Records add floor × 1000 to the number, so place 12 on floor 2 becomes 2012. A place
            // of 1000 or more would run into the numbers of the next floor.
            if (place.place <= 0 || place.place >= 1000)
            {
                return name + "[" + i + "] has the place number " + place.place + "; place numbers are 1 to 999.";
            }

            if (!seen.Add(place.place))
            {
                return name + " holds the place number " + place.place + " twice.";
            }

            if (Inside(layout, place.position, name + "[" + i + "]") is { } outside)
            {
                return outside;
            }
        }

        return null;
    }

    /// <summary>
    /// Chat areas are no HallPlace and carry an id instead, which must be unique but has no range.
    /// The ?? reports a bad size before a bad position.
    /// </summary>
    private static string? ChatAreas(HallLayout layout)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < layout.themeChatAreas.Length; i++)
        {
            var area = layout.themeChatAreas[i];
            var name = "themeChatAreas[" + i + "]";
            if (!seen.Add(area.id))
            {
                return "themeChatAreas holds the id " + area.id + " twice.";
            }

            if ((Positive(area.size, name + ".size") ?? Inside(layout, area.position, name)) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? Obstacles(HallLayout layout) => Each(layout.obstacles, (obstacle, i) =>
    {
        var name = "obstacles[" + i + "]";
        // The kinds are sorted because a HashSet promises no order, which keeps the message
        // stable.
        return !ObstacleKinds.Contains(obstacle.kind)
            ? name + " has the unknown kind \"" + obstacle.kind + "\"; known kinds: " + string.Join(", ", ObstacleKinds.Order(StringComparer.Ordinal)) + "."
            : Positive(obstacle.size, name + ".size") ?? Inside(layout, obstacle.position, name);
    });

    /// <summary>
    /// Brings hall coordinates into the room's own space, where the walls line up with the axes and
    /// plain comparisons do, whichever way the room faces.
    /// </summary>
    private static string? Room(HallMeetingRoom room, string name)
    {
        if (Positive(room.size, name + ".size") is { } problem)
        {
            return problem;
        }

        // Room space: x across the door wall, z from the back wall (−depth/2) to the door wall (+depth/2).
        var toRoom = Quaternion.Inverse(room.Rotation);
        // For a room at (10, 0, 20) facing 180 with depth 8, a door at (10, 0, 16) is offset by
        // (0, 0, −4), which turns into z = +4, the front wall.
        Vector3 Local(HallVector point) => Vector3.Transform(point.ToVector3() - room.Position, toRoom);
        bool Within(Vector3 local, float margin) =>
            MathF.Abs(local.X) <= (room.size.x * 0.5f) + margin && MathF.Abs(local.Z) <= (room.size.z * 0.5f) + margin;

        var door = Local(room.door);
        // The door may sit up to 0.3 in front of or behind the wall line, but its centre may not
        // pass the room's side walls.
        if (MathF.Abs(door.Z - (room.size.z * 0.5f)) > 0.3f || MathF.Abs(door.X) > room.size.x * 0.5f)
        {
            return name + ".door is not in the room's front wall.";
        }

        foreach (var (point, label) in new[] { (room.teleportPoint, "teleportPoint"), (room.teleportAreaStart, "teleportAreaStart"), (room.teleportAreaEnd, "teleportAreaEnd"), (room.board.position, "board") })
        {
            // The small margin keeps a point exactly on a wall from failing through rounding in
            // the rotation.
            if (!Within(Local(point), 0.01f))
            {
                return name + "." + label + " lies outside the room.";
            }
        }

        return null;
    }

    /// <summary>
    /// Points on the edge count as inside, and height is ignored, so the message gives x and z
    /// only.
    /// </summary>
    private static string? Inside(HallLayout layout, HallVector point, string name) =>
        layout.bounds.Contains(point.ToVector3())
            ? null
            : name + " at (" + Format(point.x) + ", " + Format(point.z) + ") lies outside the hall's bounds.";

    private static string? Positive(HallVector size, string name) =>
        size.x > 0 && size.y > 0 && size.z > 0 ? null : name + " must be positive on every axis.";

    /// <summary>
    /// Stops at the first problem; an empty list has none and passes.
    /// </summary>
    private static string? Each<T>(IReadOnlyList<T> items, Func<T, int, string?> check)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (check(items[i], i) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? FirstOf(params string?[] problems) => problems.FirstOrDefault(p => p is not null);

    /// <summary>
    /// The invariant culture keeps the decimal point in messages whatever the machine's language.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
