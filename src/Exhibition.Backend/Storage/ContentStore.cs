/*
 * Reads the booths, banners, images and videos of one floor from SQLite and turns the rows into
 * the JSON records of the API. Each call opens its own connection and keeps no rows afterwards, so
 * a later call sees later changes. The booth listing is the involved one: it collects images,
 * videos and products by booth id first, then attaches them while it reads the booths. Listings
 * come back empty, not null, when the floor has no rows.
 */
using Exhibition.Backend.Api;

namespace Exhibition.Backend.Storage;

/// <summary>A floor's booths and theme media, read for the client.</summary>
public sealed class ContentStore
{
    private readonly BackendDatabase database;

    public ContentStore(BackendDatabase database)
    {
        this.database = database;
    }

    /// <summary>
    /// Runs four queries on one connection, whatever the number of booths. The three child tables
    /// are read separately because joining them in one query would multiply rows: a booth with 3
    /// images and 2 videos would come back 6 times.
    /// </summary>
    public async Task<List<BoothJson>> BoothsAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);

        var images = new Dictionary<int, List<BoothImageJson>>();
        // Lists keep the order in which rows are read, so this ORDER BY sets the order of a
        // booth's images. The id settles equal positions: images 9 and 7, both at position 1, come
        // out as 7, 9.
        await using (var command = connection.Command(
            "SELECT i.id, i.booth_id, i.image FROM booth_images i JOIN booths b ON b.id = i.booth_id WHERE b.floor = $floor ORDER BY i.booth_id, i.position, i.id")
            .With("$floor", floor))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var boothId = reader.GetInt32(1);
                // Columns are read by their place in the SELECT, so a change to the column list
                // must be matched here. ListOf makes the booth's list on its first image.
                ListOf(images, boothId).Add(new BoothImageJson(reader.GetInt32(0), boothId, reader.GetString(2)));
            }
        }

        var videos = new Dictionary<int, List<BoothVideoJson>>();
        // Videos have no position column, so within a booth they follow their id.
        await using (var command = connection.Command(
            "SELECT v.id, v.booth_id, v.video, v.thumbnail_url FROM booth_videos v JOIN booths b ON b.id = v.booth_id WHERE b.floor = $floor ORDER BY v.booth_id, v.id")
            .With("$floor", floor))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var boothId = reader.GetInt32(1);
                ListOf(videos, boothId).Add(new BoothVideoJson(reader.GetInt32(0), boothId, reader.GetString(2), reader.NullableString(3)));
            }
        }

        var products = new Dictionary<int, List<ProductJson>>();
        // Products sort by drawer first and by position within the drawer, so the flat list of a
        // booth holds each drawer's products side by side.
        await using (var command = connection.Command(
            "SELECT p.id, p.booth_id, p.drawer_number, p.image, p.url, p.description FROM product_placements p JOIN booths b ON b.id = p.booth_id "
            + "WHERE b.floor = $floor ORDER BY p.booth_id, p.drawer_number, p.position, p.id")
            .With("$floor", floor))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var boothId = reader.GetInt32(1);
                // The drawer number is read without a null check because its column is NOT NULL;
                // image, url and description may each be null.
                ListOf(products, boothId).Add(new ProductJson(reader.GetInt32(0), boothId, reader.GetInt32(2), reader.NullableString(3), reader.NullableString(4), reader.NullableString(5)));
            }
        }

        var booths = new List<BoothJson>();
        // The pair of location and booth type is unique in the schema, so this order has no ties
        // and stays the same between calls.
        await using (var command = connection.Command(
            "SELECT id, theme_id, booth_type_id, location, dimension, title, description, website, email, tel_no, mobile_no, logo, jitsi_room_name, user_id, assistance_id "
            + "FROM booths WHERE floor = $floor ORDER BY location, booth_type_id")
            .With("$floor", floor))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var id = reader.GetInt32(0);
                // The id fills the first two arguments, so from there on column n goes to argument
                // n + 2: column 1, theme_id, is the third. Plain GetInt32 and GetString are used
                // where the schema says NOT NULL, as they throw on a null. A booth without child
                // rows has no dictionary entry and gets an empty list.
                booths.Add(new BoothJson(
                    id,
                    id,
                    reader.NullableInt(1),
                    reader.GetInt32(2),
                    reader.GetInt32(3),
                    reader.NullableString(4),
                    reader.GetString(5),
                    reader.NullableString(6),
                    reader.NullableString(7),
                    reader.NullableString(8),
                    reader.NullableString(9),
                    reader.NullableString(10),
                    reader.NullableString(11),
                    reader.NullableString(12),
                    reader.NullableInt(13),
                    reader.NullableInt(14),
                    images.GetValueOrDefault(id) ?? [],
                    videos.GetValueOrDefault(id) ?? [],
                    products.GetValueOrDefault(id) ?? []));
            }
        }

        return booths;
    }

    /// <summary>
    /// Both conditions must hold, so a booth that exists on another floor gives false. The id is
    /// the primary key, so the count is 0 or 1.
    /// </summary>
    public async Task<bool> BoothExistsAsync(int floor, int boothId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT COUNT(*) FROM booths WHERE id = $id AND floor = $floor").With("$id", boothId).With("$floor", floor);
        return await command.ScalarLongAsync(ct).ConfigureAwait(false) > 0;
    }

    public async Task<List<BannerJson>> BannersAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // Banners are deleted by setting deleted_at, and such rows are left out here; the
        // deleted_at value passed on below is therefore null for each banner returned. A banner
        // without a location sorts first, as SQLite orders NULL before numbers.
        await using var command = connection.Command(
            "SELECT id, banner, location, theme_id, created_at, updated_at, deleted_at, link, image FROM theme_banners "
            + "WHERE floor = $floor AND deleted_at IS NULL ORDER BY location, id")
            .With("$floor", floor);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var banners = new List<BannerJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            banners.Add(new BannerJson(reader.GetInt32(0), reader.NullableString(1), reader.NullableInt(2), reader.NullableInt(3), reader.NullableString(4),
                reader.NullableString(5), reader.NullableString(6), reader.NullableString(7), reader.NullableString(8)));
        }

        return banners;
    }

    public async Task<List<ThemeImageJson>> ThemeImagesAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.Command("SELECT id, location, image, link FROM theme_images WHERE floor = $floor ORDER BY location, id").With("$floor", floor);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var images = new List<ThemeImageJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            // Location is NOT NULL for theme images, unlike for banners and theme videos, hence
            // the plain GetInt32.
            images.Add(new ThemeImageJson(reader.GetInt32(0), reader.GetInt32(1), reader.NullableString(2), reader.NullableString(3)));
        }

        return images;
    }

    public async Task<List<ThemeVideoJson>> ThemeVideosAsync(int floor, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct).ConfigureAwait(false);
        // Location may be null here; those videos come first, ordered by id among themselves.
        await using var command = connection.Command("SELECT id, video, location, thumbnail_url FROM theme_videos WHERE floor = $floor ORDER BY location, id").With("$floor", floor);
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var videos = new List<ThemeVideoJson>();
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            videos.Add(new ThemeVideoJson(reader.GetInt32(0), reader.NullableString(1), reader.NullableInt(2), reader.NullableString(3)));
        }

        return videos;
    }

    /// <summary>
    /// Returns the list held in the map, not a copy, so adding to the result changes the map's
    /// entry. A missing key gets a new empty list stored under it first, which is why this serves
    /// the filling loops while the final lookup uses GetValueOrDefault.
    /// </summary>
    private static List<T> ListOf<T>(Dictionary<int, List<T>> map, int key)
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = [];
            map[key] = list;
        }

        return list;
    }
}
