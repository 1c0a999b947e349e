/*
 * Maps and answers the visitor client's requests: sign-in, characters, meetings, theme lists,
 * booths and visit counts. Map ties each route to a handler and puts the access filters in front
 * of all but sign-in. Handlers that take a form read it first, then check the fields, whether the
 * caller may act for the given user, and whether the records exist, and only then write to a
 * store. The first check that fails decides the answer. The object keeps no changing state of its
 * own; the stores hold the data, and the floor comes from the request.
 */
using System.Text.Json;
using Exhibition.Backend.Security;
using Exhibition.Backend.Seeding;
using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Api;

/// <summary>The operations the visitor client calls, under /api/v{floor}.</summary>
internal sealed class ClientEndpoints
{
    public const string MessageCharacterSaved = "Character saved.";
    public const string MessageJoined = "Joined the meeting.";
    public const string MessageAlreadyJoined = "Already joined the meeting.";
    public const string MessageVisitorCounted = "Visitor counted.";
    public const string MessageBoothActionCounted = "Booth action counted.";
    public const string CountAvailable = "available";
    public const string CountFull = "full";

    /// <summary>
    /// Both bounds are inclusive.
    /// </summary>
    private const int FirstBoothAction = 1;
    private const int LastBoothAction = 6;

    private readonly UserStore users;
    private readonly ContentStore content;
    private readonly MeetingStore meetings;
    private readonly StatisticsStore statistics;
    private readonly FloorStore floors;
    private readonly PasswordHasher hasher;
    private readonly int capacity;

    public ClientEndpoints(BackendOptions options, UserStore users, ContentStore content, MeetingStore meetings, StatisticsStore statistics, FloorStore floors, PasswordHasher hasher)
    {
        this.users = users;
        this.content = content;
        this.meetings = meetings;
        this.statistics = statistics;
        this.floors = floors;
        this.hasher = hasher;
        // The capacity is read once here, so one limit serves all floors for the life of this
        // object.
        capacity = options.FloorCapacity;
    }

    public void Map(RouteGroupBuilder floor, RequestAccess access)
    {
        // Sign-in is open: it is how a client gets its token.
        floor.MapPost("/user/login", (Delegate)Login);

        // The empty prefix leaves the paths as they are and only gives these routes a shared
        // filter. A route mapped on floor instead of client does not get ClientFilter, which is
        // why sign-in and the booth list are mapped there.
        var client = floor.MapGroup(string.Empty).AddEndpointFilter(access.ClientFilter);
        client.MapGet("/user/get_character/{id}", GetCharacter);
        // The cast matters: a handler that takes only an HttpContext and returns a task also fits
        // RequestDelegate, and that overload would drop the IResult without writing it.
        // GetCharacter has a second parameter and so needs no cast.
        client.MapPost("/user/character", (Delegate)SaveCharacter);
        client.MapGet("/meetingroom/", FloorList(meetings.RoomsAsync));
        client.MapGet("/reservations/meeting_reservations", (Delegate)Reservations);
        client.MapGet("/themes/images/", FloorList(content.ThemeImagesAsync));
        client.MapGet("/themes/videos/", FloorList(content.ThemeVideosAsync));
        client.MapGet("/themes/banners/", FloorList(content.BannersAsync));
        client.MapPost("/reservations/meeting_join", (Delegate)JoinMeeting);
        client.MapGet("/reservations/get_my_schedule/{id}", MySchedule);
        client.MapPost("/themes/set_visitor", (Delegate)CountVisitor);
        client.MapPost("/themes/set_booth_visitor", (Delegate)CountBoothAction);
        // The parameter has its own name because the group's path already uses floor, and a route
        // may not repeat a name. The floor counted can therefore differ from the floor in the
        // path.
        client.MapGet("/themes/get-user-count/{countFloor}", GetUserCount);

        // The floor server reads the booth list too (its assistants stand at their booths), with its API key.
        floor.MapGet("/booth/", FloorList(content.BoothsAsync)).AddEndpointFilter(access.ClientOrServerFilter);
    }

