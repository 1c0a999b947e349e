using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Timing;

namespace Exhibition.Web;

/// <summary>
/// The request core for an optional extension of the back end's operations: it asks <c>/extensions/</c> whether
/// the back end offers it. A back end without extensions answers 404 there, which reads as "not offered".
/// </summary>
public abstract class BackendExtensionWebClient(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings)
    : BaseWebRequestManager(urls, data, constants, runtimeSetting, mainThread, settings)
{
    public const string ExtensionsPath = "/extensions/";

    /// <summary>Calls back on the main thread with whether the answer of <c>/extensions/</c> names the extension; false on any failure.</summary>
    protected void CheckExtension(Func<BackendExtensions, bool> offered, Action<bool> OnComplete)
    {
        ArgumentNullException.ThrowIfNull(offered);
        ArgumentNullException.ThrowIfNull(OnComplete);
        Send(() => Get(urls.Domain + ExtensionsPath, withCredential: true), keepBody: true, answer =>
        {
            var available = false;
            if (answer.Succeeded)
            {
                try
                {
                    available = JsonUtil.FromJson<BackendExtensions>(answer.Text) is { } extensions && offered(extensions);
                }
                catch (Exception)
                {
                    available = false;
                }
            }

            return () => OnComplete(available);
        });
    }
}
