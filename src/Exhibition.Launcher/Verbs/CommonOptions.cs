using System.CommandLine;
using System.CommandLine.Parsing;

namespace Exhibition.Launcher.Verbs;

/// <summary>Options every verb takes; each verb says what its data folder holds.</summary>
public sealed class CommonOptions(string dataDescription)
{
    public const string VerboseName = "--verbose";

    public Option<DirectoryInfo?> Data { get; } = new("--data") { Description = dataDescription, HelpName = "DIR" };

    /// <summary>Every log line; read by the program before the command line is parsed, so it counts from the start.</summary>
    public Option<bool> Verbose { get; } = new(VerboseName)
    {
        Description = "Show every log line, the details too (by default: start-up, sign-in, floors, warnings and errors).",
    };

    /// <summary>A whole number of at least 1; anything else is a usage error, reported like every other one.</summary>
    public Option<int?> Frames { get; } = NumberOptions.OptionalWhole("--frames", "Run this many frames, then exit 0.", 1, int.MaxValue, 60);

    /// <summary>Whether --frames was given; reads no value, so it is safe in a validator when the value is broken.</summary>
    public bool FramesGiven(CommandResult result) => result.GetResult(Frames) is { Implicit: false };

    public void AddTo(Command command)
    {
        command.Options.Add(Data);
        command.Options.Add(Frames);
        command.Options.Add(Verbose);
    }
}
