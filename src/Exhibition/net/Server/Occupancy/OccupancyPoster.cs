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
            length += (length == 0 ? 0 : 1) + Uri.EscapeDataString(key).Length + 1 + Uri.EscapeDataString(value).Replace("%20", "+", StringComparison.Ordinal).Length;
        }

        return length;
    }
}
