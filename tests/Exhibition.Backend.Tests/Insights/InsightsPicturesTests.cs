namespace Exhibition.Backend.Tests.Insights;

/// <summary>
/// Takes the pictures of docs/insights.md from a running demo: set EXHIBITION_INSIGHTS_URL to its back end
/// (for example http://127.0.0.1:8170) after bots have walked the floor, and run this class alone. Without the
/// setting the test is skipped: it describes a live floor, which no fixture can stand in for.
/// </summary>
public sealed class InsightsPicturesTests
{
    public const string UrlVariable = "EXHIBITION_INSIGHTS_URL";

    [LivePicturesFact]
    public async Task Take_the_pictures_of_the_insights_notes()
    {
        var backend = Environment.GetEnvironmentVariable(UrlVariable)!.TrimEnd('/');
        var executable = HeadlessChromium.Find() ?? "chromium";
        var docs = RepositoryFiles.Path("docs");

        await using (var browser = await HeadlessChromium.StartAsync(executable, 1280, 800))
        {
            await browser.NavigateAsync(backend + "/insights/sign-in");
            await File.WriteAllBytesAsync(Path.Combine(docs, "insights-sign-in.png"), await browser.ScreenshotAsync());
            await browser.SignInAsync(backend + "/insights/sign-in", "admin@exhibition.test", BackendOptions.DefaultDemoPassword);
            await File.WriteAllBytesAsync(Path.Combine(docs, "insights-heatmap.png"), await browser.ScreenshotAsync());

            // The same page laid out for paper, to look at (not in the notes).
            await browser.EmulatePrintAsync();
            var preview = RepositoryFiles.Path("out/screenshots/insights-print.png");
            Directory.CreateDirectory(Path.GetDirectoryName(preview)!);
            await File.WriteAllBytesAsync(preview, await browser.ScreenshotAsync());
        }

        await using (var browser = await HeadlessChromium.StartAsync(executable, 1280, 800))
        {
            await browser.SignInAsync(backend + "/insights/sign-in", "assistant-1001@exhibition.test", BackendOptions.DefaultDemoPassword);
            Assert.EndsWith("/insights/floor/1", await browser.EvaluateAsync("location.href"), StringComparison.Ordinal);
            await File.WriteAllBytesAsync(Path.Combine(docs, "insights-assistant.png"), await browser.ScreenshotAsync());
        }
    }

    [AttributeUsage(AttributeTargets.Method)]
    private sealed class LivePicturesFactAttribute : FactAttribute
    {
        public LivePicturesFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(UrlVariable)))
            {
                Skip = "Set " + UrlVariable + " to a running demo's back end to take the pictures of docs/insights.md.";
            }
        }
    }
}
