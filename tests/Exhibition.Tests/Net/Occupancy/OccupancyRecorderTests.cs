/*
 * Feeds hand-made occupants to OccupancyRecorder, one Sample call standing for one second, and
 * checks what TakeMinute returns. A sample counts a visitor on a one-metre cell and, if he stands
 * in a booth, adds to that booth's presence and to his visit there. TakeMinute starts the cell and
 * presence counts afresh but leaves running visits open, so a visit can span several minutes. The
 * last test checks the edges of OccupancyGrid directly.
 */
using System.Numerics;
using Exhibition.Config;
using Exhibition.Net.Occupancy;
using Exhibition.Stage;

namespace Exhibition.Tests.Net.Occupancy;

/// <summary>The grid and the booth attribution over the shipped hall, and what one minute of them posts.</summary>
public sealed class OccupancyRecorderTests
{
    /// <summary>
    /// Locations are expected as floor times 1000 plus booth number, so booth 7 on this floor is
    /// 1007.
    /// </summary>
    private const int Floor = 1;
    private const int Visitor = (int)ClientType.Client;

    private static readonly HallLayout Hall = HallLayout.Load(new AssetLoader(AssetLoader.Locate(AppContext.BaseDirectory)!));

    // Gold booth 1 stands at (-9.5, -13) facing east, 12 m wide and 9 m deep; bronze booths 7 and 8 stand back to
    // back with it at (-16.5, -16) and (-16.5, -10), 6 m wide along z and 5 m deep, touching at z = -13.
    public static TheoryData<string, float, float, int, int, int, int> Samples => new()
    {
        { "in gold booth 1", -9.5f, -13f, Visitor, -10, -13, 1 },
        { "just inside booth 1's front edge", -5.05f, -13f, Visitor, -6, -13, 1 },
        { "in the main aisle just in front of it", -4.9f, -13f, Visitor, -5, -13, 0 },
        { "in the main aisle", 0.2f, 3.7f, Visitor, 0, 3, 0 },
        { "in bronze booth 7", -18.8f, -18.8f, Visitor, -19, -19, 7 },
        { "in bronze booth 8", -16.5f, -12.9f, Visitor, -17, -13, 8 },
        { "an assistant at his booth", -10.1f, -13f, (int)ClientType.Assistant, -11, -13, -1 },
        { "an administrator in a booth", -9.5f, -13f, (int)ClientType.Admin, -10, -13, -1 },
    };

    /// <summary>
    /// In the last column a positive number is the booth, 0 means counted but in no booth, and -1
    /// means not counted at all. Cells are rounded down, not towards zero: x = -5.05 lies in cell
    /// -6 and x = -4.9 in cell -5. Booth 1 is 9 m deep around x = -9.5, so its front edge at -5
    /// separates those two rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void A_second_of_a_visitor_counts_on_his_cell_and_at_the_booth_he_stands_in(string where, float x, float z, int role, int cellX, int cellZ, int place)
    {
        var recorder = new OccupancyRecorder(Hall, Floor);

        recorder.Sample([new Occupant(21, role, new Vector3(x, 0.3f, z))]);
        var minute = recorder.TakeMinute(DateTimeOffset.UnixEpoch)!;

        var counted = place >= 0;
        Assert.True(counted == (minute.Cells.Length > 0), where);
        Assert.Equal(counted && place > 0 ? [(1000 + place, 1)] : [], minute.Presence.Select(p => (p.Location, p.Seconds)));
        if (counted)
        {
            Assert.Equal(cellZ + "_" + cellX + "_1", minute.Cells);
        }
    }

    [Fact]
    public void Crossing_from_one_booth_into_the_next_ends_the_first_visit_and_a_short_step_out_does_not()
    {
        var recorder = new OccupancyRecorder(Hall, Floor);
        // The two booths touch at z = -13, so the step from -15 to -11 leads from booth 7 straight
        // into booth 8.
        Walk(recorder, 20, new Vector3(-16.5f, 0, -15f));
        Walk(recorder, 30, new Vector3(-16.5f, 0, -11f));

        var first = recorder.TakeMinute(DateTimeOffset.UnixEpoch)!;

        Assert.Equal([(1007, 20), (1008, 30)], first.Presence.Select(p => (p.Location, p.Seconds)));
        // Both booths have presence, but the visit to booth 8 is still running and is not reported
        // yet.
        Assert.Equal([(1007, 20)], first.Visits);

        // Out into the west aisle for five seconds and back: still the same visit. Then away for good.
        Walk(recorder, 5, new Vector3(-21f, 0, -11f));
        Walk(recorder, 5, new Vector3(-16.5f, 0, -11f));
        Walk(recorder, BoothVisits.Grace, new Vector3(-21f, 0, -11f));
        var second = recorder.TakeMinute(DateTimeOffset.UnixEpoch.AddMinutes(1))!;

        // Presence covers only the 5 seconds spent inside during this minute. The visit carries
        // its 30 seconds over and ends at 35; the seconds in the aisle are not part of it.
        Assert.Equal([(1008, 5)], second.Presence.Select(p => (p.Location, p.Seconds)));
        Assert.Equal([(1008, 35)], second.Visits);
        Assert.Equal(0, recorder.Visits.Ongoing);
    }

