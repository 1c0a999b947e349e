/*
 * Checks that a bad --frames value is refused by all five verbs, first by parsing alone, which is
 * quick and starts no verb, and then once through the real program to see the exit code and usage
 * text.
 */
using Exhibition.Launcher;

namespace Exhibition.Launcher.Tests;

public sealed class CommonOptionsTests
{
    /// <summary>
    /// Five verbs times four values gives 20 cases. "1e3" must fail although it denotes a whole
    /// number, so exponent notation is not accepted. For "-4" the error only has to mention the
    /// option.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFrames()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var verb in new[] { "demo", "backend", "server", "client", "bots" })
        {
            cases.Add(verb, "nope", "--frames takes a whole number");
            cases.Add(verb, "1e3", "--frames takes a whole number");
            cases.Add(verb, "0", "--frames must be at least 1");
            cases.Add(verb, "-4", "--frames");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public void A_frame_count_that_is_not_a_positive_whole_number_is_a_usage_error_on_every_verb(string verb, string frames, string message)
    {
        // --screenshot makes the client and demo validators look at --frames as well.
        string[] extra = verb is "client" or "demo" ? ["--screenshot", "shot.png"] : [];

        var parsed = Program.BuildCommandLine().Parse([verb, "--frames", frames, .. extra]);

        Assert.Contains(parsed.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_program_answers_a_broken_frame_count_with_the_usage_and_exit_2()
    {
        var result = await ExhibitionProcess.RunAsync(null, "client", "--frames", "nope");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage", result.Error);
        Assert.DoesNotContain("Unhandled exception", result.Error);
    }
}
