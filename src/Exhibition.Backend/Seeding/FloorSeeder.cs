/*
 * Writes one planned floor in a single transaction, so it is stored complete or not at all. Seed
 * works in the order the rows depend on each other: missing assistants first, because booths carry
 * their ids, then the floor row, booths, theme props and rooms with their reservations. The joins
 * come after the rooms, since they need the reservation ids the data base hands out. InsertBooth
 * runs inside Seed's transaction and leaves the commit to it. Call Seed once for a floor that is
 * not stored yet, as DemoSeeder does after comparing the plan with the floors table.
 */
using System.Globalization;
using Exhibition.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Seeding;

/// <summary>Writes one floor's content: its assistants, booths, theme props, rooms, reservations and the seeded joins.</summary>
internal static class FloorSeeder
{
    /// <summary>
    /// The hashes must hold an entry for each assistant of this floor who is not stored yet,
    /// otherwise the lookup throws and the transaction rolls back on disposal. The anchor is the
    /// start's local time and places the meetings; now stamps the rows.
    /// </summary>
    public static void Seed(SqliteConnection connection, PlannedFloor floor, Dictionary<int, string> hashes, DateTime anchor, DateTimeOffset now)
    {
        var assistants = DemoPlan.AssistantsOf(floor.Number);
        var stamp = TimeStamps.Utc(now);

        using var transaction = connection.BeginTransaction();
        using (var insert = SeedRows.UserInsert(connection, transaction))
        using (var character = SeedRows.CharacterInsert(connection, transaction))
        using (var token = SeedRows.TokenInsert(connection, transaction))
        {
            foreach (var assistant in assistants)
            {
                // An assistant already stored keeps the existing row and hash. The check runs
                // inside the transaction, so it also sees assistants added by earlier turns of
                // this loop.
                if (!SeedRows.UserExists(connection, transaction, assistant.Id))
                {
                    SeedRows.InsertUser(insert, character, token, assistant, hashes[assistant.Id], now);
                }
            }
        }

        // DemoSeeder reads this number at the next start to decide whether the floor still needs
        // seeding. It is committed together with the content, so a seed that failed half-way is
        // tried again in full.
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
            // The floor number doubles as the theme id, and the banner's picture fills both the
            // banner and the image column.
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

        // Joins are planned before any ids exist and name a reservation by its room's place and
        // its index in that room's list. A join with RoomPlace 2 and ReservationIndex 0 therefore
        // finds the first reservation of the room at place 2.
        var reservationIds = new Dictionary<(int Room, int Index), long>();
        foreach (var room in floor.Rooms)
        {
            long roomId;
            // RETURNING makes the insert yield the new row's id as its scalar. SQLite integers
            // arrive boxed as long, so the cast must be to long; a direct cast to int would throw.
            using (var command = connection.Command(
                "INSERT INTO meeting_rooms (floor, location, title, description, speaker) VALUES ($floor, $location, $title, $description, $speaker) RETURNING id", transaction))
            {
                roomId = (long)command.With("$floor", floor.Number).With("$location", room.Location).With("$title", room.Title)
                    .With("$description", room.Description).With("$speaker", room.Speaker).ExecuteScalar()!;
            }

            for (var i = 0; i < room.Reservations.Count; i++)
            {
                var reservation = room.Reservations[i];
                // The 1 in seeded marks the row for ScheduleAnchor.MoveSchedule, which shifts only
                // such rows at later starts. With an anchor of 10:07, offsets of 15 and 45 minutes
                // give 10:22 to 10:52. DemoSeeder moves the old schedule before it seeds floors,
                // so these new times are not shifted twice in one start.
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
            // A join is skipped when its room or reservation is not in this floor's plan or its
            // visitor is not stored. DemoSeeder writes the users before the floors, so planned
            // visitors can be found here on a first start.
            if (reservationIds.TryGetValue((join.RoomPlace, join.ReservationIndex), out var reservationId) && SeedRows.UserExists(connection, transaction, join.UserId))
            {
                using var command = connection.Command(
                    "INSERT OR IGNORE INTO meeting_joins (user_id, reservation_id, created_at) VALUES ($user, $reservation, $now)", transaction);
                command.With("$user", join.UserId).With("$reservation", reservationId).With("$now", stamp).ExecuteNonQuery();
            }
        }

        // The visitor count starts at zero, but a row that already exists for the floor keeps its
        // count.
        using (var command = connection.Command(
            "INSERT INTO floor_user_counts (floor, user_count, updated_at) VALUES ($floor, 0, $now) ON CONFLICT (floor) DO NOTHING", transaction))
        {
            command.With("$floor", floor.Number).With("$now", stamp).ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// The booth row goes first because pictures, video and products refer to its generated id.
    /// Nothing is committed here, so an exception also undoes the rest of the floor.
    /// </summary>
    private static void InsertBooth(SqliteConnection connection, SqliteTransaction transaction, PlannedBooth booth)
    {
        long boothId;
        using (var command = connection.Command(
            "INSERT INTO booths (floor, location, booth_type_id, theme_id, dimension, title, description, website, email, tel_no, mobile_no, logo, jitsi_room_name, user_id, assistance_id) "
            + "VALUES ($floor, $location, $type, $theme, $dimension, $title, $description, $website, $email, $tel, $mobile, $logo, $jitsi, $user, $assistant) RETURNING id",
            transaction))
        {
            // Four digits guarantee that the last two can be cut off for the phone numbers.
            // Location 1007 gives "07", hence +1 555 0107 and +1 555 0207; place 7 on floor 2
            // gives the same pair, as only the place shows in those digits.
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
            // The two changing parameters are added once and only get new values per picture, so
            // one command serves the whole list.
            var position = command.Parameters.Add("$position", SqliteType.Integer);
            var image = command.Parameters.Add("$image", SqliteType.Text);
            command.With("$booth", boothId);
            for (var i = 0; i < booth.Images.Count; i++)
            {
                // Stored positions count from 1 while the list counts from 0: Images[0] is written
                // at position 1.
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

    /// <summary>
    /// Information booths take the default, 2x2, as does any type without its own case.
    /// </summary>
    private static string Dimension(BoothType type) => type switch
    {
        BoothType.Gold => "9x6",
        BoothType.Silver => "6x6",
        BoothType.Bronze => "3x3",
        _ => "2x2",
    };
}
