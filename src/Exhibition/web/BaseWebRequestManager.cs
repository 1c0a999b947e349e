using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Timing;

namespace Exhibition.Web;

/// <summary>
/// The request shapes every back-end call uses: read a JSON array, read one JSON object, post a form,
/// download a picture. HTTP, conversion and picture decoding run on the thread pool; every callback is
/// posted to the main-thread queue and runs at the start of a frame. Nothing here raises to a caller.
/// </summary>
public abstract class BaseWebRequestManager : Component
{
    public const string AuthorizationHeader = "Authorization";
    public const string BearerPrefix = "Bearer ";
    public const string ApiKeyField = "x-api-key";
    public const string ImageErrorFormat = "subDomain {0} , urlPrefix {1} ";
    public const string UnsafeHeaderValue = "a control character cannot be sent in the header ";

    private readonly MainThreadQueue mainThread;
    private readonly HttpExchange http;

    // Cancelled by StopAllRequest; every request remembers the source of its time. Old sources are
    // left to the collector: a request on the thread pool may still read its token.
    private CancellationTokenSource stopSource = new();

    /// <param name="handlers">Where HTTP goes: sockets unless the container (a test) gives another source.</param>
    protected BaseWebRequestManager(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings, IHttpHandlerSource? handlers = null)
    {
        this.urls = urls;
        this.data = data;
        this.constants = constants;
        this.runtimeSetting = runtimeSetting;
        this.mainThread = mainThread;
        http = new HttpExchange((settings ?? WebRequestSettings.Default).Timeout, handlers ?? SocketsHttpHandlerSource.Instance);
    }

    /// <summary>Requests started and neither answered on the main thread yet nor abandoned.</summary>
    public int PendingRequests { get; private set; }

    protected URLs urls { get; }

    protected UserData data { get; }

    protected Constants constants { get; }

    protected ProjectRuntimeSetting runtimeSetting { get; }

    private bool IsClientBuild => constants.buildType != BuildType.Server;

    private bool SendsApiKey => urls.useToken || !string.IsNullOrEmpty(urls.apiKey);

    /// <summary>Abandons every pending request of this client: the HTTP calls are cancelled and none of their callbacks runs.</summary>
    public virtual void StopAllRequest()
    {
        stopSource.Cancel();
        stopSource = new CancellationTokenSource();
        PendingRequests = 0;
    }

