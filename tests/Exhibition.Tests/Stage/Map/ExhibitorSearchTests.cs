/*
 * Runs the exhibitor search over a small fixed list spread over three floors. Each expected text
 * joins floor and title in result order, so the order is checked along with the matches.
 */
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Map;

public sealed class ExhibitorSearchTests
{
    private static readonly FoundExhibitor[] Hall =
    [
        new(1, 301001, "Aurora Robotics"),
        new(1, 401014, "شركة النيل للبيانات"),
        new(1, 101008, "Harbor Finance"),
        new(2, 402013, "Zephyr Air"),
        new(2, 302002, "Pinnacle Build"),
        new(2, 202003, "Quartz Security"),
        new(3, 103001, "aurora bakery"),
    ];

    /// <summary>
    /// For "ur" on floor 2, Quartz Security moves to the front, and the two Aurora names follow in
    /// list order. For "ar" on floor 3 nothing there matches, so list order alone decides. Spaces
    /// around the query are ignored, and a blank query finds nothing.
    /// </summary>
    [Theory]
    [InlineData("aurora", 1, "1:Aurora Robotics|3:aurora bakery")]
    [InlineData("ROBO", 1, "1:Aurora Robotics")]
    [InlineData("  zephyr ", 1, "2:Zephyr Air")]
    [InlineData("ur", 2, "2:Quartz Security|1:Aurora Robotics|3:aurora bakery")]
    [InlineData("ar", 3, "1:Harbor Finance|2:Quartz Security")]
    [InlineData("النيل", 2, "1:شركة النيل للبيانات")]
    // The same word as it is drawn once shaped is not what anyone types.
    [InlineData("ﺍﻟﻨﻴﻞ", 1, "")]
    [InlineData("", 1, "")]
    [InlineData("   ", 1, "")]
    [InlineData("Nile", 1, "")]
    public void Part_of_a_name_in_any_letter_case_finds_the_companies_of_every_floor_this_floor_first(string query, int floor, string expected)
    {
        var found = ExhibitorSearch.Find(Hall, query, floor);

        Assert.Equal(expected, string.Join("|", found.Select(f => f.Floor + ":" + f.Title)));
    }

    [Fact]
    public void The_list_stops_at_the_limit()
    {
        // More than two names contain an "a", so it is the limit that ends the list.
        Assert.Equal(2, ExhibitorSearch.Find(Hall, "a", 1, limit: 2).Count);
    }
}
