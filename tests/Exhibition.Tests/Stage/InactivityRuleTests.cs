/*
 * Checks who is watched for inactivity and when the rule asks to disconnect. The timing test feeds
 * the rule fixed frames of half a second, so it needs no real clock and gives the same result on
 * each run.
 */
using Exhibition.Config;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

public sealed class InactivityRuleTests
{
    private const float Timeout = 60f;
    private const float Frame = 0.5f;

    /// <summary>
    /// Both the build and the role count: a visitor is watched in an admin build too, but an admin
    /// in a client build is not.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Client, ClientType.Client, true)]
    [InlineData(BuildType.Admin, ClientType.Client, true)]
    [InlineData(BuildType.Client, ClientType.Admin, false)]
    [InlineData(BuildType.Admin, ClientType.Admin, false)]
    [InlineData(BuildType.Client, ClientType.Assistant, false)]
    [InlineData(BuildType.Server, ClientType.Client, false)]
    public void Only_visitors_of_client_builds_are_watched(BuildType build, ClientType role, bool watched) =>
        Assert.Equal(watched, InactivityRule.AppliesTo(build, (int)role));

    [Theory]
    [InlineData("no input (keys only)", false, true, true)]
    [InlineData("a tap every ten seconds", true, true, false)]
    [InlineData("taps while the window lost the focus", true, false, true)]
    public void Two_minutes_of_frames(string label, bool taps, bool focus, bool disconnected)
    {
        _ = label;
        var rule = new InactivityRule();
        var disconnectedAt = double.NaN;
        // 240 frames of 0.5 seconds make 120 seconds, twice the time-out.
        for (var frame = 0; frame < 240; frame++)
        {
            var time = frame * Frame;
            // Every 20th frame is a tap every 10 seconds, far below the 60 allowed. Without the
            // window's focus the same taps do not reset the count.
            var tap = taps && frame % 20 == 0;
            // The rule keeps answering true once the time is up, so the NaN check holds on to the
            // first such frame.
            if (rule.Step(Timeout, tap, focus, Frame) && double.IsNaN(disconnectedAt))
            {
                disconnectedAt = time;
            }
        }

        Assert.Equal(disconnected, !double.IsNaN(disconnectedAt));
        if (disconnected)
        {
            // The count reaches the time-out after 120 frames; the next frame asks to disconnect, and every one after it.
            Assert.Equal(Timeout, disconnectedAt, 3);
            Assert.True(rule.timeSinceLastInput >= Timeout);
        }
    }
}
