/*
 * Opens the client's UI gallery once per kind of notification, saves a screenshot and runs that
 * kind's probes over it. The Kinds table supplies the probes, built by Colour and Light, and each
 * Probe checks itself against the loaded image. Colour probes compare one pixel within a
 * tolerance, while light probes count bright pixels in a rectangle, so text is found without
 * depending on exact glyph shapes. The coordinates are absolute, so the image size is asserted
 * before the first probe runs.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Exhibition.Launcher.Tests;

/// <summary>Each kind of notification drawn in a real window at 960 × 540 (the client's UI gallery) and read back from its screenshot.</summary>
public sealed class NotificationWindowTests : IDisposable
{
    /// <summary>
    /// Colours are packed as 0xRRGGBB and taken apart again in Probe.Check: 0x3D8BFD is red 61,
    /// green 139, blue 253.
    /// </summary>
    private const int Accent = 0x3D8BFD;
    private const int Secondary = 0x3A4455;
    private const int Amber = 0xF5A524;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-notifications-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// MemberData finds this table by name, so it has to stay public and static. The first value of
    /// a row doubles as the gallery page passed on the command line and as the screenshot's file
    /// name.
    /// </summary>
    public static TheoryData<string, Probe[]> Kinds => new()
    {
        // Top-left origin. Each kind: where its panel, strip or buttons are, and where its text is.
        {
            "slide",
            [Colour(940, 250, 0x1F2632, "slide card"), Colour(583, 210, Accent, "accent strip"), Light(597, 172, 830, 195, "title"), Light(597, 202, 920, 245, "description")]
        },
        {
            "popup",
            [Colour(740, 30, 0x212734, "top popup"), Colour(210, 47, Amber, "top strip"), Colour(210, 493, Amber, "bottom strip"), Light(250, 485, 720, 503, "bottom text"), Light(250, 38, 720, 56, "top text")]
        },
        {
            "loading",
            [Colour(650, 290, 0x202733, "loading card"), Colour(100, 100, 0x2E3743, "dimmed hall", 16), Colour(280, 270, Accent, "accent strip"), Light(335, 260, 450, 282, "text")]
        },
        {
            "ok",
            [Colour(700, 347, Accent, "OK button"), Colour(440, 347, 0x1D222E, "no second button"), Colour(230, 300, 0x232531, "window"), Light(234, 172, 400, 196, "title"), Light(620, 338, 655, 356, "OK caption")]
        },
        {
            "yesno",
            [Colour(700, 347, Accent, "confirm button"), Colour(380, 347, Secondary, "cancel button"), Light(600, 338, 670, 356, "Got it"), Light(400, 338, 480, 356, "Cancel")]
        },
        {
            "tooltip",
            [Colour(530, 285, 0x2C3545, "tooltip"), Light(425, 248, 535, 280, "caption")]
        },
    };

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowTheory]
    [MemberData(nameof(Kinds))]
    public async Task Each_kind_shows_its_panel_colours_and_text_where_it_belongs(string kind, Probe[] probes)
    {
        Directory.CreateDirectory(folder);
        var screenshot = Path.Combine(folder, kind + ".png");

        var result = await ExhibitionProcess.RunInWindowAsync("client", "--ui-gallery", kind, "--frames", "60", "--screenshot", screenshot, "--data", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.All);
        var image = RL.LoadImage(screenshot);
        try
        {
            // A window of another size would move the panels away from the fixed coordinates and
            // make the probes fail with misleading colours.
            Assert.Equal((960, 540), (image.Width, image.Height));
            foreach (var probe in probes)
            {
                probe.Check(image);
            }
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even when a probe's assertion throws.
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// A single pixel is stored as a region whose corners coincide; Check reads just the first
    /// corner for a colour.
    /// </summary>
    private static Probe Colour(int x, int y, int rgb, string what, int tolerance = 12) => new(what, x, y, x, y, rgb, tolerance);

    /// <summary>
    /// The colour -1 marks a probe for light text, and the tolerance of 0 is then not read.
    /// </summary>
    private static Probe Light(int x0, int y0, int x1, int y1, string what) => new(what, x0, y0, x1, y1, -1, 0);

    /// <summary>A colour expected at a pixel, or (with no colour) light text pixels expected in a region.</summary>
    public sealed record Probe(string What, int X0, int Y0, int X1, int Y1, int Rgb, int Tolerance)
    {
        public void Check(Image image)
        {
            // The test is for negative values, so black (0) still counts as a colour to compare.
            if (Rgb < 0)
            {
                Assert.True(CountLight(image) > 30, "no light text pixels for the " + What);
                return;
            }

            var c = RL.GetImageColor(image, X0, Y0);
            // Shifting and masking yields one channel each: 0xF5A524 becomes 245, 165, 36. With a
            // tolerance of 12, red may then lie between 233 and 255.
            var (r, g, b) = ((Rgb >> 16) & 0xFF, (Rgb >> 8) & 0xFF, Rgb & 0xFF);
            Assert.True(
                Math.Abs(c.R - r) <= Tolerance && Math.Abs(c.G - g) <= Tolerance && Math.Abs(c.B - b) <= Tolerance,
                What + " at (" + X0 + ", " + Y0 + "): expected about " + r + "," + g + "," + b + ", was " + c.R + "," + c.G + "," + c.B);
        }

        /// <summary>
        /// Replaces the record's generated list of all properties, so a probe prints as its short
        /// label, such as "accent strip".
        /// </summary>
        public override string ToString() => What;

        /// <summary>
        /// X1 and Y1 are exclusive, so a region from 597 to 830 covers 233 columns. A region with
        /// equal corners would count nothing.
        /// </summary>
        private int CountLight(Image image)
        {
            var count = 0;
            for (var y = Y0; y < Y1; y++)
            {
                for (var x = X0; x < X1; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (c.R > 160 && c.G > 160 && c.B > 160)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
    }
}
