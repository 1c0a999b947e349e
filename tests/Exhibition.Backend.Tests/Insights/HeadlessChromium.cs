/*
 * Starts a Chromium process with a throwaway profile and steers one page of it by JSON messages
 * over a web socket. StartAsync launches the browser, finds the socket through the port file in
 * the profile, and sets the page size before handing the object out. Each later action sends a
 * numbered command and reads messages until the reply with that number arrives; page loads are
 * awaited by reading on until the load event. Commands share one socket and one reader, so they
 * must be awaited one after another, never overlapped. Disposal kills the browser and removes the
 * profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Exhibition.Backend.Tests.Insights;

/// <summary>
/// Debian's Chromium without a window, driven over its DevTools protocol: open a page, fill and send a form as a
/// person would, and take a screenshot at a fixed size. Chromium is found on PATH (or EXHIBITION_CHROMIUM);
/// ./test installs Debian's package. Started with an empty profile and the flags that keep it off the network.
/// </summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    public const string ExecutableVariable = "EXHIBITION_CHROMIUM";

    private readonly Process process;
    private readonly string profile;
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Number of the last command sent; it grows by one per command, the first being 1, so a reply
    /// can be matched to its request.
    /// </summary>
    private int nextId;

    private HeadlessChromium(Process process, string profile)
    {
        this.process = process;
        this.profile = profile;
    }

    /// <summary>The browser to use, or null when none is installed.</summary>
    public static string? Find()
    {
        // A configured path settles the matter: if no file is there the answer is null, and PATH
        // isn't searched.
        if (Environment.GetEnvironmentVariable(ExecutableVariable) is { Length: > 0 } configured)
        {
            return File.Exists(configured) ? configured : null;
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        // Folder order decides before name order: a chromium-browser in the first folder wins over
        // a chromium in the second.
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    public static async Task<HeadlessChromium> StartAsync(string executable, int width, int height)
    {
        var profile = Directory.CreateTempSubdirectory("exhibition-chromium-").FullName;
        var start = new ProcessStartInfo(executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[]
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--hide-scrollbars", "--remote-debugging-port=0", "--user-data-dir=" + profile, "--window-size=" + width + "," + height, "about:blank",
        })
        {
            start.ArgumentList.Add(argument);
        }

        // Chromium refuses to start as root with its sandbox on; ordinary users keep the sandbox.
        if (Environment.IsPrivilegedProcess)
        {
            start.ArgumentList.Add("--no-sandbox");
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("Chromium did not start.");
        // Both streams are redirected, so they must be drained even though the text is thrown
        // away; a full pipe would block the browser.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Built before connecting, so that a failure in any later step can dispose it, which ends
        // the process and deletes the profile.
        var browser = new HeadlessChromium(process, profile);
        try
        {
            await browser.ConnectAsync();
            // Without this command the browser sends no page events, and the wait for a load would
            // run into its time limit.
            await browser.SendAsync("Page.enable");
            // A scale factor of 1 makes one CSS pixel one picture pixel, so screenshots don't
            // depend on the machine's display.
            await browser.SendAsync("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false });
            return browser;
        }
        catch
        {
            await browser.DisposeAsync();
            throw;
        }
    }

    /// <summary>Opens the address and waits until the page and its pictures have loaded.</summary>
    public async Task NavigateAsync(string url)
    {
        await SendAsync("Page.navigate", new JsonObject { ["url"] = url });
        await WaitUntilLoadedAsync();
    }

    /// <summary>Runs a script in the page (the tests' own, never the page's) and returns its value as text.</summary>
    public async Task<string?> EvaluateAsync(string expression)
    {
        // The value comes back as JSON, not as a reference to an object in the page. Text is
        // returned without quotes, true becomes "true", and a result without a value, such as
        // undefined, becomes null.
        var result = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true });
        return result?["result"]?["value"]?.ToString();
    }

    /// <summary>Fills the sign-in form and sends it, then waits for the page it leads to.</summary>
    public async Task SignInAsync(string signInUrl, string email, string password)
    {
        await NavigateAsync(signInUrl);
        await EvaluateAsync(
            "document.getElementById('email').value = " + JsonSerializer.Serialize(email) + ";"
            + "document.getElementById('password').value = " + JsonSerializer.Serialize(password) + ";"
            + "document.querySelector('form').submit(); true");
        await WaitUntilLoadedAsync();
    }

    /// <summary>Lays the page out for paper (the print style sheet), as a print preview does.</summary>
    public Task EmulatePrintAsync() => SendAsync("Emulation.setEmulatedMedia", new JsonObject { ["media"] = "print" });

    public async Task<byte[]> ScreenshotAsync()
    {
        var result = await SendAsync("Page.captureScreenshot", new JsonObject { ["format"] = "png" });
        return Convert.FromBase64String(result!["data"]!.GetValue<string>());
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the process has to be gone before its profile is deleted, as it keeps
        // files open there. A process that has already ended, or a folder that can't be removed,
        // doesn't fail the test.
        socket.Dispose();
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task ConnectAsync()
    {
        // Chromium writes the port it chose into the profile once it listens.
        var portFile = Path.Combine(profile, "DevToolsActivePort");
        var watch = Stopwatch.StartNew();
        // Asking for two lines keeps a file that is still being written from being read too early;
        // the port is on the first. The wait ends with an exception if the browser exits or 30
        // seconds pass.
        while (!File.Exists(portFile) || File.ReadAllLines(portFile).Length < 2)
        {
            if (process.HasExited || watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new InvalidOperationException("Chromium did not open its DevTools port.");
            }

            await Task.Delay(50);
        }

        var port = File.ReadAllLines(portFile)[0].Trim();
        using var http = new HttpClient();
        string? page = null;
        while (page is null)
        {
            // The browser lists its targets, which can include other kinds than pages; the first
            // page's own socket address is taken, and the list is asked for again until one
            // appears.
            var targets = JsonNode.Parse(await http.GetStringAsync("http://127.0.0.1:" + port + "/json/list"))!.AsArray();
            page = targets.FirstOrDefault(t => t?["type"]?.GetValue<string>() == "page")?["webSocketDebuggerUrl"]?.GetValue<string>();
            if (page is null)
            {
                await Task.Delay(50);
            }
        }

        await socket.ConnectAsync(new Uri(page), CancellationToken.None);
    }

    private async Task WaitUntilLoadedAsync()
    {
        // One limit covers the whole wait, however many messages arrive. When it runs out the
        // pending read is cancelled, which also aborts the socket, so the browser can't be used
        // further.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var message = await ReceiveAsync(limit.Token);
            if (message["method"]?.GetValue<string>() == "Page.loadEventFired")
            {
                return;
            }
        }
    }

    /// <summary>
    /// Sends one command and returns its result, or throws with the method's name if the browser
    /// reports an error. Messages read meanwhile that don't carry this id, events among them, are
    /// dropped, so an event can only be awaited after the reply.
    /// </summary>
    private async Task<JsonNode?> SendAsync(string method, JsonObject? parameters = null)
    {
        var id = ++nextId;
        var request = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? [] };
        await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var message = await ReceiveAsync(limit.Token);
            if (message["id"]?.GetValue<int>() == id)
            {
                return message["error"] is { } error ? throw new InvalidOperationException(method + " failed: " + error.ToJsonString()) : message["result"];
            }
        }
    }

    private async Task<JsonNode> ReceiveAsync(CancellationToken ct)
    {
        // A message can be longer than the buffer or come in several pieces, as screenshots may.
        // Pieces are collected until the end mark: 150 KB takes at least three reads. Parsing any
        // earlier would meet broken JSON.
        var buffer = new byte[64 * 1024];
        using var text = new MemoryStream();
        while (true)
        {
            var part = await socket.ReceiveAsync(buffer, ct);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                throw new InvalidOperationException("Chromium closed the DevTools connection.");
            }

            text.Write(buffer, 0, part.Count);
            if (part.EndOfMessage)
            {
                return JsonNode.Parse(text.ToArray())!;
            }
        }
    }
}