    /// <summary>The seeded meetings' pages, outside the API.</summary>
    public void MapMeetingPages(IEndpointRouteBuilder app) => MeetingPages.Map(app, meetings);

    /// <summary>A handler answering a list read of the request's floor as a JSON array.</summary>
    private static Delegate FloorList<T>(Func<int, CancellationToken, Task<List<T>>> read) =>
        async (HttpContext context) => Results.Json(await read(RequestAccess.Floor(context), context.RequestAborted));

    private async Task<IResult> Login(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        // The second field is read only if the first succeeds, so error belongs to the first field
        // that failed and is not null in this branch.
        if (!FormBody.TryText(form, "email", out var email, out error) || !FormBody.TryText(form, "password", out var password, out error))
        {
            return error!;
        }

        // A refused sign-in is an answer without "user", not an error status: the client reads it as
        // wrong credentials at once, while an error status would leave the visitor waiting for a time-out.
        var user = await users.FindByEmailAsync(email, context.RequestAborted);
        // The null test comes first, so Verify runs only with a stored hash to compare.
        if (user is null || !hasher.Verify(password, user.PasswordHash))
        {
            return ApiErrors.Result(StatusCodes.Status200OK, ApiErrors.BadCredentials);
        }

        if (user.IsBlocked)
        {
            return ApiErrors.Result(StatusCodes.Status200OK, ApiErrors.Blocked);
        }

        // A token is issued only once the password has matched and the account is not blocked.
        var token = await users.IssueTokenAsync(user.Id, context.RequestAborted);
        return Results.Json(new LoginJson(UserStore.ToJson(user, token)));
    }

