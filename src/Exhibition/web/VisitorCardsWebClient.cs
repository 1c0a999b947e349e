/*
 * Asks whether the back end offers visitor cards, leaves a card at a booth and reads a booth's
 * cards. The two reads hand Send a request and a handler; the handler parses the answer and
 * returns the action that calls back. Leaving a card goes through PostRequest, which takes
 * separate error and success handlers. Failures reach the caller as false or null rather than as
 * exceptions.
 */
using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Timing;

namespace Exhibition.Web;

/// <summary>The visitor-card operations of the development back end, on the request core.</summary>
public sealed class VisitorCardsWebClient(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings = null)
    : BaseWebRequestManager(urls, data, constants, runtimeSetting, mainThread, settings), IVisitorCards
{
    public const string ExtensionsPath = "/extensions/";
    public const string LeaveCardPath = "/booth/leave_card";
    public const string CardsPathFormat = "/booth/cards/{0}";
    public const string LeaveCardError = "the card could not be left : ";
    public const string CardsError = "the cards could not be read : ";

    /// <summary>
    /// Reports true only when the request succeeds and its JSON has visitor_cards set to true; a
    /// JSON null, a missing property or unreadable text all give false.
    /// </summary>
    public void CheckAvailable(Action<bool> OnComplete)
    {
        ArgumentNullException.ThrowIfNull(OnComplete);
        Send(() => Get(urls.Domain + ExtensionsPath, withCredential: true), keepBody: true, answer =>
        {
            // A back end without the extension answers 404 (or something that is not the answer): no cards then.
            var available = false;
            if (answer.Succeeded)
            {
                try
                {
                    available = JsonUtil.FromJson<BackendExtensions>(answer.Text)?.visitor_cards == true;
                }
                catch (Exception)
                {
                    available = false;
                }
            }

            return () => OnComplete(available);
        });
    }

    /// <summary>
    /// Leaves the card in the name of the user in the shared UserData, so that id must be set
    /// before the call.
    /// </summary>
    public void LeaveCard(int boothId, Action<bool> OnComplete)
    {
        ArgumentNullException.ThrowIfNull(OnComplete);
        var form = new FormFields
        {
            { "user_id", data.userID.ToString(CultureInfo.InvariantCulture) },
            { "booth_id", boothId.ToString(CultureInfo.InvariantCulture) },
        };
        PostRequest(LeaveCardPath, form, error =>
        {
            Log.Error(LeaveCardError + error);
            OnComplete(false);
        }, _ => OnComplete(true));
    }

    /// <summary>
    /// Gives null when the request fails or the answer can't be parsed, so a caller can tell that
    /// from an empty list, which means no cards.
    /// </summary>
    public void RequestCards(int boothId, Action<List<VisitorCardData>?> OnComplete)
    {
        ArgumentNullException.ThrowIfNull(OnComplete);
        // Booth 7 gives /booth/cards/7; the same path is reused in the parse error below.
        var path = string.Format(CultureInfo.InvariantCulture, CardsPathFormat, boothId);
        Send(() => Get(urls.Domain + path, withCredential: true), keepBody: true, answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info(CardsError + answer.Error);
                return () => OnComplete(null);
            }

            List<VisitorCardData>? cards;
            try
            {
                cards = JsonUtil.FromJsonArray<VisitorCardData>(answer.Text, true);
            }
            catch (Exception)
            {
                Log.Error(CantParse(path, answer.Text));
                cards = null;
            }

            return () => OnComplete(cards);
        });
    }
}
