using System.CommandLine;

namespace Exhibition.Launcher.Verbs;

/// <summary>Verbs whose programs are not part of this build yet: they say so and fail.</summary>
public static class PendingVerbs
{
    public static Command Create(string name, string description, string missing, params Option[] options)
    {
        var common = new CommonOptions();
        var command = new Command(name, description);
        foreach (var option in options)
        {
            command.Options.Add(option);
        }

        common.AddTo(command);
        command.SetAction(_ =>
        {
            Console.Error.WriteLine("exhibition " + name + ": not available yet - " + missing);
            return ExitCodes.NotAvailable;
        });
        return command;
    }
}
