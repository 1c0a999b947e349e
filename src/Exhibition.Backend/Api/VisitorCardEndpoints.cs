using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Api;

/// <summary>
/// Visitors' business cards, an extension of the back-end contract: a visitor leaves his card at a booth whose
/// assistant is away, and the assistant reads the cards when he comes. <c>/extensions/</c> (with the client
/// operations) tells a client that this back end keeps cards; a back end without the extension answers 404 there.
/// </summary>
internal sealed class VisitorCardEndpoints
{
    public const string MessageCardLeft = "Card left.";
    public const string MessageCardAlreadyLeft = "Card already left.";
    public const string NotYourBooth = "Only the booth's assistant or an administrator may read its cards.";

    private readonly UserStore users;
    private readonly VisitorCardStore cards;

    public VisitorCardEndpoints(UserStore users, VisitorCardStore cards)
    {
        this.users = users;
        this.cards = cards;
    }

    public void Map(RouteGroupBuilder floor, RequestAccess access)
    {
        var client = floor.MapGroup(string.Empty).AddEndpointFilter(access.ClientFilter);
        client.MapPost("/booth/leave_card", (Delegate)LeaveCard);
        client.MapGet("/booth/cards/{boothId}", ListCards);
    }

    private async Task<IResult> LeaveCard(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return error;
        }

        if (!FormBody.TryInt(form, "user_id", out var userId, out error) || !FormBody.TryInt(form, "booth_id", out var boothId, out error))
        {
            return error!;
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

        if (await cards.BoothStaffAsync(floor, boothId, context.RequestAborted) is null)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownBooth);
        }

        var left = await cards.LeaveAsync(floor, boothId, userId, context.RequestAborted);
        return Results.Json(new MessageJson(left ? MessageCardLeft : MessageCardAlreadyLeft));
    }

    private async Task<IResult> ListCards(HttpContext context, string boothId)
    {
        if (!FormBody.TryParseWhole(boothId, out var booth))
        {
            return ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.WholeNumber("booth id"));
        }

        var floor = RequestAccess.Floor(context);
        if (await cards.BoothStaffAsync(floor, booth, context.RequestAborted) is not { } staff)
        {
            return ApiErrors.Result(StatusCodes.Status404NotFound, ApiErrors.UnknownBooth);
        }

        // Whenever a token was checked (not only with checks on), the cards are the booth's own: its staff and the administrators read them.
        if (RequestAccess.Caller(context) is { } caller && !caller.IsAdmin && caller.Id != staff.User && caller.Id != staff.Assistance)
        {
            return ApiErrors.Result(StatusCodes.Status403Forbidden, NotYourBooth);
        }

        return Results.Json(await cards.ListAsync(floor, booth, context.RequestAborted));
    }
}