    [Fact]
    public void A_visitor_who_leaves_the_floor_ends_his_visit_after_the_grace()
    {
        var recorder = new OccupancyRecorder(Hall, Floor);
        Walk(recorder, 12, new Vector3(-9.5f, 0, -13f));
        // The visit must still be open before each empty sample, so it ends on the last second of
        // the grace and no sooner. Its length stays 12, without the grace.
        for (var i = 0; i < BoothVisits.Grace; i++)
        {
            Assert.Equal(1, recorder.Visits.Ongoing);
            recorder.Sample([]);
        }

        Assert.Equal([(1001, 12)], recorder.TakeMinute(DateTimeOffset.UnixEpoch)!.Visits);
    }

    [Fact]
    public void The_minute_form_carries_rows_of_cells_and_pseudonyms_that_differ_per_booth()
    {
        var recorder = new OccupancyRecorder(Hall, Floor, new VisitorPseudonyms(new byte[32]));
        // Visitors 21 and 22 share row -21, in cells 0 and 2. Visitor 23 stands in booth 1 now and
        // in booth 2 one second later.
        recorder.Sample([new Occupant(21, Visitor, new Vector3(0.5f, 0, -20.5f)), new Occupant(22, Visitor, new Vector3(2.5f, 0, -20.5f)), new Occupant(23, Visitor, new Vector3(-9.5f, 0, -13f))]);
        recorder.Sample([new Occupant(21, Visitor, new Vector3(0.6f, 0, -20.4f)), new Occupant(23, Visitor, new Vector3(8f, 0, -13f))]);

        var form = recorder.TakeMinute(new DateTimeOffset(2030, 3, 10, 9, 16, 0, TimeSpan.Zero))!.ToForm();

        Assert.Equal("2030-03-10T09:16:00Z", form["minute"]);
        Assert.Equal("2", form["samples"]);
        // A row is z, the first cell's x, then one count per cell, left blank for zero: cells 0, 1
        // and 2 hold 2, nothing and 1. In the other row 18 separators lead from x = -10 to x = 8.
        Assert.Equal("-21_0_2__1 -13_-10_1" + new string('_', 18) + "1", form["cells"]);
        var presence = form["presence"]!.Split(' ').Select(p => p.Split('_')).ToList();
        Assert.Equal([("1001", "1"), ("1002", "1")], presence.Select(p => (p[0], p[2])));
        Assert.All(presence, p => Assert.Matches("^[0-9a-f]{8}$", p[1]));
        // Both entries belong to visitor 23, so the pseudonym depends on the booth as well as on
        // the person.
        Assert.NotEqual(presence[0][1], presence[1][1]);
        // Entering another booth ends the old visit at once, without waiting for the grace; the
        // visit to booth 2 is still open.
        Assert.Equal("1001_1", form["visits"]);
        // With no sample since the last call there is no minute to hand out.
        Assert.Null(recorder.TakeMinute(DateTimeOffset.UnixEpoch));
    }

    [Fact]
    public void The_grid_keeps_the_floors_far_edges_and_ignores_what_lies_beyond()
    {
        var grid = new OccupancyGrid(Hall.bounds);

        Assert.True(grid.Add(new Vector3(40f, 0, 30f)));
        Assert.True(grid.Add(new Vector3(-40f, 0, -30f)));
        Assert.False(grid.Add(new Vector3(40.01f, 0, 0)));
        Assert.False(grid.Add(new Vector3(float.NaN, 0, 0)));

        // A point exactly on the upper edge goes into the last cell, so (40, 30) lands in (39, 29)
        // rather than in a cell outside the grid. The two refused points leave the total at 2.
        Assert.Equal((1, 1, 2L), (grid.At(39, 29), grid.At(-40, -30), grid.Total));
    }

    /// <summary>
    /// Always the same user id, so successive walks continue one visitor's path.
    /// </summary>
    private static void Walk(OccupancyRecorder recorder, int seconds, Vector3 position)
    {
        for (var i = 0; i < seconds; i++)
        {
            recorder.Sample([new Occupant(21, Visitor, position)]);
        }
    }
}
