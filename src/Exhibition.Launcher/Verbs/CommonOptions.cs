using System.CommandLine;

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
    };

    public void AddTo(Command command)
    {
        command.Options.Add(Data);
        command.Options.Add(Frames);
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
