using Exhibition.Backend.Security;
using Exhibition.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Seeding;

/// <summary>What one start did to the stored data.</summary>
public sealed record SeedReport(bool SeededUsers, IReadOnlyList<int> SeededFloors, bool PasswordsRehashed, TimeSpan ScheduleShift, TimeSpan Elapsed)
{
    public bool SeededAnything => SeededUsers || SeededFloors.Count > 0;
}

/// <summary>
/// Fills a new data base with the demo exhibition and keeps an existing one in step with the settings:
/// floors added to the options get their content, changed passwords are applied, and the seeded
/// meetings move with the server's start so that one is always running.
/// </summary>
internal sealed class DemoSeeder
{
    // Key of the shared load-test hash among the per-account hashes; no account has a negative id.
    private const int LoadTestHashKey = -1;

    private readonly BackendDatabase database;
    private readonly SeedPasswords passwords;
    private readonly BackendOptions options;

    public DemoSeeder(BackendDatabase database, PasswordHasher hasher, BackendOptions options)
    {
        this.database = database;
        passwords = new SeedPasswords(hasher);
        this.options = options;
    }

    public SeedReport Run()
    {
        var started = options.Clock.GetTimestamp();
        using var connection = database.Open();
        Schema.Migrate(connection);

        var now = options.Clock.GetUtcNow();
        var anchor = ScheduleAnchor.Anchor(options.Clock.GetLocalNow());
        var shift = ScheduleAnchor.MoveSchedule(connection, anchor);

        var seedUsers = SettingsStore.Get(connection, SettingsStore.SeededKey) is null;
        var existing = ExistingFloors(connection);
        var floorsToSeed = Enumerable.Range(1, options.Floors).Where(f => !existing.Contains(f)).Select(DemoPlan.Floor).ToList();

        // All derivations of this start in one parallel batch: they are most of the seed's time.
        var users = seedUsers ? DemoPlan.Users(0) : [];
        var demoIds = users.Where(u => u.PasswordGroup == PasswordGroup.Demo).Select(u => u.Id)
            .Concat(floorsToSeed.SelectMany(f => DemoPlan.AssistantsOf(f.Number)).Select(u => u.Id))
            .Distinct()
            .Select(id => (id, options.DemoPassword));

        // One derivation shared by all load-test accounts: 1,000 derivations would take minutes, and the
        // accounts exist only to be signed in by the bots with one known password.
        var hashes = passwords.HashEach(seedUsers ? demoIds.Append((LoadTestHashKey, options.LoadTestPassword)) : demoIds);
        if (seedUsers)
        {
            SeedUsers(connection, users, hashes, now);
        }

        foreach (var floor in floorsToSeed)
        {
            FloorSeeder.Seed(connection, floor, hashes, anchor, now);
        }

        var seededUsers = seedUsers;
        var seededFloors = floorsToSeed.Select(f => f.Number).ToList();
        var rehashed = !seededUsers && passwords.Refresh(connection, options, now);
        return new SeedReport(seededUsers, seededFloors, rehashed, shift, options.Clock.GetElapsedTime(started));
    }

    private static HashSet<int> ExistingFloors(SqliteConnection connection)
    {
        using var command = connection.Command("SELECT number FROM floors");
        using var reader = command.ExecuteReader();
        var floors = new HashSet<int>();
        while (reader.Read())
        {
            floors.Add(reader.GetInt32(0));
        }

        return floors;
    }

    private static void SeedUsers(SqliteConnection connection, IReadOnlyList<PlannedUser> users, Dictionary<int, string> hashes, DateTimeOffset now)
    {
        using var transaction = connection.BeginTransaction();
        using var insert = SeedRows.UserInsert(connection, transaction);
        using var character = SeedRows.CharacterInsert(connection, transaction);
        using var token = SeedRows.TokenInsert(connection, transaction);
        foreach (var user in users)
        {
            var hash = hashes[user.PasswordGroup == PasswordGroup.Demo ? user.Id : LoadTestHashKey];
            SeedRows.InsertUser(insert, character, token, user, hash, now);
        }

        SettingsStore.Set(connection, SettingsStore.SeededKey, TimeStamps.Utc(now), transaction);
        transaction.Commit();
    }
}