    private async Task<IResult> GetCharacter(HttpContext context, string id)
    {
        // The id arrives as text so that a value that is no whole number gets this JSON error.
        if (!FormBody.TryParseWhole(id, out var userId))
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.WholeNumber("user id"));
        }

        if (await users.FindByIdAsync(userId, context.RequestAborted) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
        }

        var saved = await users.GetCharacterAsync(userId, context.RequestAborted);
        // A known user who has saved nothing gets a success answer with a null character, while an
        // unknown user got 404 above.
        return Results.Json(new CharacterJson(userId, saved is null ? null : Element(saved)));
    }

    private async Task<IResult> SaveCharacter(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        if (!FormBody.TryInt(form, "user_id", out var userId, out error) || !FormBody.TryText(form, "character_data", out var text, out error))
        {
            return error!;
        }

        // ActingFor returns a ready refusal, or null when the caller may go on. It runs before the
        // user lookup, so a refused caller does not learn whether the account exists.
        if (RequestAccess.ActingFor(context, userId) is { } forbidden)
        {
            return forbidden;
        }

        if (!AvatarLook.TryParse(text, out var look))
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.BadCharacter);
        }

        if (await users.FindByIdAsync(userId, context.RequestAborted) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
        }

        // What is stored and sent back is the parsed look written out again, not the client's own
        // text, so anything ToJson does not write is left behind.
        var json = look.ToJson();
        await users.SaveCharacterAsync(userId, json, context.RequestAborted);
        return Results.Json(new SavedCharacterJson(MessageCharacterSaved, userId, Element(json)));
    }

    /// <summary>
    /// Turns stored JSON text into an element that can be nested in an answer. The clone is needed
    /// because the document is disposed on return, and an element still tied to it would throw when
    /// the answer is written.
    /// </summary>
    private static JsonElement Element(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.Clone();
    }

    private async Task<IResult> Reservations(HttpContext context)
    {
        var list = await meetings.ReservationsAsync(RequestAccess.Floor(context), context.RequestAborted);
        // Links are made absolute against the current request, so they follow the address the
        // client used. The with expression copies each record and leaves those from the store
        // unchanged.
        return Results.Json(list.Select(r => r with { ZoomLink = MeetingPages.Absolute(r.ZoomLink, context.Request) }).ToList());
    }

    private async Task<IResult> JoinMeeting(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        if (!FormBody.TryInt(form, "user_id", out var userId, out error) || !FormBody.TryInt(form, "room_reservation_id", out var reservationId, out error))
        {
            return error!;
        }

        if (RequestAccess.ActingFor(context, userId) is { } forbidden)
        {
            return forbidden;
        }

        if (await users.FindByIdAsync(userId, context.RequestAborted) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
        }

        // Joining twice is no error: the second call also answers 200, only with another message.
        // Any other result becomes 404.
        return await meetings.JoinAsync(RequestAccess.Floor(context), userId, reservationId, context.RequestAborted) switch
        {
            JoinResult.Joined => Results.Json(new MessageJson(MessageJoined)),
            JoinResult.AlreadyJoined => Results.Json(new MessageJson(MessageAlreadyJoined)),
            _ => ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownReservation),
        };
    }

    /// <summary>
    /// The user id comes from the path here, but it passes the same ActingFor check as the ids in
    /// forms, so a schedule is read only when that check allows it.
    /// </summary>
    private async Task<IResult> MySchedule(HttpContext context, string id)
    {
        if (!FormBody.TryParseWhole(id, out var userId))
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.WholeNumber("user id"));
        }

        if (RequestAccess.ActingFor(context, userId) is { } forbidden)
        {
            return forbidden;
        }

        if (await users.FindByIdAsync(userId, context.RequestAborted) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
        }

        return Results.Json(await meetings.ScheduleAsync(RequestAccess.Floor(context), userId, context.RequestAborted));
    }

    private async Task<IResult> CountVisitor(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        // The user id is in the field "id" here and in CountBoothAction, whereas SaveCharacter and
        // JoinMeeting read "user_id".
        if (!FormBody.TryInt(form, "id", out var userId, out error))
        {
            return error!;
        }

        if (RequestAccess.ActingFor(context, userId) is { } forbidden)
        {
            return forbidden;
        }

        if (await users.FindByIdAsync(userId, context.RequestAborted) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
        }

        await statistics.AddVisitAsync(RequestAccess.Floor(context), userId, context.RequestAborted);
        return Results.Json(new MessageJson(MessageVisitorCounted));
    }

    private async Task<IResult> CountBoothAction(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        // Fields are read in this order and reading stops at the first failure, so with booth_id
        // and type both missing only booth_id is reported.
        if (!FormBody.TryInt(form, "id", out var userId, out error)
            || !FormBody.TryInt(form, "booth_id", out var boothId, out error)
            || !FormBody.TryInt(form, "type", out var type, out error))
        {
            return error!;
        }

        // Types 1 and 6 pass, 0 and 7 are refused, before any store is asked.
        if (type is < FirstBoothAction or > LastBoothAction)
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.BadStatisticType);
        }

        if (RequestAccess.ActingFor(context, userId) is { } forbidden)
        {
            return forbidden;
        }

        var floor = RequestAccess.Floor(context);
        if (await users.FindByIdAsync(userId, context.RequestAborted) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownUser);
        }

        // The booth is looked up on the request's floor, so an id that exists only on another
        // floor is answered as unknown and nothing is counted.
        if (!await content.BoothExistsAsync(floor, boothId, context.RequestAborted))
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownBooth);
        }

        await statistics.AddBoothActionAsync(floor, userId, boothId, type, context.RequestAborted);
        return Results.Json(new MessageJson(MessageBoothActionCounted));
    }

    private async Task<IResult> GetUserCount(HttpContext context, string countFloor)
    {
        // IsKnown is asked only about a number that parsed. Text that is no number and a floor
        // that does not exist get the same 404.
        if (!FormBody.TryParseWhole(countFloor, out var floor) || !floors.IsKnown(floor))
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownFloor(countFloor));
        }

        var count = await floors.GetUserCountAsync(floor, context.RequestAborted);
        // A floor is full as soon as the count reaches the capacity: with a capacity of 100, 99 is
        // available and 100 is full.
        return Results.Json(new UserCountJson(count < capacity ? CountAvailable : CountFull, count, floor, capacity));
    }
}
