/*
 * Hashes the seeded accounts' passwords and, at later starts, brings the stored hashes in line
 * with the settings. HashEach serves the first seed as well as a later change of the demo
 * password. Refresh checks one stored hash per group against the configured password and has
 * Rehash rewrite the whole group when it no longer matches, which relies on a group sharing one
 * password. Demo accounts each get their own hash, while load-test accounts share one.
 */
using Exhibition.Backend.Security;
using Exhibition.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Seeding;

/// <summary>Hashes the seeded accounts' passwords and applies a changed password setting to them.</summary>
internal sealed class SeedPasswords
{
    private readonly PasswordHasher hasher;

    public SeedPasswords(PasswordHasher hasher)
    {
        this.hasher = hasher;
    }

    /// <summary>Applies a changed demo or load-test password setting to the accounts seeded with the old one.</summary>
    public bool Refresh(SqliteConnection connection, BackendOptions options, DateTimeOffset now)
    {
        // ToList reads both samples here, one after the other, so the parallel step below does not
        // touch the connection.
        var groups = new[] { (Group: PasswordGroup.Demo, Password: options.DemoPassword), (Group: PasswordGroup.LoadTest, Password: options.LoadTestPassword) }
            .Select(g => (g.Group, g.Password, Sample: SampleHash(connection, g.Group)))
            .ToList();

        // One derivation per group tells whether the setting changed; both run at once to keep restarts quick.
        var changed = new bool[groups.Count];
        // A group without accounts has no sample and counts as unchanged. Each turn writes only
        // its own slot, so no lock is needed.
        Parallel.For(0, groups.Count, i => changed[i] = groups[i].Sample is { } sample && !hasher.Verify(groups[i].Password, sample));

        // Groups are rewritten in turn because they share the connection. Each has its own
        // transaction, so a failure in the second leaves the first applied.
        for (var i = 0; i < groups.Count; i++)
        {
            if (changed[i])
            {
                Rehash(connection, groups[i].Group, groups[i].Password, now);
            }
        }

        return changed.Any(c => c);
    }

    /// <summary>
    /// Takes the account with the lowest id; null means the group has no accounts.
    /// </summary>
    private static string? SampleHash(SqliteConnection connection, PasswordGroup group)
    {
        using var command = connection.Command("SELECT password_hash FROM users WHERE password_group = $group ORDER BY id LIMIT 1").With("$group", group.ToString());
        return command.ExecuteScalar() as string;
    }

    private void Rehash(SqliteConnection connection, PasswordGroup group, string password, DateTimeOffset now)
    {
        var ids = new List<int>();
        using (var command = connection.Command("SELECT id FROM users WHERE password_group = $group").With("$group", group.ToString()))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                ids.Add(reader.GetInt32(0));
            }
        }

        // The slow derivations finish before the transaction begins, which keeps it short.
        var hashes = group == PasswordGroup.LoadTest ? SharedHash(ids, hasher.Hash(password)) : HashEach(ids.Select(id => (id, password)));
        using var transaction = connection.BeginTransaction();
        using var update = connection.Command("UPDATE users SET password_hash = $hash, updated_at = $now WHERE id = $id", transaction);
        var hash = update.Parameters.Add("$hash", SqliteType.Text);
        var userId = update.Parameters.Add("$id", SqliteType.Integer);
        update.With("$now", TimeStamps.Utc(now));
        foreach (var (id, userHash) in hashes)
        {
            hash.Value = userHash;
            userId.Value = id;
            update.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private static Dictionary<int, string> SharedHash(IEnumerable<int> ids, string hash) => ids.ToDictionary(id => id, _ => hash);

    /// <summary>A hash with its own salt for every account, derived in parallel.</summary>
    public Dictionary<int, string> HashEach(IEnumerable<(int Id, string Password)> accounts)
    {
        // The fixed list ties hashes[i] to list[i] whatever order the parallel turns finish in.
        // Ids must be distinct, as ToDictionary throws on a duplicate; DemoSeeder removes repeats
        // beforehand.
        var list = accounts.ToList();
        var hashes = new string[list.Count];
        Parallel.For(0, list.Count, i => hashes[i] = hasher.Hash(list[i].Password));
        return list.Select((a, i) => (a.Id, i)).ToDictionary(p => p.Id, p => hashes[p.i]);
    }
}