    /// <summary>GET <c>Domain</c> + <paramref name="subDomain"/> as a JSON array. A failed request never calls back; an unreadable answer calls back with null.</summary>
    protected void GetObjectArray<T>(string subDomain, Action<List<T>?> OnComplete, IArrayParser<T>? parser = null)
    {
        Send(() => Get(urls.Domain + subDomain, withCredential: true), keepBody: true, answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info(subDomain + " " + answer.Error);
                return null;
            }

            var text = answer.Text;
            List<T>? list;
            try
            {
                list = parser is null ? JsonUtil.FromJsonArray<T>(text, true) : parser.Parse(text);
            }
            catch (Exception)
            {
                Log.Error(CantParse(subDomain, text));
                list = null;
            }

            return () => OnComplete(list);
        });
    }

    /// <summary>GET <paramref name="url"/> (a complete address) as one JSON object, with the array shape's failure rules.</summary>
    protected void GetObject<T>(string url, Action<T?> OnComplete)
        where T : class
    {
        Send(() => Get(url, withCredential: true), keepBody: true, answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Info(url + " " + answer.Error);
                return null;
            }

            var text = answer.Text;
            T? record;
            try
            {
                record = JsonUtil.FromJson<T>(text);
            }
            catch (Exception)
            {
                Log.Error(CantParse(url, text));
                record = null;
            }

            return () => OnComplete(record);
        });
    }

    /// <summary>
    /// POST the form to <c>Domain</c> + <paramref name="subdomain"/>. A failure calls <paramref name="OnError"/> with
    /// the error text; a success calls <paramref name="OnComplete"/>, when given, with the raw answer.
    /// </summary>
    protected void PostRequest(string subdomain, FormFields body, Action<string> OnError, Action<string>? OnComplete = null)
    {
        Send(() => Post(urls.Domain + subdomain, body), keepBody: OnComplete is not null, answer =>
        {
            if (!answer.Succeeded)
            {
                return () => OnError(answer.Error);
            }

            if (OnComplete is null)
            {
                return null;
            }

            var text = answer.Text;
            return () => OnComplete(text);
        });
    }

    /// <summary>
    /// GET a picture, with no credential: <paramref name="subDomain"/> as given for <see cref="URLPrefix.None"/>, otherwise
    /// behind the media domain and prefix. Calls back with null on any failure; the texture then belongs to the receiver.
    /// </summary>
    protected void GetImageCrt(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete)
    {
        Send(() => Get(uRLPrefix == URLPrefix.None ? subDomain : urls.ResolveMediaPrefix(subDomain, uRLPrefix), withCredential: false), keepBody: true, answer =>
        {
            Texture2D? texture = null;
            var error = answer.Error;
            if (answer.Succeeded)
            {
                try
                {
                    texture = PictureDecoder.Decode(answer.Body);
                }
                catch (Exception e)
                {
                    error = e.Message;
                }
            }

            if (texture is null)
            {
                Log.Error(error + string.Format(CultureInfo.InvariantCulture, ImageErrorFormat, subDomain, uRLPrefix));
            }

            return () => OnComplete(texture);
        });
    }

    /// <summary>
    /// Adds the credential header: a client's bearer token only when tokens are in use; the server's API key
    /// whenever it has one, since the back end's server operations (blocking, user counts) always need it.
    /// </summary>
    protected void HandleToken(HttpRequestMessage request)
    {
        if (IsClientBuild)
        {
            if (urls.useToken)
            {
                AddHeader(request, AuthorizationHeader, BearerPrefix + data.token);
            }
        }
        else if (SendsApiKey)
        {
            AddHeader(request, ApiKeyField, urls.apiKey);
        }
    }

    /// <summary>
    /// Adds a header as it stands. The HTTP layer would send a line break inside the value as is, which
    /// would let a token smuggle in headers of its own; such a value fails the request instead.
    /// </summary>
    protected static void AddHeader(HttpRequestMessage request, string name, string? value)
    {
        value ??= string.Empty;
        foreach (var c in value)
        {
            if (char.IsControl(c))
            {
                throw new ArgumentException(UnsafeHeaderValue + name);
            }
        }

        request.Headers.TryAddWithoutValidation(name, value);
    }

    /// <summary>
    /// Adds the server's credential field, by the same rule as its header. Only the server holds the API key; a
    /// client build never sends it (its bearer header already names the user), so the key stays off visitors' machines.
    /// </summary>
    protected void HandleToken(FormFields form)
    {
        if (!IsClientBuild && SendsApiKey)
        {
            form.Add(ApiKeyField, urls.apiKey);
        }
    }

    /// <summary>Sends one request and posts what <paramref name="prepare"/> makes of its answer to the main thread.</summary>
    /// <param name="build">Runs now, on the calling thread, so the address and credential are those of this moment.</param>
    /// <param name="prepare">Runs on the thread pool; gives the callback to run on the main thread, or null for none.</param>
    private protected void Send(Func<HttpRequestMessage> build, bool keepBody, Func<WebAnswer, Action?> prepare)
    {
        var stop = stopSource.Token;
        PendingRequests++;
        HttpRequestMessage? request = null;
        string? buildError = null;
        try
        {
            request = build();
        }
        catch (Exception e)
        {
            buildError = e.Message;
        }

        _ = Task.Run(async () =>
        {
            var answer = request is null
                ? WebAnswer.Failure(buildError ?? string.Empty)
                : await http.SendAsync(request, keepBody, stop).ConfigureAwait(false);
            if (answer.Outcome == WebOutcome.Abandoned || stop.IsCancellationRequested)
            {
                return;
            }

            Action? callback;
            try
            {
                callback = prepare(answer);
            }
            catch (Exception e)
            {
                Log.Exception(e, "web answer could not be handled");
                callback = null;
            }

            mainThread.Post(() =>
            {
                if (stop.IsCancellationRequested)
                {
                    return;
                }

                PendingRequests--;
                callback?.Invoke();
            });
        });
    }

    protected HttpRequestMessage Get(string url, bool withCredential)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (withCredential)
        {
            HandleToken(request);
        }

        return request;
    }

    protected HttpRequestMessage Post(string url, FormFields body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(body) };
        HandleToken(request);
        return request;
    }

    protected override void OnDestroy()
    {
        StopAllRequest();
        http.Dispose();
    }

    private protected static string CantParse(string source, string text) =>
        string.Format(CultureInfo.InvariantCulture, JsonUtil.CantParseJsonFormat, source, text);
}
