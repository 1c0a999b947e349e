/*
 * Posts one minute of occupancy to a live back end, opens the heatmap page in headless Chromium
 * and judges the result by pixels. Data goes in through OccupancyPosts, the browser signs in
 * through the form, and the screenshot is written to disk before it is searched, so a failed
 * search leaves a picture to look at. FindScale runs first because FindHot needs its row: the hot
 * cell is sought only above the scale.
 */
using System.Net;
using Exhibition.Backend.Insights;
using SkiaSharp;

namespace Exhibition.Backend.Tests.Insights;

/// <summary>The heatmap page in a real browser: signed in through the form, at 1280 × 800, it shows the colour scale and the hot cell.</summary>
public sealed class InsightsBrowserTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public InsightsBrowserTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    [BrowserFact]
    public async Task Chromium_shows_the_colour_scale_and_a_hot_cell_on_the_heatmap_page()
    {
        backend.Clock.Now = BackendFixture.SeedTime;

        // A warm band along the main aisle and, in the east aisle, one cell a hundred times hotter.
        var band = string.Join(' ', Enumerable.Range(-25, 40).Select(z => z + "_-2_20_20_20_20"));
        // An entry is a row, the first column and then values for consecutive columns:
        // "-25_-2_20_20_20_20" puts 20 into columns -2 to 1 of row -25. The band covers rows -25
        // to 14, and the lone cell at row 18, column 20 holds 2000. The minute lies just before
        // the clock set above, as a future minute would be refused.
        using (var posted = await OccupancyPosts.PostAsync(backend, 1, BackendFixture.SeedTime.AddMinutes(-1), band + " 18_20_2000", "1001_ab_60"))
        {
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        await using var browser = await HeadlessChromium.StartAsync(HeadlessChromium.Find() ?? "chromium", 1280, 800);
        await browser.SignInAsync(backend.Server.BaseAddress + InsightsEndpoints.SignInPath, "admin@exhibition.test", BackendOptions.DefaultDemoPassword);
        Assert.Equal(backend.Server.BaseAddress + "/insights/floor/1", await browser.EvaluateAsync("location.href"));
        // A broken image can also count as complete, so the natural width has to be above zero as
        // well.
        Assert.Equal("true", await browser.EvaluateAsync("document.querySelector('.heat img').complete && document.querySelector('.heat img').naturalWidth > 0"));

        var png = await browser.ScreenshotAsync();
        var path = RepositoryFiles.Path("out/screenshots/insights-heatmap-test.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        await File.WriteAllBytesAsync(path, png);

        using var shot = SKBitmap.Decode(png);
        Assert.Equal((1280, 800), (shot.Width, shot.Height));
        var scale = FindScale(shot);
        Assert.True(scale is not null, "The screenshot (" + path + ") shows no colour scale from light yellow to dark red.");
        // The scale ends in the same dark red, so the search stops 30 rows above it; otherwise the
        // scale itself could pass for the hot cell.
        var hot = FindHot(shot, scale!.Value.Row - 30);
        Assert.True(hot is not null, "The screenshot (" + path + ") shows no cell in the hottest colour above the scale.");
    }

    /// <summary>A row on which the scale's first colour is followed, within 200 to 600 pixels, by its last, through warm colours only.</summary>
    private static (int Row, int Left, int Right)? FindScale(SKBitmap shot)
    {
        var first = HeatmapPainter.Scale[0];
        var last = HeatmapPainter.Scale[^1];
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (!Near(shot.GetPixel(x, y), first))
                {
                    continue;
                }

                var end = x;
                // Extends the run while the next pixel stays warm, so end is the last warm pixel
                // on this row.
                while (end + 1 < shot.Width && IsWarm(shot.GetPixel(end + 1, y)))
                {
                    end++;
                }

                if (end - x is >= 200 and <= 600 && Near(shot.GetPixel(end, y), last, 40))
                {
                    return (y, x, end);
                }

                // Resumes after the run that failed; the loop's own increment then steps past its
                // last pixel.
                x = end;
            }
        }

        return null;
    }

    /// <summary>A square of at least 4 × 4 pixels in the hottest colour (drawn over the floor) above the given row.</summary>
    private static (int X, int Y)? FindHot(SKBitmap shot, int above)
    {
        var hottest = HeatmapPainter.Scale[^1];
        // The bounds keep the whole 4 × 4 square inside the picture and above the given row.
        for (var y = 0; y + 4 < above; y++)
        {
            for (var x = 0; x + 4 < shot.Width; x++)
            {
                var square = true;
                for (var dy = 0; dy < 4 && square; dy++)
                {
                    for (var dx = 0; dx < 4 && square; dx++)
                    {
                        square = Near(shot.GetPixel(x + dx, y + dy), hottest, 40);
                    }
                }

                if (square)
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Blue may exceed green by up to 10, which leaves room for slight colour shifts along the
    /// gradient.
    /// </summary>
    private static bool IsWarm(SKColor c) => c.Red >= 150 && c.Red >= c.Green && c.Green >= c.Blue - 10;

    /// <summary>
    /// Each channel is compared on its own: with the default of 24, a red of 200 matches 176 to
    /// 224.
    /// </summary>
    private static bool Near(SKColor a, SKColor b, int tolerance = 24) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;
}
