/*
 * Creates the tables and indexes of the back end's SQLite file and brings older files up to date.
 * The steps are SQL scripts in an array, and the file's user_version holds how many of them it has
 * been through. Migrate switches the file to write-ahead logging, reads that number, refuses a
 * file that is ahead of the array, and runs the remaining steps. Each step commits together with
 * its new number, so an interrupted start resumes at the step that didn't finish.
 */
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Storage;

/// <summary>The data base schema, migrated at start. Each step runs once, in order, recorded in user_version.</summary>
internal static class Schema
{
    /// <summary>
    /// The index is the contract: a file at version n has run entries 0 to n - 1. New steps go at
    /// the end; an edit to an entry reaches only files that haven't run it, and reordering or
    /// removing entries breaks the count. Deleting a user cascades to his tokens, character, joins,
    /// cards and statistics, but booths name users without a cascade, so deleting a user whom a
    /// booth still names fails. The unique pair of location and booth type in booths leaves out the
    /// floor, so it holds across floors.
    /// </summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE floors (number INTEGER PRIMARY KEY, name TEXT NOT NULL);
        CREATE TABLE users (
            id INTEGER PRIMARY KEY,
            email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            name TEXT NOT NULL,
            role_id INTEGER NOT NULL,
            password_hash TEXT NOT NULL,
            password_group TEXT NOT NULL,
            hide_info INTEGER NOT NULL DEFAULT 0,
            is_guest INTEGER NOT NULL DEFAULT 0,
            is_blocked INTEGER NOT NULL DEFAULT 0,
            blocked_at TEXT,
            firebase_token TEXT,
            avatar TEXT,
            company TEXT,
            phone TEXT,
            position TEXT,
            email_verified_at TEXT,
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL);
        CREATE TABLE api_tokens (
            id INTEGER PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            token_hash TEXT NOT NULL UNIQUE,
            created_at TEXT NOT NULL);
        CREATE TABLE characters (
            user_id INTEGER PRIMARY KEY REFERENCES users(id) ON DELETE CASCADE,
            character_data TEXT NOT NULL,
            updated_at TEXT NOT NULL);
        CREATE TABLE booths (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL REFERENCES floors(number),
            location INTEGER NOT NULL,
            booth_type_id INTEGER NOT NULL,
            theme_id INTEGER,
            dimension TEXT,
            title TEXT NOT NULL,
            description TEXT,
            website TEXT,
            email TEXT,
            tel_no TEXT,
            mobile_no TEXT,
            logo TEXT,
            jitsi_room_name TEXT,
            user_id INTEGER REFERENCES users(id),
            assistance_id INTEGER REFERENCES users(id),
            UNIQUE (location, booth_type_id));
        CREATE TABLE booth_images (
            id INTEGER PRIMARY KEY,
            booth_id INTEGER NOT NULL REFERENCES booths(id) ON DELETE CASCADE,
            position INTEGER NOT NULL,
            image TEXT NOT NULL);
        CREATE TABLE booth_videos (
            id INTEGER PRIMARY KEY,
            booth_id INTEGER NOT NULL REFERENCES booths(id) ON DELETE CASCADE,
            video TEXT NOT NULL,
            thumbnail_url TEXT);
        CREATE TABLE product_placements (
            id INTEGER PRIMARY KEY,
            booth_id INTEGER NOT NULL REFERENCES booths(id) ON DELETE CASCADE,
            drawer_number INTEGER NOT NULL,
            position INTEGER NOT NULL,
            image TEXT,
            url TEXT,
            description TEXT);
        CREATE TABLE theme_banners (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL REFERENCES floors(number),
            location INTEGER,
            theme_id INTEGER,
            banner TEXT,
            link TEXT,
            image TEXT,
            created_at TEXT,
            updated_at TEXT,
            deleted_at TEXT);
        CREATE TABLE theme_images (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL REFERENCES floors(number),
            location INTEGER NOT NULL,
            image TEXT,
            link TEXT);
        CREATE TABLE theme_videos (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL REFERENCES floors(number),
            location INTEGER,
            video TEXT,
            thumbnail_url TEXT);
        CREATE TABLE meeting_rooms (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL REFERENCES floors(number),
            location INTEGER NOT NULL,
            title TEXT,
            description TEXT,
            speaker TEXT);
        CREATE TABLE meeting_reservations (
            id INTEGER PRIMARY KEY,
            room_id INTEGER NOT NULL REFERENCES meeting_rooms(id) ON DELETE CASCADE,
            date_from TEXT NOT NULL,
            date_to TEXT NOT NULL,
            title TEXT,
            description TEXT,
            zoom_link TEXT,
            seeded INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE meeting_joins (
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            reservation_id INTEGER NOT NULL REFERENCES meeting_reservations(id) ON DELETE CASCADE,
            created_at TEXT NOT NULL,
            PRIMARY KEY (user_id, reservation_id));
        CREATE TABLE visitor_statistics (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            created_at TEXT NOT NULL);
        CREATE TABLE booth_statistics (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            booth_id INTEGER NOT NULL REFERENCES booths(id) ON DELETE CASCADE,
            type INTEGER NOT NULL,
            created_at TEXT NOT NULL);
        CREATE TABLE floor_user_counts (
            floor INTEGER PRIMARY KEY REFERENCES floors(number),
            user_count INTEGER NOT NULL,
            updated_at TEXT NOT NULL);
        CREATE INDEX booths_by_floor ON booths (floor, location);
        CREATE INDEX booth_images_by_booth ON booth_images (booth_id, position);
        CREATE INDEX booth_videos_by_booth ON booth_videos (booth_id);
        CREATE INDEX products_by_booth ON product_placements (booth_id, drawer_number, position);
        CREATE INDEX rooms_by_floor ON meeting_rooms (floor, location);
        CREATE INDEX reservations_by_room ON meeting_reservations (room_id, date_from);
        CREATE INDEX tokens_by_user ON api_tokens (user_id);
        """,
        """
        CREATE TABLE visitor_cards (
            id INTEGER PRIMARY KEY,
            floor INTEGER NOT NULL REFERENCES floors(number),
            booth_id INTEGER NOT NULL REFERENCES booths(id) ON DELETE CASCADE,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            left_at TEXT NOT NULL,
            UNIQUE (booth_id, user_id));
        """,
        """
        CREATE TABLE insight_minutes (
            floor INTEGER NOT NULL,
            minute INTEGER NOT NULL,
            samples INTEGER NOT NULL,
            cells BLOB NOT NULL,
            PRIMARY KEY (floor, minute));
        CREATE TABLE insight_presence (
            floor INTEGER NOT NULL,
            minute INTEGER NOT NULL,
            location INTEGER NOT NULL,
            visitor TEXT NOT NULL,
            seconds INTEGER NOT NULL);
        CREATE TABLE insight_visits (
            floor INTEGER NOT NULL,
            minute INTEGER NOT NULL,
            location INTEGER NOT NULL,
            seconds INTEGER NOT NULL);
        CREATE TABLE insight_sessions (
            token_hash TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            expires_at INTEGER NOT NULL);
        CREATE INDEX insight_presence_by_minute ON insight_presence (floor, minute);
        CREATE INDEX insight_visits_by_minute ON insight_visits (floor, minute);
        CREATE INDEX insight_presence_by_booth ON insight_presence (floor, location, visitor, minute, seconds);
        CREATE INDEX insight_visits_by_booth ON insight_visits (floor, location, seconds, minute);
        CREATE INDEX booth_statistics_by_floor ON booth_statistics (floor, created_at);
        """,
    ];

    /// <summary>
    /// The user_version a file carries once Migrate has returned; it grows by one with each entry
    /// added to the array.
    /// </summary>
    public static int Version => Migrations.Length;

    /// <summary>Brings the file up to the current schema; a file from a newer back end is refused.</summary>
    public static void Migrate(SqliteConnection connection)
    {
        // With write-ahead logging, readers go on while another connection writes. The mode is
        // stored in the file, so connections opened later have it too. It must be set here, before
        // the first transaction, because SQLite can't switch to or from WAL inside one.
        using (var wal = connection.Command("PRAGMA journal_mode = WAL;"))
        {
            wal.ExecuteNonQuery();
        }

        // SQLite reports 0 for a file that never had user_version set, so a new file needs no
        // special case and simply runs each step from the first. The scalar arrives as a boxed
        // object, hence the conversion.
        int current;
        using (var read = connection.Command("PRAGMA user_version;"))
        {
            current = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        // An equal version passes, and the loop below then has nothing to do. A higher one means
        // tables this code doesn't know, so it stops before any schema statement runs.
        if (current > Migrations.Length)
        {
            throw new BackendStartException(
                "The data base " + connection.DataSource + " was made by a newer back end (schema " + current + "); start with --reset to seed it again.");
        }

        // The stored version is also the index of the next step to run. With three steps and a
        // file at version 1, the loop runs indexes 1 and 2 and leaves the file at 3.
        for (var step = current; step < Migrations.Length; step++)
        {
            // One transaction per step, not one for all, so steps already done stay done when a
            // later one fails.
            using var transaction = connection.BeginTransaction();
            // One command runs the whole script, as the provider executes its statements one after
            // another. The transaction has to be passed along, because the provider rejects a
            // command that doesn't carry the connection's open transaction.
            using (var migrate = connection.Command(Migrations[step], transaction))
            {
                migrate.ExecuteNonQuery();
            }

            // PRAGMA takes no parameters; the value is our own step counter.
            using (var version = connection.Command("PRAGMA user_version = " + (step + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", transaction))
            {
                // The number is written inside the same transaction as the tables. Were it written
                // apart, a stop between the two would make the next start run the step again and
                // fail on CREATE TABLE for tables that exist.
                version.ExecuteNonQuery();
            }

            // Until this line nothing of the step is kept: an exception above disposes the
            // transaction, which rolls back both the tables and the version number, and then
            // leaves Migrate.
            transaction.Commit();
        }
    }
}
