/*
 * Turns form posts and numeric text into checked values, or into ready error results that an
 * endpoint can return as they are. An endpoint first awaits ReadAsync and stops if it gives an
 * error, then takes its fields with TryInt or TryText, which report the same way. TryParseWhole is
 * the shared rule for whole numbers and also serves path and query values. Nothing is kept between
 * calls.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;

namespace Exhibition.Backend.Api;

/// <summary>Reads a posted form defensively: a wrong content type, a broken or oversized form is a 4xx, never an exception.</summary>
internal static class FormBody
{
    public static async Task<(IFormCollection Form, IResult? Error)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        // A null length with a Transfer-Encoding header means a chunked body of unknown size. A
        // request without a body skips the content type check and yields an empty form, so a call
        // that needs no fields still passes.
        var hasBody = request.ContentLength > 0 || (request.ContentLength is null && request.Headers.TransferEncoding.Count > 0);
        if (!hasBody)
        {
            return (FormCollection.Empty, null);
        }

        // ReadFormAsync throws InvalidOperationException for other content types, which none of
        // the catches below would take.
        if (!request.HasFormContentType)
        {
            return (FormCollection.Empty, ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.NotAForm));
        }

        try
        {
            return (await request.ReadFormAsync(ct).ConfigureAwait(false), null);
        }
        catch (BadHttpRequestException e)
        {
            // Keeps only 413 as it is; any other status the server raised, such as 408, is
            // answered as 400.
            var status = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? e.StatusCode : StatusCodes.Status400BadRequest;
            return (FormCollection.Empty, ApiErrors.Result(status, status == StatusCodes.Status413PayloadTooLarge ? ApiErrors.TooLarge : ApiErrors.BadForm));
        }
        catch (InvalidDataException)
        {
            // The form options' limits on keys, values and their count.
            return (FormCollection.Empty, ApiErrors.Result(StatusCodes.Status413PayloadTooLarge, ApiErrors.TooLarge));
        }
        catch (IOException)
        {
            return (FormCollection.Empty, ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.BadForm));
        }
    }

    /// <summary>
    /// Only ValueLengthLimit is an int, hence the clamp: a maxBody of 3,000,000,000 gives
    /// 2,147,483,647, where a bare cast would turn negative.
    /// </summary>
    public static FormOptions Limits(long maxBody) => new()
    {
        ValueCountLimit = 64,
        KeyLengthLimit = 256,
        ValueLengthLimit = (int)Math.Min(maxBody, int.MaxValue),
        MultipartBodyLengthLimit = maxBody,
        MultipartHeadersLengthLimit = 16 * 1024,
        BufferBodyLengthLimit = maxBody,
    };

    /// <summary>A required whole-number field.</summary>
    public static bool TryInt(IFormCollection form, string field, out int value, out IResult? error)
    {
        value = 0;
        error = null;
        var text = form[field].ToString();
        // A missing field reads as empty text, so absent and blank both count as required; " 5"
        // passes here and fails as a number below.
        if (string.IsNullOrWhiteSpace(text))
        {
            error = ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.Required(field));
            return false;
        }

        if (!TryParseWhole(text, out value))
        {
            error = ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.WholeNumber(field));
            return false;
        }

        return true;
    }

    /// <summary>A required text field.</summary>
    public static bool TryText(IFormCollection form, string field, out string value, out IResult? error)
    {
        value = form[field].ToString();
        error = null;
        // Only empty text is refused: unlike in TryInt, a value of spaces is accepted and returned
        // untrimmed.
        if (string.IsNullOrEmpty(value))
        {
            error = ApiErrors.Result(StatusCodes.Status400BadRequest, ApiErrors.Required(field));
            return false;
        }

        return true;
    }

    /// <summary>
    /// Ids and counts are plain decimal digits: no sign, no spaces, no leading zero ("0" itself aside), within
    /// the range of an int. "+21", "01997" and "1996 " are not numbers here.
    /// </summary>
    public static bool TryParseWhole(string? text, out int value)
    {
        value = 0;
        // int.MaxValue, 2147483647, has 10 digits, so longer text cannot fit. A 10-digit value
        // such as 9999999999 passes this test and is refused by the parse below.
        if (string.IsNullOrEmpty(text) || text.Length > 10 || (text.Length > 1 && text[0] == '0') || text.AsSpan().IndexOfAnyExceptInRange('0', '9') >= 0)
        {
            return false;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
