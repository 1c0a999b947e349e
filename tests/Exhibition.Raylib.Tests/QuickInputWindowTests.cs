/*
 * Checks that real input events that start and end between two frames still reach the world as one
 * press. The test runs frames by hand, calls xdotool while no frame is running, and then counts
 * over the following frames how often the press is reported and whether it stays held. It needs an
 * X display and the xdotool program.
 */
using System.Diagnostics;
using Exhibition.Engine;
using Exhibition.Engine.Input;
using Exhibition.Raylib.Tests.Fixtures;
using Exhibition.Raylib.Windowing;
using static Exhibition.Raylib.Tests.Fixtures.TestScenes;

namespace Exhibition.Raylib.Tests;

/// <summary>
/// Keys and clicks sent to the window by the X server's test extension (xdotool), pressed and released at once,
/// so that both happen between two frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests(WindowFixture window)
{
    /// <summary>
    /// Frames watched after the event: enough for it to arrive late, and for a key that stays stuck
    /// to be noticed.
    /// </summary>
    private const int FrameLimit = 40;

    [WindowTheory]
    [InlineData("key Return")]
    [InlineData("click 1")]
    public void A_press_and_release_between_two_frames_counts_as_held_for_one_frame(string xdotool)
    {
        // Uses the window's own input device, since a scripted one would bypass the path under
        // test.
        var world = new World(WindowHost.CreateInputDevice());
        Camera(world, Engine.Rendering.Color.Black);
        var downs = 0;
        var heldAfter = 0;
        window.Run(h =>
        {
            h.Show(world);
            h.RunFrame(_ => world.Step(WindowFixture.Frame));
            var corner = Raylib_cs.Raylib.GetWindowPosition();
            // xdotool takes display coordinates, so the window's corner is added to half its size;
            // a click must land inside the window.
            XDoTool("mousemove " + (int)(corner.X + (WindowFixture.Width / 2)) + " " + (int)(corner.Y + (WindowFixture.Height / 2)));
            h.RunFrame(_ => world.Step(WindowFixture.Frame));
            // Returns after xdotool has ended, so press and release are both sent before the next
            // frame polls input.
            XDoTool(xdotool);
            for (var frame = 0; frame < FrameLimit; frame++)
            {
                h.RunFrame(_ =>
                {
                    world.Step(WindowFixture.Frame);
                    var input = world.Input;
                    var down = xdotool.StartsWith("key", StringComparison.Ordinal) ? input.GetKeyDown(Key.Enter) : input.GetMouseButtonDown(MouseButton.Left);
                    var held = xdotool.StartsWith("key", StringComparison.Ordinal) ? input.GetKey(Key.Enter) : input.GetMouseButton(MouseButton.Left);
                    if (down)
                    {
                        downs++;
                    }
                    else if (downs > 0 && held)
                    {
                        // Counts frames after the press in which the input is still held, which
                        // would mean the release was lost.
                        heldAfter++;
                    }
                });
            }
        });
        (world.Input as IDisposable)?.Dispose();

        Assert.Equal(1, downs);
        Assert.Equal(0, heldAfter);
    }

    /// <summary>Runs xdotool on the test display and waits for it: its events are with the X server when it ends.</summary>
    private static void XDoTool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Each word becomes its own argument, so an argument cannot itself contain a space.
        foreach (var argument in arguments.Split(' '))
        {
            start.ArgumentList.Add(argument);
        }

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws Win32Exception when the program cannot be started, for example
            // when it is not installed.
            throw new InvalidOperationException("These tests send keys and clicks with xdotool (./test installs it: apt-get install xdotool).", e);
        }

        using (process)
        {
            Assert.True(process.WaitForExit(10_000), "xdotool " + arguments + " did not end");
            Assert.True(process.ExitCode == 0, "xdotool " + arguments + ": " + process.StandardError.ReadToEnd());
        }
    }
}
