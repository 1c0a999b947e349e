/*
 * Takes in one minute of a floor's occupancy. Map puts the POST route on the floor's group behind
 * the server filter; PostAsync then reads the form, has OccupancyPost parse it, holds the minute
 * against the clock and saves it through InsightsStore. Each check returns its error before the
 * save, so a refused post changes no stored minute.
 */
using System.Text.Json.Serialization;
using Exhibition.Backend.Api;

namespace Exhibition.Backend.Insights;

/// <summary>The server operation a floor server posts each minute's occupancy to: POST /api/v{floor}/insights/occupancy, with the x-api-key.</summary>
internal sealed class OccupancyEndpoint
{
    public const string Path = "/insights/occupancy";
    public const string MessageStored = "Occupancy stored.";

    /// <summary>How far ahead of the back end's clock a floor server's minute may lie (clocks drift a little).</summary>
    public static readonly TimeSpan AllowedLead = TimeSpan.FromMinutes(10);

    private readonly InsightsStore store;
    private readonly TimeProvider clock;

    public OccupancyEndpoint(InsightsStore store, TimeProvider clock)
    {
        this.store = store;
        this.clock = clock;
    }

    /// <summary>
    /// The cast picks the MapPost overload that writes the returned IResult; as a plain
    /// RequestDelegate the handler would run, but its result would be dropped.
    /// </summary>
    public void Map(RouteGroupBuilder floor, RequestAccess access) =>
        floor.MapPost(Path, (Delegate)PostAsync).AddEndpointFilter(access.ServerFilter);

    private async Task<IResult> PostAsync(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        var floor = RequestAccess.Floor(context);
        if (!OccupancyPost.TryParse(form["minute"], form["samples"], form["cells"], form["presence"], form["visits"], floor, out var post, out var problem))
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, problem!);
        }

        // Only the future is bounded: at 12:00:00 the minute 12:10 still passes and 12:11 is
        // refused.
        if (post!.Minute > clock.GetUtcNow() + AllowedLead)
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, "minute lies in the future.");
        }

        await store.SaveMinuteAsync(floor, post, context.RequestAborted);
        // The counts are of parsed entries, and parsing skips zero cells: the row 5_3_7__0_2
        // counts as 2 cells.
        return Results.Json(new OccupancyStoredJson(MessageStored, OccupancyPost.FormatMinute(post.Minute), post.Cells.Count, post.Presence.Count, post.Visits.Count));
    }
}

internal sealed record OccupancyStoredJson(
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("minute")] string Minute,
    [property: JsonPropertyName("cells")] int Cells,
    [property: JsonPropertyName("presence")] int Presence,
    [property: JsonPropertyName("visits")] int Visits);
