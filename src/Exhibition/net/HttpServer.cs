/*
 * Serves a single number, the floor's user count, over HTTP. Initialize opens the listener and
 * starts a background thread that runs Listen, which takes requests one after another and hands
 * each to Process. Process compares the request path with the control path and answers with the
 * count, a 404 or a 500. The starting and the listening thread share isInitialized and the
 * listener field: Stop clears both, which ends the loop and makes a repeated Stop harmless.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Exhibition.Engine.Logging;

namespace Exhibition.Net;

/// <summary>
/// The server's control endpoint: a minimal HTTP listener on a thread of its own that answers a GET of the
/// control path with the floor's user count as plain text. The path is the endpoint's only secret, so it
/// is never written to the log. This is the only code off the main thread; it reads the count without a lock.
/// </summary>
public sealed class HttpServer : IDisposable
{
    public const string ListeningOnPort = "Http Server is listening on port: ";
    public const string RequestFrom = "Request from: ";
    public const string NetworkManagerMissing = "networkManager can not be null";
    /// <summary>
    /// IsValidControlPath enforces this exact length, so a control path of 16 or 18 letters makes
    /// the constructor throw.
    /// </summary>
    public const int ControlPathLength = 17;

    // No file backs the answer; any fixed date in RFC 1123 form serves as its modification time.
    private static readonly DateTime LastModified = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly string controlPath;
    private readonly TimeProvider time;
    private Thread? _serverThread;
    private HttpListener? _listener;
    private AvatarNetworkManager? _networkManager;
    /// <summary>
    /// Volatile because Initialize and Stop write it while the listening thread reads it, both as
    /// its loop condition and to tell a shutdown from a real listener error.
    /// </summary>
    private volatile bool isInitialized;

    public HttpServer(string controlPath, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        // Process lower-cases the requested name before comparing, so a control path containing a
        // capital could never match; it is rejected here instead.
        if (!IsValidControlPath(controlPath))
        {
            throw new ArgumentException("The control path must be " + ControlPathLength + " lower-case letters.", nameof(controlPath));
        }

        this.controlPath = controlPath;
        this.time = time;
    }

    ~HttpServer() => Stop();

    public int port { get; private set; } = 80;

    public bool IsInitialized => isInitialized;

    public static bool IsValidControlPath(string? path) => path is { Length: ControlPathLength } && path.All(c => c is >= 'a' and <= 'z');

    /// <summary>Starts listening on all interfaces at <paramref name="port"/> on a thread of its own.</summary>
    public void Initialize(AvatarNetworkManager? networkManager, int port)
    {
        if (networkManager is null)
        {
            throw new ArgumentNullException(nameof(networkManager), NetworkManagerMissing);
        }

        // A call while already listening changes nothing: the first port and manager stay in use.
        if (isInitialized)
        {
            return;
        }

        this.port = port;
        _networkManager = networkManager;
        var listener = new HttpListener();
        listener.Prefixes.Add("http://*:" + port.ToString(CultureInfo.InvariantCulture) + "/");
        // Start can throw, for instance when the port is taken. The listener field and the flag
        // are set only afterwards, so a failed call leaves the server uninitialized and it can be
        // tried again.
        listener.Start();
        _listener = listener;
        Log.Info(ListeningOnPort + port);
        // Must be set before the thread starts, because Listen checks it first and would otherwise
        // return at once.
        isInitialized = true;
        _serverThread = new Thread(Listen) { IsBackground = true, Name = "control endpoint" };
        _serverThread.Start();
    }

    public void Stop()
    {
        // Cleared before the listener is stopped, so that the exception this raises in the waiting
        // GetContext is taken as the end and not logged.
        isInitialized = false;
        // The exchange hands the listener to one caller only; a later or simultaneous Stop gets
        // null and returns.
        var listener = Interlocked.Exchange(ref _listener, null);
        if (listener is null)
        {
            return;
        }

        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }

        // A thread joining itself would wait in vain, hence the check; the wait for a request
        // still being answered is limited to two seconds.
        if (_serverThread is { } thread && thread != Thread.CurrentThread)
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    private void Listen()
    {
        while (isInitialized && _listener is { } listener)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                if (!isInitialized)
                {
                    return;
                }

                Log.Error(e.Message);
                continue;
            }

            try
            {
                Process(context);
            }
            catch (Exception e)
            {
                // A request that fails, say because the caller hung up, is logged and the loop
                // goes on to the next.
                Log.Error(e.Message);
            }
        }
    }

    private void Process(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var path = context.Request.Url?.AbsolutePath ?? "/";
            // Drops the leading slash: "/abc" becomes "abc", and "/" becomes an empty name, which
            // gets a 404.
            var name = path.Length > 0 ? path[1..] : string.Empty;
            var matches = name.Length > 0 && name.ToLowerInvariant() == controlPath;
            Log.Debug(RequestFrom + context.Request.RemoteEndPoint + " at: '" + (matches ? "/[control path]" : path) + "'");
            if (!matches)
            {
                response.StatusCode = 404;
                return;
            }

            try
            {
                var body = Encoding.UTF8.GetBytes((_networkManager?.UserCount ?? 0).ToString(CultureInfo.InvariantCulture));
                response.StatusCode = 200;
                response.ContentType = "text/plain";
                response.Headers["Date"] = time.GetUtcNow().ToString("R", CultureInfo.InvariantCulture);
                response.Headers["Last-Modified"] = LastModified.ToString("R", CultureInfo.InvariantCulture);
                // Set before the body is written, since the headers go out with the first write; a
                // count of 12 gives a length of 2.
                response.ContentLength64 = body.Length;
                response.OutputStream.Write(body);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                response.StatusCode = 500;
            }
        }
        finally
        {
            // Runs for the early 404 return too, so the caller gets its answer on that path as
            // well.
            response.OutputStream.Close();
            response.Close();
        }
    }
}
