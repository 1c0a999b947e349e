/*
 * Sets up logging, parses the arguments and runs the chosen verb, whose result becomes the process
 * exit code. Usage errors and missing assets are turned into messages on standard error with their
 * own codes.
 */
using System.CommandLine;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Launcher.Verbs;

namespace Exhibition.Launcher;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything logs: the lines a person needs, or with --verbose every line.
        Log.UseSink(new ConsoleLogSink { MinimumLevel = args.Contains(CommonOptions.VerboseName) ? LogLevel.Debug : LogLevel.Info });
        // Parsing comes after the sink is set, which is why the verbose switch is looked up in the
        // raw arguments above.
        var root = BuildCommandLine();
        var parsed = root.Parse(UsageErrors.WithDefaultVerb(args));
        // A command line with errors ends here, so no verb starts with half-understood options.
        if (parsed.Errors.Count > 0)
        {
            foreach (var message in UsageErrors.Describe(parsed))
            {
                Console.Error.WriteLine(message);
            }

            Console.Error.WriteLine();
            Console.Error.WriteLine("Usage: exhibition [demo|backend|server|client|bots] [options]; exhibition --help for details.");
            return ExitCodes.Usage;
        }

        try
        {
            // The library's own handler is off, as it would otherwise take the AssetException
            // before the catch below could.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (AssetException e)
        {
            Console.Error.WriteLine("exhibition: " + e.Message);
            return ExitCodes.Failure;
        }
    }

    public static RootCommand BuildCommandLine()
    {
        var root = new RootCommand("The shared 3D exhibition: demo, development back end, floor servers, visitor client and load-test bots.");
        root.Subcommands.Add(DemoVerb.Create());
        root.Subcommands.Add(BackendVerb.Create());
        root.Subcommands.Add(ServerVerb.Create());
        root.Subcommands.Add(ClientVerb.Create());
        root.Subcommands.Add(BotsVerb.Create());
        return root;
    }
}
