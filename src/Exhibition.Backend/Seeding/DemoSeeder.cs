using System.Diagnostics;
using System.Globalization;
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
    private readonly PasswordHasher hasher;
    private readonly BackendOptions options;

    public DemoSeeder(BackendDatabase database, PasswordHasher hasher, BackendOptions options)
    {
        this.database = database;
        this.hasher = hasher;
        this.options = options;
    }

    public SeedReport Run()
    {
        var watch = Stopwatch.StartNew();
        using var connection = database.Open();
        Schema.Migrate(connection);

        var now = options.Clock.GetUtcNow();
        var anchor = Anchor(options.Clock.GetLocalNow());
        var shift = MoveSchedule(connection, anchor);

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
        var hashes = HashEach(seedUsers ? demoIds.Append((LoadTestHashKey, options.LoadTestPassword)) : demoIds);
        if (seedUsers)
        {
            SeedUsers(connection, users, hashes, now);
        }

        foreach (var floor in floorsToSeed)
        {
            SeedFloor(connection, floor, hashes, anchor, now);
        }

        var seededUsers = seedUsers;
        var seededFloors = floorsToSeed.Select(f => f.Number).ToList();
        var rehashed = !seededUsers && RefreshPasswords(connection, now);
        return new SeedReport(seededUsers, seededFloors, rehashed, shift, watch.Elapsed);
    }

    /// <summary>The schedule's anchor: the start's local time to the minute, so meeting times read well.</summary>
    internal static DateTime Anchor(DateTimeOffset localNow)
    {
        var local = localNow.DateTime;
        return new DateTime(local.Year, local.Month, local.Day, local.Hour, local.Minute, 0, DateTimeKind.Unspecified);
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

    /// <summary>Shifts the seeded reservations by the time since the last start; returns the shift.</summary>
    private static TimeSpan MoveSchedule(SqliteConnection connection, DateTime anchor)
    {
        var text = SettingsStore.Get(connection, SettingsStore.ScheduleAnchorKey);
        var shift = TimeSpan.Zero;
        using var transaction = connection.BeginTransaction();
        if (text is not null && TimeStamps.TryParseMeeting(text, out var previous) && previous != anchor)
        {
            shift = anchor - previous;
            var rows = new List<(int Id, string From, string To)>();
            using (var select = connection.Command("SELECT id, date_from, date_to FROM meeting_reservations WHERE seeded = 1", transaction))
            using (var reader = select.ExecuteReader())
            {
                while (reader.Read())
                {
                    rows.Add((reader.GetInt32(0), reader.GetString(1), reader.GetString(2)));
                }
            }

            using var update = connection.Command("UPDATE meeting_reservations SET date_from = $from, date_to = $to WHERE id = $id", transaction);
            var from = update.Parameters.Add("$from", SqliteType.Text);
            var to = update.Parameters.Add("$to", SqliteType.Text);
            var id = update.Parameters.Add("$id", SqliteType.Integer);
            foreach (var row in rows)
            {
                if (TimeStamps.TryParseMeeting(row.From, out var start) && TimeStamps.TryParseMeeting(row.To, out var end))
                {
                    from.Value = TimeStamps.Meeting(start + shift);
                    to.Value = TimeStamps.Meeting(end + shift);
                    id.Value = row.Id;
                    update.ExecuteNonQuery();
                }
            }
        }

        SettingsStore.Set(connection, SettingsStore.ScheduleAnchorKey, TimeStamps.Meeting(anchor), transaction);
        transaction.Commit();
        return shift;
    }

    private static void SeedUsers(SqliteConnection connection, IReadOnlyList<PlannedUser> users, Dictionary<int, string> hashes, DateTimeOffset now)
    {
        using var transaction = connection.BeginTransaction();
        using var insert = UserInsert(connection, transaction);
        using var character = CharacterInsert(connection, transaction);
        using var token = TokenInsert(connection, transaction);
        foreach (var user in users)
        {
            var hash = hashes[user.PasswordGroup == PasswordGroup.Demo ? user.Id : LoadTestHashKey];
            InsertUser(insert, character, token, user, hash, now);
        }

        SettingsStore.Set(connection, SettingsStore.SeededKey, TimeStamps.Utc(now), transaction);
        transaction.Commit();
    }

    private static void SeedFloor(SqliteConnection connection, PlannedFloor floor, Dictionary<int, string> hashes, DateTime anchor, DateTimeOffset now)
    {
        var assistants = DemoPlan.AssistantsOf(floor.Number);
        var stamp = TimeStamps.Utc(now);

        using var transaction = connection.BeginTransaction();
        using (var insert = UserInsert(connection, transaction))
        using (var character = CharacterInsert(connection, transaction))
        using (var token = TokenInsert(connection, transaction))
        {
            foreach (var assistant in assistants)
            {
                if (!UserExists(connection, transaction, assistant.Id))
                {
                    InsertUser(insert, character, token, assistant, hashes[assistant.Id], now);
                }
            }
        }

        using (var command = connection.Command("INSERT INTO floors (number, name) VALUES ($n, $name)", transaction))
        {
            command.With("$n", floor.Number).With("$name", floor.Name).ExecuteNonQuery();
        }

        foreach (var booth in floor.Booths)
        {
            InsertBooth(connection, transaction, booth);
        }

        foreach (var banner in floor.Banners)
        {
            using var command = connection.Command(
                "INSERT INTO theme_banners (floor, location, theme_id, banner, link, image, created_at, updated_at, deleted_at) "
                + "VALUES ($floor, $location, $theme, $banner, $link, $image, $now, $now, NULL)", transaction);
            command.With("$floor", floor.Number).With("$location", banner.Location).With("$theme", floor.Number)
                .With("$banner", banner.Banner).With("$link", banner.Link).With("$image", banner.Banner).With("$now", stamp)
                .ExecuteNonQuery();
        }

        foreach (var image in floor.Images)
        {
            using var command = connection.Command("INSERT INTO theme_images (floor, location, image, link) VALUES ($floor, $location, $image, $link)", transaction);
            command.With("$floor", floor.Number).With("$location", image.Location).With("$image", image.Image).With("$link", image.Link).ExecuteNonQuery();
        }

        foreach (var video in floor.Videos)
        {
            using var command = connection.Command("INSERT INTO theme_videos (floor, location, video, thumbnail_url) VALUES ($floor, $location, $video, $thumb)", transaction);
            command.With("$floor", floor.Number).With("$location", video.Location).With("$video", video.Video).With("$thumb", video.Thumbnail).ExecuteNonQuery();
        }

        var reservationIds = new Dictionary<(int Room, int Index), long>();
        foreach (var room in floor.Rooms)
        {
            long roomId;
            using (var command = connection.Command(
                "INSERT INTO meeting_rooms (floor, location, title, description, speaker) VALUES ($floor, $location, $title, $description, $speaker) RETURNING id", transaction))
            {
                roomId = (long)command.With("$floor", floor.Number).With("$location", room.Location).With("$title", room.Title)
                    .With("$description", room.Description).With("$speaker", room.Speaker).ExecuteScalar()!;
            }

            for (var i = 0; i < room.Reservations.Count; i++)
            {
                var reservation = room.Reservations[i];
                using var command = connection.Command(
                    "INSERT INTO meeting_reservations (room_id, date_from, date_to, title, description, zoom_link, seeded) "
                    + "VALUES ($room, $from, $to, $title, $description, $link, 1) RETURNING id", transaction);
                reservationIds[(room.Place, i)] = (long)command.With("$room", roomId)
                    .With("$from", TimeStamps.Meeting(anchor.AddMinutes(reservation.StartMinutes)))
                    .With("$to", TimeStamps.Meeting(anchor.AddMinutes(reservation.EndMinutes)))
                    .With("$title", reservation.Title).With("$description", reservation.Subject).With("$link", reservation.ZoomLink)
                    .ExecuteScalar()!;
            }
        }

        foreach (var join in DemoPlan.Joins().Where(j => j.Floor == floor.Number))
        {
            if (reservationIds.TryGetValue((join.RoomPlace, join.ReservationIndex), out var reservationId) && UserExists(connection, transaction, join.UserId))
            {
                using var command = connection.Command(
                    "INSERT OR IGNORE INTO meeting_joins (user_id, reservation_id, created_at) VALUES ($user, $reservation, $now)", transaction);
                command.With("$user", join.UserId).With("$reservation", reservationId).With("$now", stamp).ExecuteNonQuery();
            }
        }

        using (var command = connection.Command(
            "INSERT INTO floor_user_counts (floor, user_count, updated_at) VALUES ($floor, 0, $now) ON CONFLICT (floor) DO NOTHING", transaction))
        {
            command.With("$floor", floor.Number).With("$now", stamp).ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private static void InsertBooth(SqliteConnection connection, SqliteTransaction transaction, PlannedBooth booth)
    {
        long boothId;
        using (var command = connection.Command(
            "INSERT INTO booths (floor, location, booth_type_id, theme_id, dimension, title, description, website, email, tel_no, mobile_no, logo, jitsi_room_name, user_id, assistance_id) "
            + "VALUES ($floor, $location, $type, $theme, $dimension, $title, $description, $website, $email, $tel, $mobile, $logo, $jitsi, $user, $assistant) RETURNING id",
            transaction))
        {
            var number = booth.Location.ToString("0000", CultureInfo.InvariantCulture);
            boothId = (long)command.With("$floor", booth.Floor).With("$location", booth.Location).With("$type", (int)booth.Type).With("$theme", booth.Floor)
                .With("$dimension", Dimension(booth.Type)).With("$title", booth.Company.Name).With("$description", booth.Company.Description)
                .With("$website", booth.Website).With("$email", "info@" + booth.Company.Slug + ".example")
                .With("$tel", "+1 555 01" + number[^2..]).With("$mobile", "+1 555 02" + number[^2..])
                .With("$logo", booth.Logo).With("$jitsi", booth.JitsiRoomName).With("$user", booth.AssistantId).With("$assistant", booth.AssistantId)
                .ExecuteScalar()!;
        }

        using (var command = connection.Command("INSERT INTO booth_images (booth_id, position, image) VALUES ($booth, $position, $image)", transaction))
        {
            var position = command.Parameters.Add("$position", SqliteType.Integer);
            var image = command.Parameters.Add("$image", SqliteType.Text);
            command.With("$booth", boothId);
            for (var i = 0; i < booth.Images.Count; i++)
            {
                position.Value = i + 1;
                image.Value = booth.Images[i];
                command.ExecuteNonQuery();
            }
        }

        if (booth.Video is not null)
        {
            using var command = connection.Command("INSERT INTO booth_videos (booth_id, video, thumbnail_url) VALUES ($booth, $video, $thumb)", transaction);
            command.With("$booth", boothId).With("$video", booth.Video).With("$thumb", booth.VideoThumbnail).ExecuteNonQuery();
        }

        foreach (var product in booth.Products)
        {
            using var command = connection.Command(
                "INSERT INTO product_placements (booth_id, drawer_number, position, image, url, description) VALUES ($booth, $drawer, $position, $image, $url, $description)",
                transaction);
            command.With("$booth", boothId).With("$drawer", product.Drawer).With("$position", product.Position).With("$image", product.Image)
                .With("$url", product.Url).With("$description", product.Description).ExecuteNonQuery();
        }
    }

    /// <summary>Applies a changed demo or load-test password setting to the accounts seeded with the old one.</summary>
    private bool RefreshPasswords(SqliteConnection connection, DateTimeOffset now)
    {
        var groups = new[] { (Group: PasswordGroup.Demo, Password: options.DemoPassword), (Group: PasswordGroup.LoadTest, Password: options.LoadTestPassword) }
            .Select(g => (g.Group, g.Password, Sample: SampleHash(connection, g.Group)))
            .ToList();

        // One derivation per group tells whether the setting changed; both run at once to keep restarts quick.
        var changed = new bool[groups.Count];
        Parallel.For(0, groups.Count, i => changed[i] = groups[i].Sample is { } sample && !hasher.Verify(groups[i].Password, sample));

        for (var i = 0; i < groups.Count; i++)
        {
            if (changed[i])
            {
                Rehash(connection, groups[i].Group, groups[i].Password, now);
            }
        }

        return changed.Any(c => c);
    }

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
    private Dictionary<int, string> HashEach(IEnumerable<(int Id, string Password)> accounts)
    {
        var list = accounts.ToList();
        var hashes = new string[list.Count];
        Parallel.For(0, list.Count, i => hashes[i] = hasher.Hash(list[i].Password));
        return list.Select((a, i) => (a.Id, i)).ToDictionary(p => p.Id, p => hashes[p.i]);
    }

    private static bool UserExists(SqliteConnection connection, SqliteTransaction transaction, int id)
    {
        using var command = connection.Command("SELECT COUNT(*) FROM users WHERE id = $id", transaction).With("$id", id);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static SqliteCommand UserInsert(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = connection.Command(
            "INSERT INTO users (id, email, name, role_id, password_hash, password_group, hide_info, is_guest, is_blocked, blocked_at, avatar, company, phone, position, email_verified_at, created_at, updated_at) "
            + "VALUES ($id, $email, $name, $role, $hash, $group, $hide, $guest, $blocked, $blockedAt, $avatar, $company, $phone, $position, $now, $now, $now)",
            transaction);
        foreach (var name in new[] { "$id", "$email", "$name", "$role", "$hash", "$group", "$hide", "$guest", "$blocked", "$blockedAt", "$avatar", "$company", "$phone", "$position", "$now" })
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }

        return command;
    }

    private static SqliteCommand CharacterInsert(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = connection.Command("INSERT INTO characters (user_id, character_data, updated_at) VALUES ($id, $data, $now)", transaction);
        command.Parameters.Add(new SqliteParameter("$id", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$data", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$now", DBNull.Value));
        return command;
    }

    private static SqliteCommand TokenInsert(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = connection.Command("INSERT INTO api_tokens (user_id, token_hash, created_at) VALUES ($id, $hash, $now)", transaction);
        command.Parameters.Add(new SqliteParameter("$id", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$hash", DBNull.Value));
        command.Parameters.Add(new SqliteParameter("$now", DBNull.Value));
        return command;
    }

    private static void InsertUser(SqliteCommand insert, SqliteCommand character, SqliteCommand token, PlannedUser user, string hash, DateTimeOffset now)
    {
        var stamp = TimeStamps.Utc(now);
        Set(insert, "$id", user.Id);
        Set(insert, "$email", user.Email);
        Set(insert, "$name", user.Name);
        Set(insert, "$role", (int)user.Role);
        Set(insert, "$hash", hash);
        Set(insert, "$group", user.PasswordGroup.ToString());
        Set(insert, "$hide", user.Private ? 1 : 0);
        Set(insert, "$guest", user.Guest ? 1 : 0);
        Set(insert, "$blocked", user.Blocked ? 1 : 0);
        Set(insert, "$blockedAt", user.Blocked ? stamp : null);
        Set(insert, "$avatar", user.Picture);
        Set(insert, "$company", user.Company);
        Set(insert, "$phone", user.Phone);
        Set(insert, "$position", user.Position);
        Set(insert, "$now", stamp);
        insert.ExecuteNonQuery();

        if (user.Look is { } look)
        {
            Set(character, "$id", user.Id);
            Set(character, "$data", look.ToJson());
            Set(character, "$now", stamp);
            character.ExecuteNonQuery();
        }

        if (user.FixedToken is not null)
        {
            Set(token, "$id", user.Id);
            Set(token, "$hash", SecretTokens.HashToken(user.FixedToken));
            Set(token, "$now", stamp);
            token.ExecuteNonQuery();
        }
    }

    private static void Set(SqliteCommand command, string name, object? value) => command.Parameters[name].Value = value ?? DBNull.Value;

    private static string Dimension(BoothType type) => type switch
    {
        BoothType.Gold => "9x6",
        BoothType.Silver => "6x6",
        BoothType.Bronze => "3x3",
        _ => "2x2",
    };
}
