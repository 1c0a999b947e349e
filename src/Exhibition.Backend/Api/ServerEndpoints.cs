/*
 * Gives floor servers the profile, the list of allowed users, user blocking and the setting of a
 * floor's user count. Map puts all but the profile behind the API key filter; the profile is
 * checked by its bearer token instead. Each handler validates its input, calls UserStore or
 * FloorStore, and returns either JSON or an ApiErrors result.
 */
using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Api;

/// <summary>The operations the floor servers call, under /api/v{floor}.</summary>
internal sealed class ServerEndpoints
{
    public const string MessageUserBlocked = "User blocked.";
    public const string MessageUserCountUpdated = "User count updated.";
    /// <summary>
    /// The limit itself is allowed: 1,000,000 is stored and 1,000,001 is refused.
    /// </summary>
    private const int MaxUserCount = 1_000_000;

    private readonly UserStore users;
    private readonly FloorStore floors;

    public ServerEndpoints(UserStore users, FloorStore floors)
    {
        this.users = users;
        this.floors = floors;
    }

    public void Map(RouteGroupBuilder floor, RequestAccess access)
    {
        // The cast matters: a method that takes only an HttpContext and returns a task also fits
        // RequestDelegate, and that overload would discard the IResult instead of writing it. The
        // lambda for get_users_ids is cast for the same reason.
        floor.MapGet("/profile", (Delegate)Profile);

        var server = floor.MapGroup(string.Empty).AddEndpointFilter(access.ServerFilter);
        server.MapGet("/get_users_ids", (Delegate)(async (HttpContext c) => Results.Json(await users.ListAllowedAsync(c.RequestAborted))));
        server.MapPost("/user/block/{id}", Block);
        server.MapPost("/themes/set-user-count/{countFloor}", SetUserCount);
    }

    /// <summary>The bearer's own record. A blocked user's profile is still given, with is_blocked 1, so the floor server can refuse it.</summary>
    private async Task<IResult> Profile(HttpContext context)
    {
        var token = RequestAccess.BearerToken(context.Request);
        // Looks the token up directly, not through SignedInAsync, which would answer a blocked
        // user with a 403 and no record.
        var user = token is null ? null : await users.FindByTokenAsync(token, context.RequestAborted);
        return user is null
            ? ApiErrors.Result(StatusCodes.Status401Unauthorized, ApiErrors.Unauthenticated)
            : Results.Json(UserStore.ToJson(user, token));
    }

    private async Task<IResult> Block(HttpContext context, string id)
    {
        // The block call carries no fields, but a body sent with it must still be a readable form.
        var (_, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        if (!FormBody.TryParseWhole(id, out var userId))
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.WholeNumber("user id"));
        }

        // BlockAsync returning false is taken to mean that no such user exists.
        return await users.BlockAsync(userId, context.RequestAborted)
            ? Results.Json(new MessageJson(MessageUserBlocked))
            : ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
    }

    private async Task<IResult> SetUserCount(HttpContext context, string countFloor)
    {
        // The count goes to the floor named by countFloor, not the one in the /api/v prefix.
        // Checking it first lets an unknown floor get its 404 before the body is read.
        if (!FormBody.TryParseWhole(countFloor, out var floor) || !floors.IsKnown(floor))
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownFloor(countFloor));
        }

        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        if (!FormBody.TryInt(form, "user_number", out var count, out error))
        {
            return error!;
        }

        // TryInt accepts digits only, so "-1" has already failed as a number; in practice the
        // upper bound decides here.
        if (count is < 0 or > MaxUserCount)
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.BadUserCount);
        }

        // Awaited before answering, so a failed write surfaces as an exception and not as "User
        // count updated."
        await floors.SetUserCountAsync(floor, count, context.RequestAborted);
        return Results.Json(new UserCountUpdatedJson(MessageUserCountUpdated, count, floor));
    }
}
