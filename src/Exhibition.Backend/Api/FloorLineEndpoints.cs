/*
 * Serves the status, join, board and leave calls of a floor's waiting line. Map puts the four
 * routes behind the client credential check; Status takes user_id from the query, while the three
 * posts read it from the form through WithForm. Both ways end in For, which checks floor, caller
 * and user in that order before it runs the operation handed to it as a delegate. The operations
 * themselves are thin: they pass FloorLine the floor's current user count where it needs one and
 * turn its answer into JSON.
 */
using System.Text.Json.Serialization;
using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Api;

/// <summary>
/// The waiting line of a full floor, an extension of the contract: join it, ask where one stands (which also
/// keeps one's place), take one's call, leave it. Client operations, named for the visitor in user_id.
/// </summary>
internal sealed class FloorLineEndpoints(FloorLine line, FloorStore floors, UserStore users)
{
    public const string MessageLeft = "Left the line.";
    public const string MessageBoarding = "Boarding.";
    public const string NotCalled = "There is no call to take: the visitor is not called (or was called too long ago).";

    public void Map(RouteGroupBuilder floor, RequestAccess access)
    {
        // The empty prefix adds nothing to the path; the nested group confines the filter to these
        // four routes. The filter must run first, because it stores the caller that ActingFor
        // looks up, and ActingFor lets a request without a stored caller through.
        var client = floor.MapGroup(string.Empty).AddEndpointFilter(access.ClientFilter);
        client.MapGet("/themes/floor-line/{lineFloor}", Status);
        client.MapPost("/themes/floor-line/{lineFloor}", (Delegate)Join);
        client.MapPost("/themes/floor-line/{lineFloor}/board", (Delegate)Board);
        client.MapPost("/themes/floor-line/{lineFloor}/leave", (Delegate)Leave);
    }

    private async Task<IResult> Status(HttpContext context, string lineFloor)
    {
        // A missing user_id gives null and a repeated one is joined with a comma ("1,2"), so both
        // fail the digits check and get a 400, even when the floor is unknown too.
        if (!FormBody.TryParseWhole(context.Request.Query["user_id"], out var userId))
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.WholeNumber("user_id"));
        }

        return await For(context, lineFloor, userId, async floor =>
            Json(floor, line.Status(floor, userId, await floors.GetUserCountAsync(floor, context.RequestAborted).ConfigureAwait(false)))).ConfigureAwait(false);
    }

    private Task<IResult> Join(HttpContext context, string lineFloor) => WithForm(context, lineFloor, async (floor, userId) =>
        Json(floor, line.Join(floor, userId, await floors.GetUserCountAsync(floor, context.RequestAborted).ConfigureAwait(false))));

    /// <summary>
    /// The count is awaited before the line is asked, so Board decides on a snapshot of it. False
    /// becomes a 409, not a 404: floor and user were already found.
    /// </summary>
    private Task<IResult> Board(HttpContext context, string lineFloor) => WithForm(context, lineFloor, async (floor, userId) =>
        line.Board(floor, userId, await floors.GetUserCountAsync(floor, context.RequestAborted).ConfigureAwait(false))
            ? Results.Json(new MessageJson(MessageBoarding))
            : ApiErrors.Result(StatusCodes.Status409Conflict, NotCalled));

    /// <summary>
    /// Needs no user count, and gives the same answer whatever the line held for the visitor.
    /// </summary>
    private Task<IResult> Leave(HttpContext context, string lineFloor) => WithForm(context, lineFloor, (floor, userId) =>
    {
        line.Leave(floor, userId);
        return Task.FromResult(Results.Json(new MessageJson(MessageLeft)));
    });

    private async Task<IResult> WithForm(HttpContext context, string lineFloor, Func<int, int, Task<IResult>> act)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted).ConfigureAwait(false);
        if (error is not null)
        {
            return error;
        }

        // A request without a body arrives here as an empty form and is refused as lacking
        // user_id. TryInt sets error whenever it returns false, which is what makes the error!
        // below hold.
        if (!FormBody.TryInt(form, "user_id", out var userId, out error))
        {
            return error!;
        }

        return await For(context, lineFloor, userId, floor => act(floor, userId)).ConfigureAwait(false);
    }

    /// <summary>The floor named in the path must have content, and the visitor must exist and be the caller.</summary>
    private async Task<IResult> For(HttpContext context, string lineFloor, int userId, Func<int, Task<IResult>> act)
    {
        if (!int.TryParse(lineFloor, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var floor) || !floors.IsKnown(floor))
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownFloor(lineFloor));
        }

        // Comes before the user lookup, so caller 7 naming user 9 gets a 403 whether or not 9
        // exists; only an administrator, or a request without a checked token, can reach the 404
        // below for another's id.
        if (RequestAccess.ActingFor(context, userId) is { } forbidden)
        {
            return forbidden;
        }

        if (await users.FindByIdAsync(userId, context.RequestAborted).ConfigureAwait(false) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
        }

        return await act(floor).ConfigureAwait(false);
    }

    private static IResult Json(int floor, LineStatus status) => Results.Json(new LineJson(
        status.State switch
        {
            LineState.Waiting => "waiting",
            LineState.Called => "called",
            LineState.Boarding => "boarding",
            _ => "none",
        },
        floor,
        status.Position,
        status.Waiting,
        status.SecondsLeft));
}

/// <summary>
/// The message holds the state word chosen in Json ("waiting", "called", "boarding" or "none"), not
/// a sentence.
/// </summary>
internal sealed record LineJson(
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("floor")] int Floor,
    [property: JsonPropertyName("position")] int Position,
    [property: JsonPropertyName("waiting")] int Waiting,
    [property: JsonPropertyName("seconds_left")] int SecondsLeft);
