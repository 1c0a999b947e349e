/*
 * Lets tests call the request core directly, through a subclass whose public methods pass their
 * arguments unchanged to the inherited ones. The harness puts it on the same world object as the
 * real clients and counts its pending requests when settling.
 */
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Timing;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

/// <summary>A record for the request core's tests; "n" must be a number.</summary>
public sealed class ProbeRecord
{
    public int n;
    public string? s;
}

/// <summary>The request core with its four request shapes made callable.</summary>
internal sealed class ProbeWebClient(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings settings, IHttpHandlerSource? handlers = null)
    : BaseWebRequestManager(urls, data, constants, runtimeSetting, mainThread, settings, handlers)
{
    public void ReadArray(string subDomain, Action<List<ProbeRecord>?> OnComplete) => GetObjectArray(subDomain, OnComplete);

    public void ReadObject(string url, Action<ProbeRecord?> OnComplete) => GetObject(url, OnComplete);

    /// <summary>
    /// The error callback comes before the completion callback, and only the latter may be null.
    /// </summary>
    public void PostForm(string subdomain, FormFields body, Action<string> OnError, Action<string>? OnComplete) =>
        PostRequest(subdomain, body, OnError, OnComplete);

    public void ReadPicture(string subDomain, URLPrefix prefix, Action<Texture2D?> OnComplete) => GetImageCrt(subDomain, prefix, OnComplete);

    /// <summary>
    /// HandleToken works on the still empty form, so whatever it adds goes in ahead of the given
    /// fields, which are then added in argument order.
    /// </summary>
    public FormFields FormWithCredential(params (string Key, string Value)[] fields)
    {
        var form = new FormFields();
        HandleToken(form);
        foreach (var (key, value) in fields)
        {
            form.Add(key, value);
        }

        return form;
    }
}
