/*
 * Holds the texts of the API's error answers and wraps them in JSON through Result. Fixed texts
 * are constants, while texts that name a field, floor or limit are built by small methods. The
 * endpoints choose the status themselves, so a text carries no status of its own.
 */
namespace Exhibition.Backend.Api;

/// <summary>The error answers: a status and {"error": "..."}.</summary>
internal static class ApiErrors
{
    public const string NotFound = "Not found.";
    public const string MethodNotAllowed = "Method not allowed.";
    public const string Unauthenticated = "Unauthenticated.";
    public const string BadApiKey = "A valid x-api-key header is required.";
    /// <summary>
    /// Login sends this only after the password has matched, so a wrong password on a blocked
    /// account gets BadCredentials instead.
    /// </summary>
    public const string Blocked = "This account has been blocked.";
    /// <summary>
    /// Login uses this one text for an unknown email and for a wrong password, so the answer does
    /// not tell which it was.
    /// </summary>
    public const string BadCredentials = "These credentials do not match our records.";
    public const string NotYourAccount = "You may only act for your own account.";
    public const string TooLarge = "The request body is too large.";
    public const string NotAForm = "Expected a form body (application/x-www-form-urlencoded).";
    public const string BadForm = "The form could not be read.";
    public const string UnknownUser = "There is no such user.";
    public const string UnknownBooth = "There is no such booth on this floor.";
    public const string UnknownReservation = "There is no such meeting reservation on this floor.";
    public const string BadCharacter = "character_data must be a JSON object with whole numbers 0 or more for gender (0 or 1), Hair, Face, FacialHair, Shirt, Pants and Shose.";
    public static string BadStatisticType(int last) => "type must be a booth action from 1 to " + last.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
    public const string BadUserCount = "user_number must be a whole number from 0 to 1000000.";
    public const string Internal = "The server could not handle the request.";

    /// <summary>
    /// The status need not be an error: Login passes 200 with a refusal text.
    /// </summary>
    public static IResult Result(int status, string message) => Results.Json(new ErrorJson(message), statusCode: status);

    /// <summary>Names the floor asked for, cut short: the text comes from the caller.</summary>
    public static string UnknownFloor(string floor) => "There is no floor " + (floor.Length > 12 ? floor[..12] + "…" : floor) + ".";

    public static string Required(string field) => "The " + field + " field is required.";

    /// <summary>
    /// The field is put into the sentence as given: "user id" yields "The user id must be a whole
    /// number."
    /// </summary>
    public static string WholeNumber(string field) => "The " + field + " must be a whole number.";

    /// <summary>
    /// Turns a bare status into a text, reusing the constants so that the wording stays the same.
    /// Statuses not listed, 500 among them, get the general last text and not Internal.
    /// </summary>
    public static string StatusText(int status) => status switch
    {
        StatusCodes.Status404NotFound => NotFound,
        StatusCodes.Status405MethodNotAllowed => MethodNotAllowed,
        StatusCodes.Status401Unauthorized => Unauthenticated,
        StatusCodes.Status413PayloadTooLarge => TooLarge,
        StatusCodes.Status400BadRequest => "Bad request.",
        StatusCodes.Status414UriTooLong => "The address is too long.",
        StatusCodes.Status431RequestHeaderFieldsTooLarge => "The request headers are too large.",
        _ => "The request failed.",
    };
}
