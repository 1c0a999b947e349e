using System.CommandLine;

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

    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "Run this many frames, then exit 0.",
    };

    public void AddTo(Command command)
    {
        command.Options.Add(Data);
        command.Options.Add(Frames);
        command.Options.Add(Verbose);
    }

    public static Option<int?> PositiveFrames(Option<int?> option)
    {
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is <= 0)
            {
                result.AddError("--frames must be at least 1.");
            }
        });
        return option;
    }
}
