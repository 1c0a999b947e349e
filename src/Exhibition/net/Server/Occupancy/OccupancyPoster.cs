using Exhibition.Engine.Logging;
using Exhibition.Web;

namespace Exhibition.Net.Occupancy;

/// <summary>
/// Posts each finished minute to the back end. A back end without the operation answers 404: then the poster
/// says so once and posts nothing more for the rest of the run; any other failure is logged and the next
/// minute is tried again (a minute that failed is not sent twice).
/// </summary>
public sealed class OccupancyPoster(IServerWebRequestManager web)
{
    public const string NotSupportedMessage = "The back end has no occupancy operation (it answered 404); this floor server posts no more occupancy.";
    public const string FailedMessage = "error posting the occupancy of ";

    /// <summary>True once the back end said it has no such operation.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Minutes the back end stored.</summary>
    public int Stored { get; private set; }

    /// <summary>Form bytes handed to the HTTP layer so far (keys and values URL-encoded, as sent).</summary>
    public long BytesPosted { get; private set; }

    public void Post(OccupancyMinute minute)
    {
        ArgumentNullException.ThrowIfNull(minute);
        if (Stopped)
        {
            return;
        }

        var form = minute.ToForm();
        BytesPosted += EncodedLength(form);
        web.PostOccupancy(form, answer =>
        {
            switch (answer.Outcome)
            {
                case OccupancyOutcome.Stored:
                    Stored++;
                    break;
                case OccupancyOutcome.NotSupported:
                    if (!Stopped)
                    {
                        Stopped = true;
                        Log.Warning(NotSupportedMessage);
                    }

                    break;
                default:
                    Log.Error(FailedMessage + form["minute"] + ": " + answer.Error);
                    break;
            }
        });
    }

    /// <summary>The size of the form's body as application/x-www-form-urlencoded.</summary>
    public static long EncodedLength(FormFields form)
    {
        ArgumentNullException.ThrowIfNull(form);
        long length = 0;
        foreach (var (key, value) in form)
        {
            length += (length == 0 ? 0 : 1) + EncodedLength(key) + 1 + EncodedLength(value);
        }

        return length;
    }

    /// <summary>
    /// The length of one key or value once encoded, counted without building it (a minute's cells run to tens of
    /// kilobytes): unreserved characters and the space (sent as '+') stay one character, every other UTF-8 byte
    /// becomes "%XX"; a lone surrogate is sent as U+FFFD.
    /// </summary>
    public static long EncodedLength(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        long length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or ' ')
            {
                length++;
            }
            else if (c < 0x80)
            {
                length += 3;
            }
            else if (c < 0x800)
            {
                length += 6;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                length += 12;
                i++;
            }
            else
            {
                length += 9;
            }
        }

        return length;
    }
}
