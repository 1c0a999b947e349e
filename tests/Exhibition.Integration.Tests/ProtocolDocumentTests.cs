/*
 * Compares the tables of protocol.md with what the running code registers, so the page cannot
 * drift from the protocol unnoticed. One test starts a floor with a single visitor and passes the
 * registered handlers, remote functions and avatar components to CheckMessages, CheckCalls and
 * CheckAvatar; the other compares the appearance ranges with the wardrobe and needs no server. The
 * three checks add to a shared list of problems instead of asserting, so one run reports the
 * differences together. Messages and calls are compared in both directions: rows without code, and
 * code without a row.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Exhibition.Avatar;
using Exhibition.Config;
using Exhibition.Net;
using Exhibition.Networking.Core;
using Exhibition.Networking.Messages;

namespace Exhibition.Integration.Tests;

/// <summary>
/// docs/protocol.md against the code: its message table against the handlers a running floor server and a joined
/// client registered, its call table against the functions the networked behaviours of the floor registered, the
/// avatar's component table against the spawned avatar, and the appearance ranges against the wardrobe. A failure
/// lists every row that differs and how, with the row the code implies where one is missing.
/// </summary>
public sealed partial class ProtocolDocumentTests
{
    /// <summary>
    /// RowsUnder is given the whole header line to find a table by, so a column renamed in the page
    /// must be renamed here as well.
    /// </summary>
    private const string MessageHeader = "| Message | id | Direction | Needs authentication |";
    private const string CallHeader = "| Call | id | Behaviour | Kind | Arguments | Served |";
    private const string ComponentHeader = "| Index | Behaviour |";
    private const string AppearanceHeader = "| Field | gender 0 (male) | gender 1 (female) |";

    /// <summary>
    /// Read in both directions: ArgumentTypes turns the page's word into a type and Term turns a
    /// type back into the word. Each type should therefore appear once, and a call with a new
    /// argument type needs an entry here.
    /// </summary>
    private static readonly Dictionary<string, Type> ArgumentTerms = new(StringComparer.Ordinal)
    {
        ["reference"] = typeof(NetworkIdentity),
        ["string"] = typeof(string),
        ["boolean"] = typeof(bool),
        ["packed integer"] = typeof(int),
    };

    /// <summary>
    /// Keyed by the kind and by whether the caller must own the object. A pair that is not listed,
    /// such as a Rpc that requires the owner, makes the lookup throw, so a new combination needs a
    /// term first.
    /// </summary>
    private static readonly Dictionary<(RemoteCallKind, bool), string> KindTerms = new()
    {
        [(RemoteCallKind.Command, true)] = "command",
        [(RemoteCallKind.Command, false)] = "command from any client",
        [(RemoteCallKind.TargetRpc, false)] = "to one client",
        [(RemoteCallKind.Rpc, false)] = "to all clients",
    };

    [Fact]
    public async Task The_message_call_and_avatar_tables_match_what_a_running_floor_registers()
    {
        await using var floor = await FloorHarness.StartAsync();
        var client = await floor.JoinAsync(FloorHarness.VisitorEmail(0));
        var server = floor.Server.Manager.Server!;
        var page = MarkdownDoc.Load("protocol.md");
        var problems = new List<string>();

        CheckMessages(page, server.Handlers.Registered, client.Manager.Client!.Handlers.Registered, problems);
        // Turned into a list because it is walked twice, for the calls and for the avatar.
        var identities = server.Spawned.Values.ToList();
        CheckCalls(page, identities.SelectMany(i => i.Behaviours), problems);
        // Exactly one visitor has joined, so Single holds; a second visitor in this test would
        // make it throw.
        var avatar = identities.Single(i => i.AssetId == AvatarTemplate.AssetId);
        CheckAvatar(page, avatar.Behaviours, problems);

        Assert.True(problems.Count == 0, page.Name + " and the code differ:\n- " + string.Join("\n- ", problems));
    }

    [Fact]
    public void The_appearance_ranges_are_the_wardrobe_s()
    {
        var repo = MasterAvatarRepo.Load(new AssetLoader(RepositoryAssets.Folder));
        var male = repo.MaleRepo;
        var female = repo.FemaleRepo;
        // The number of choices for each field. Null for the female count means the field has no
        // range for that gender, which the page must show with something other than a range.
        var counts = new Dictionary<string, (int Male, int? Female)>(StringComparer.Ordinal)
        {
            ["Hair"] = (male.HairRepo.Count, female.HairRepo.Count),
            ["Face"] = (male.FaceRepo.Count, female.FaceRepo.Count),
            ["FacialHair"] = (male.FacialHairRepo.Count, null),
            ["Shirt"] = (male.ShirtRepo.Count, female.ShirtRepo.Count),
            ["Pants"] = (male.PantsRepo.Count, female.PantsRepo.Count),
            ["Shose"] = (male.ShoseRepo.Count, female.ShoseRepo.Count),
        };
        var page = MarkdownDoc.Load("protocol.md");
        // A field listed twice in the page makes ToDictionary throw.
        var rows = page.RowsUnder(AppearanceHeader).ToDictionary(r => r[0], StringComparer.Ordinal);

        // Compares the sets of field names first, so the lookups by field below cannot miss.
        Assert.Equal(counts.Keys.Order(StringComparer.Ordinal), rows.Keys.Order(StringComparer.Ordinal));
        foreach (var (field, (maleCount, femaleCount)) in counts)
        {
            // Range gives a count and not the last index: with 5 entries the cell must read "0 …
            // 4". An unreadable cell gives null, which equals no count and so fails.
            Assert.True(Range(rows[field][1]) == maleCount, page.Name + ": " + field + " for gender 0 says \"" + rows[field][1] + "\"; the wardrobe has 0 … " + (maleCount - 1));
            // For a field without female choices both sides are null, which counts as equal, so a
            // cell that is not a range passes.
            Assert.True(Range(rows[field][2]) == femaleCount, page.Name + ": " + field + " for gender 1 says \"" + rows[field][2] + "\"; the wardrobe has " + (femaleCount is { } c ? "0 … " + (c - 1) : "none"));
        }
    }

    private static void CheckMessages(MarkdownDoc page, IEnumerable<RegisteredMessage> onServer, IEnumerable<RegisteredMessage> onClient, List<string> problems)
    {
        // Keyed by the bare type name, which is also what the page lists and what the message id
        // is computed from.
        var server = onServer.ToDictionary(m => m.Type.Name, StringComparer.Ordinal);
        var client = onClient.ToDictionary(m => m.Type.Name, StringComparer.Ordinal);
        var documented = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in page.RowsUnder(MessageHeader))
        {
            var name = row[0].Trim('`');
            documented.Add(name);
            // Checked before the handlers are looked up, so a wrong id is also reported for a
            // message that nobody handles.
            CheckId("message", name, row[1], StableHash.MessageId(name), problems);
            server.TryGetValue(name, out var atServer);
            client.TryGetValue(name, out var atClient);
            if (atServer is null && atClient is null)
            {
                problems.Add("message row `" + name + "`: neither the server nor the client handles a message of that name; remove the row or register it");
                continue;
            }

            var direction = Direction(atServer, atClient);
            if (row[2] != direction)
            {
                problems.Add("message row `" + name + "`: Direction says \"" + row[2] + "\" but the code handles it " + direction + " (the receiving side registers the handler)");
            }

            if (atServer is not null && atClient is not null && atServer.RequiresAuthentication != atClient.RequiresAuthentication)
            {
                problems.Add("message row `" + name + "`: the server and the client disagree on whether it needs authentication");
            }

            // The server's answer is taken when both sides handle the message; a disagreement
            // between them has already been reported above.
            var auth = YesNo((atServer ?? atClient)!.RequiresAuthentication);
            if (row[3] != auth)
            {
                problems.Add("message row `" + name + "`: Needs authentication says \"" + row[3] + "\" but the code says \"" + auth + "\"");
            }
        }

        // Union names a message handled on both sides just once, and the ordinal sort keeps the
        // report in a stable order.
        foreach (var name in server.Keys.Union(client.Keys).Where(n => !documented.Contains(n)).Order(StringComparer.Ordinal))
        {
            var message = server.GetValueOrDefault(name) ?? client[name];
            problems.Add("message `" + name + "` is handled by the code but has no row; add: | `" + name + "` | " + Hex(message.Id) + " | "
                + Direction(server.GetValueOrDefault(name), client.GetValueOrDefault(name)) + " | " + YesNo(message.RequiresAuthentication) + " |");
        }
    }

    private static void CheckCalls(MarkdownDoc page, IEnumerable<NetworkBehaviour> behaviours, List<string> problems)
    {
        var spawned = behaviours.Select(b => b.GetType()).ToHashSet();
        var registered = new Dictionary<(string Behaviour, string Call), RemoteFunction>();
        foreach (var type in spawned)
        {
            // One instance stands for its type, on the premise that instances of a type register
            // the same functions.
            var behaviour = behaviours.First(b => b.GetType() == type);
            foreach (var function in behaviour.RemoteFunctions)
            {
                // The behaviour is part of the key, so two behaviours may have a call of the same
                // name.
                registered[(type.Name, function.Name)] = function;
            }
        }

        // Functions are read from instances, so a type that was not spawned cannot be checked. It
        // is reported, as its calls would otherwise go unchecked in silence.
        foreach (var type in NetworkedBehaviourTypes().Where(t => !spawned.Contains(t)))
        {
            problems.Add("`" + type.Name + "` is a networked behaviour but a floor with one visitor spawned none, so this test cannot read its calls: spawn it in the hall, or teach the test where to find one");
        }

        var served = new HashSet<(string, string)>();
        foreach (var row in page.RowsUnder(CallHeader))
        {
            var name = row[0].Trim('`');
            var behaviour = row[2].Trim('`');
            var label = "call row `" + name + "` on `" + behaviour + "`";
            CheckId("call", name, row[1], StableHash.FunctionId(name), problems);
            registered.TryGetValue((behaviour, name), out var function);
            // Such a row is correct only while the call is unregistered. It is not added to
            // served, so once the call is registered it is reported here and again in the last
            // loop.
            if (row[5] == "not yet")
            {
                if (function is not null)
                {
                    problems.Add(label + ": it is registered now; set Served to \"yes\" and check its kind and arguments");
                }

                continue;
            }

            if (row[5] != "yes")
            {
                problems.Add(label + ": Served must be \"yes\" or \"not yet\", not \"" + row[5] + "\"");
                continue;
            }

            // Recorded before the kind and arguments are compared, so a row with mistakes is
            // reported for those and not also as missing.
            served.Add((behaviour, name));
            if (function is null)
            {
                problems.Add(label + ": Served says \"yes\" but `" + behaviour + "` registers no call of that name; mark it \"not yet\" or register it");
                continue;
            }

            var kind = KindTerms[(function.Kind, function.RequiresOwner)];
            if (row[3] != kind)
            {
                problems.Add(label + ": Kind says \"" + row[3] + "\" but the code registers it as \"" + kind + "\"");
            }

            // Null means the cell could not be read and has been reported already. Otherwise types
            // are compared in order, so "a (string), b (boolean)" does not match a call that takes
            // a boolean and then a string.
            var documented = ArgumentTypes(row[4], label, problems);
            if (documented is not null && !documented.SequenceEqual(function.Arguments))
            {
                problems.Add(label + ": Arguments say \"" + row[4] + "\" but the code takes (" + string.Join(", ", function.Arguments.Select(Term)) + ")");
            }
        }

        // Prints a row ready to paste, with placeholder names because the code knows only the
        // types: "argument1 (string), argument2 (boolean)".
        foreach (var ((behaviour, name), function) in registered.Where(r => !served.Contains(r.Key)).OrderBy(r => r.Key.Behaviour, StringComparer.Ordinal).ThenBy(r => r.Key.Call, StringComparer.Ordinal))
        {
            var arguments = function.Arguments.Count == 0 ? "none" : string.Join(", ", function.Arguments.Select((t, i) => "argument" + (i + 1) + " (" + Term(t) + ")"));
            problems.Add("call `" + name + "` of `" + behaviour + "` is registered but has no served row; add (naming the arguments): | `" + name + "` | " + Hex(function.Id) + " | `" + behaviour + "` | "
                + KindTerms[(function.Kind, function.RequiresOwner)] + " | " + arguments + " | yes |");
        }
    }

    /// <summary>
    /// Position matters as well as presence, because a CommandMessage addresses its behaviour by
    /// component index.
    /// </summary>
    private static void CheckAvatar(MarkdownDoc page, IReadOnlyList<NetworkBehaviour> behaviours, List<string> problems)
    {
        var rows = page.RowsUnder(ComponentHeader);
        var documented = rows.Select(r => r[1].Trim('`')).ToList();
        var actual = behaviours.Select(b => b.GetType().Name).ToList();
        // Runs to the end of the longer list. With 5 rows and 6 behaviours, the round for index 5
        // compares "no row" with the sixth behaviour and reports it.
        for (var i = 0; i < Math.Max(documented.Count, actual.Count); i++)
        {
            var doc = i < documented.Count ? "`" + documented[i] + "`" : "no row";
            var code = i < actual.Count ? "`" + actual[i] + "`" : "nothing";
            // A row is also wrong when its names agree but its index cell does not equal its
            // position counted from 0.
            if (doc != code || (i < rows.Count && rows[i][0] != i.ToString(CultureInfo.InvariantCulture)))
            {
                problems.Add("avatar component " + i + ": the table has " + doc + (i < rows.Count ? " at index " + rows[i][0] : string.Empty) + " but the spawned avatar has " + code);
            }
        }
    }

    /// <summary>
    /// Searches the assembly of the base class and the one that holds AvatarNetwork; a behaviour
    /// declared in a third assembly would need that assembly added here.
    /// </summary>
    private static IEnumerable<Type> NetworkedBehaviourTypes() =>
        new[] { typeof(NetworkBehaviour).Assembly, typeof(AvatarNetwork).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(NetworkBehaviour)) && !t.IsAbstract);

    /// <summary>
    /// An empty list means the page says "none"; null means an argument was unreadable and has been
    /// added to problems. Callers must keep the two apart.
    /// </summary>
    private static List<Type>? ArgumentTypes(string cell, string label, List<string> problems)
    {
        if (cell == "none")
        {
            return [];
        }

        var types = new List<Type>();
        // Commas separate arguments, so an argument's name in the page cannot contain one.
        foreach (var part in cell.Split(',', StringSplitOptions.TrimEntries))
        {
            var match = ArgumentForm().Match(part);
            if (!match.Success || !ArgumentTerms.TryGetValue(match.Groups[1].Value, out var type))
            {
                problems.Add(label + ": the argument \"" + part + "\" is not \"name (type)\" with a type of " + string.Join(", ", ArgumentTerms.Keys));
                return null;
            }

            types.Add(type);
        }

        return types;
    }

    /// <summary>
    /// Letter case in the hexadecimal digits is ignored, but the 0x prefix and all four digits are
    /// required.
    /// </summary>
    private static void CheckId(string what, string name, string cell, ushort id, List<string> problems)
    {
        if (!cell.Equals(Hex(id), StringComparison.OrdinalIgnoreCase))
        {
            problems.Add(what + " row `" + name + "`: id " + cell + " but the fold of its name is " + Hex(id));
        }
    }

    /// <summary>
    /// The side that has the handler is the receiver, so a handler on the server alone means client
    /// to server. Callers must pass at least one handler, because two nulls would fall into the
    /// last arm.
    /// </summary>
    private static string Direction(RegisteredMessage? atServer, RegisteredMessage? atClient) =>
        (atServer, atClient) switch
        {
            (not null, not null) => "both",
            (not null, null) => "client → server",
            _ => "server → client",
        };

    /// <summary>
    /// Turns the last index into a count, so "0 … 11" gives 12. A cell of another form gives null,
    /// which the caller compares with a missing range.
    /// </summary>
    private static int? Range(string cell)
    {
        var match = RangeForm().Match(cell);
        return match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) + 1 : null;
    }

    /// <summary>
    /// Throws for a type without an entry in ArgumentTerms, which stops the test and does not add
    /// to the list of problems.
    /// </summary>
    private static string Term(Type type) => ArgumentTerms.First(t => t.Value == type).Key;

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <summary>
    /// Always four upper-case digits, so 26 becomes 0x001A, the form expected in the page.
    /// </summary>
    private static string Hex(ushort id) => "0x" + id.ToString("X4", CultureInfo.InvariantCulture);

    /// <summary>
    /// Captures the lower-case words in the closing parentheses: "the name (packed integer)" gives
    /// "packed integer". There must be a name and a space before them and nothing after.
    /// </summary>
    [GeneratedRegex(@"^\S.* \(([a-z ]+)\)$")]
    private static partial Regex ArgumentForm();

    /// <summary>
    /// Matches the single ellipsis character with a space on each side; three full stops or a range
    /// starting at 1 do not count as a range.
    /// </summary>
    [GeneratedRegex(@"^0 … (\d+)$")]
    private static partial Regex RangeForm();
}
