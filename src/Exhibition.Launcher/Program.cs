using System.CommandLine;
using Exhibition.Config;
using Exhibition.Launcher.Verbs;

namespace Exhibition.Launcher;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = BuildCommandLine();
        var parsed = root.Parse(args.Length == 0 ? ["demo"] : args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }

            Console.Error.WriteLine();
            Console.Error.WriteLine("Usage: exhibition [demo|backend|server|client|bots] [options]; exhibition --help for details.");
            return ExitCodes.Usage;
        }

        try
        {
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
