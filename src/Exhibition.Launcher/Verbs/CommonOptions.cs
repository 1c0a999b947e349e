using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Exhibition.Launcher.Verbs;

/// <summary>Options every verb takes.</summary>
public sealed class CommonOptions
{
    public Option<DirectoryInfo?> Data { get; } = new("--data")
    {
        Description = "The data folder (Settings.json lives here). Default: data/ beside the assets.",
    };

    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "Run this many frames, then exit 0.",
        CustomParser = ParseFrames,
    };

    /// <summary>Whether --frames was given; reads no value, so it is safe in a validator when the value is broken.</summary>
    public bool FramesGiven(CommandResult result) => result.GetResult(Frames) is { Implicit: false };

    public void AddTo(Command command)
    {
        command.Options.Add(Data);
        command.Options.Add(Frames);
    }

    /// <summary>A whole number of at least 1; anything else is a usage error, reported like every other one.</summary>
    private static int? ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
        {
            result.AddError("--frames takes a whole number of frames, such as --frames 60; \"" + text + "\" is not one.");
            return null;
        }

        if (frames < 1)
        {
            result.AddError("--frames must be at least 1.");
            return null;
        }

        return frames;
    }
}
