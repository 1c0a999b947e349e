using System.CommandLine;
using System.CommandLine.Parsing;

namespace Exhibition.Launcher.Verbs;

/// <summary>
/// What a command line that does not parse is told: each message names what was typed and the option or verb to
/// use. Words and options the parser did not know get messages of their own (listing what the verb takes); the
/// options' own checks say what is wrong with a value.
/// </summary>
public static class UsageErrors
{
    public const string DefaultVerb = "demo";

    public static readonly string[] Verbs = ["demo", "backend", "server", "client", "bots"];

    private static readonly string[] RootWords = ["-h", "-?", "--help", "--version"];

    /// <summary>The arguments with the default verb put first when they start with an option rather than a verb.</summary>
    public static string[] WithDefaultVerb(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            return [DefaultVerb];
        }

        return args[0].StartsWith('-') && !RootWords.Contains(args[0]) ? [DefaultVerb, .. args] : args;
    }

    public static IReadOnlyList<string> Describe(ParseResult parsed)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        var command = parsed.CommandResult.Command;
        var unmatched = parsed.UnmatchedTokens;
        if (command is RootCommand)
        {
            var word = unmatched.Count > 0 ? unmatched[0] : null;
            return [(word is null ? "exhibition: no verb was named" : "exhibition: \"" + word + "\" is not a verb")
                + "; the verbs are demo (the one used when none is named), backend, server, client and bots. exhibition --help says what they do."];
        }

        var messages = new List<string>();
        foreach (var token in unmatched)
        {
            messages.Add(token.StartsWith('-')
                ? Prefix(command) + token + " is not an option of " + command.Name + "; its options are " + OptionNames(command) + ". exhibition " + command.Name + " --help says what they do."
                : Prefix(command) + "\"" + token + "\" is neither an option of " + command.Name + " nor the value of one; its options are " + OptionNames(command) + ".");
        }

        foreach (var error in parsed.Errors)
        {
            // The parser's own line about each unknown word is replaced by the ones above.
            if (error.SymbolResult is CommandResult && unmatched.Any(t => error.Message.Contains("'" + t + "'", StringComparison.Ordinal)))
            {
                continue;
            }

            messages.Add(Prefix(command) + error.Message);
        }

        return messages;
    }

    private static string Prefix(Command command) => "exhibition " + command.Name + ": ";

    private static string OptionNames(Command command) =>
        string.Join(", ", command.Options.Where(o => !o.Hidden && o.Name is not ("--help" or "-h" or "-?")).Select(o => o.Name));
}
