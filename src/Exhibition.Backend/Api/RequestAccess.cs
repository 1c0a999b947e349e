using Exhibition.Backend.Security;
using Exhibition.Backend.Storage;
using Microsoft.Extensions.Primitives;

namespace Exhibition.Backend.Api;

/// <summary>
/// The credential rules. Server operations always need the x-api-key header: they block users and mark floors
/// full. With token checks on, client operations need the bearer token of a user who is not blocked; with
/// them off a client operation needs no token, but one that is sent is checked and the caller acts only for
/// its owner. The profile always needs the bearer token, because answering it is what the token is checked for.
/// </summary>
internal sealed class RequestAccess
{
    private const string UserKey = "exhibition.user";
    private const string FloorKey = "exhibition.floor";

    private readonly UserStore users;
    private readonly FloorStore floors;
    private readonly string apiKey;

    public RequestAccess(BackendOptions options, string apiKey, UserStore users, FloorStore floors)
    {
        UseToken = options.UseToken;
        this.apiKey = apiKey;
        this.users = users;
        this.floors = floors;
    }

    public bool UseToken { get; }

    public static int Floor(HttpContext context) => (int)context.Items[FloorKey]!;

    /// <summary>The caller whose token was checked; null when token checks are off and no token was sent.</summary>
    public static UserRecord? Caller(HttpContext context) => context.Items[UserKey] as UserRecord;

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        if (StringValues.IsNullOrEmpty(header))
        {
            return null;
        }

        var value = header.ToString().Trim();
        const string scheme = "Bearer ";
        if (!value.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = value[scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }

    /// <summary>Accepts the /api/v{floor} segment of a floor that has content; anything else is not found.</summary>
    public async ValueTask<object?> FloorFilter(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var text = invocation.HttpContext.Request.RouteValues["floor"] as string;
        if (!FormBody.TryParseWhole(text, out var floor) || !floors.IsKnown(floor))
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownFloor(text ?? string.Empty));
        }

        invocation.HttpContext.Items[FloorKey] = floor;
        return await next(invocation).ConfigureAwait(false);
    }

    public async ValueTask<object?> ClientFilter(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        if (UseToken || BearerToken(invocation.HttpContext.Request) is not null)
        {
            var (user, error) = await SignedInAsync(invocation.HttpContext).ConfigureAwait(false);
            if (error is not null)
            {
                return error;
            }

            invocation.HttpContext.Items[UserKey] = user;
        }

        return await next(invocation).ConfigureAwait(false);
    }

    public async ValueTask<object?> ServerFilter(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        if (!HasApiKey(invocation.HttpContext.Request))
        {
            return ApiErrors.Result(StatusCodes.Status401Unauthorized, ApiErrors.BadApiKey);
        }

        return await next(invocation).ConfigureAwait(false);
    }

    /// <summary>A read both programs make: a client's bearer token or the floor server's API key will do.</summary>
    public async ValueTask<object?> ClientOrServerFilter(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        if (BearerToken(invocation.HttpContext.Request) is null && HasApiKey(invocation.HttpContext.Request))
        {
            return await next(invocation).ConfigureAwait(false);
        }

        return await ClientFilter(invocation, next).ConfigureAwait(false);
    }

    /// <summary>The bearer's user; a missing or unknown token is 401, a blocked user 403.</summary>
    public async Task<(UserRecord? User, IResult? Error)> SignedInAsync(HttpContext context)
    {
        var token = BearerToken(context.Request);
        var user = token is null ? null : await users.FindByTokenAsync(token, context.RequestAborted).ConfigureAwait(false);
        if (user is null)
        {
            return (null, ApiErrors.Result(StatusCodes.Status401Unauthorized, ApiErrors.Unauthenticated));
        }

        return user.IsBlocked ? (null, ApiErrors.Result(StatusCodes.Status403Forbidden, ApiErrors.Blocked)) : (user, null);
    }

    private bool HasApiKey(HttpRequest request)
    {
        var presented = request.Headers["x-api-key"].ToString();
        return presented.Length != 0 && SecretTokens.FixedTimeEquals(presented, apiKey);
    }

    /// <summary>A caller whose token was checked acts only for itself, unless it is an administrator.</summary>
    public static IResult? ActingFor(HttpContext context, int userId)
    {
        var caller = Caller(context);
        return caller is null || caller.IsAdmin || caller.Id == userId ? null : ApiErrors.Result(StatusCodes.Status403Forbidden, ApiErrors.NotYourAccount);
    }
}
