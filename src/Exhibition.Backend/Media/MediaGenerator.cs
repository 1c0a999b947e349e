using System.Collections.Concurrent;
using Exhibition.Backend.Seeding;

namespace Exhibition.Backend.Media;

/// <summary>Writes the seeded media files into the storage folder; files already there are kept.</summary>
internal sealed class MediaGenerator
{
    /// <summary>
    /// Stands in for a video file: only the leading "ftyp" box of an MP4 file. The client hands video
    /// records to its host, which plays them; the development back end only needs the address to exist.
    /// </summary>
    public static readonly byte[] VideoPlaceholder =
    [
        0x00, 0x00, 0x00, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m',
        0x00, 0x00, 0x02, 0x00, (byte)'i', (byte)'s', (byte)'o', (byte)'m', (byte)'m', (byte)'p', (byte)'4', (byte)'1',
    ];

    private readonly string root;

    public MediaGenerator(string storageRoot)
    {
        root = storageRoot;
    }

    /// <summary>Every file the plan refers to, with the way to make it.</summary>
    public static IEnumerable<(string RelativePath, Func<MediaPainter, byte[]> Make)> Files(IEnumerable<PlannedFloor> floors, IEnumerable<PlannedUser> users)
    {
        foreach (var floor in floors)
        {
            foreach (var booth in floor.Booths)
            {
                var palette = Palette.IndexOf(booth.Company.Name);
                yield return (booth.Logo, p => p.Logo(booth.Company.Name, palette));
                for (var i = 0; i < booth.Images.Count; i++)
                {
                    var number = i + 1;
                    var count = booth.Images.Count;
                    yield return (StorageLayout.BoothImagesPrefix + booth.Images[i], p => p.Poster(booth.Company.Name, booth.Company.Description, number, count, palette));
                }

                if (booth.Video is not null && booth.VideoThumbnail is not null)
                {
                    yield return (StorageLayout.BoothVideosPrefix + booth.Video, _ => VideoPlaceholder);
                    yield return (StorageLayout.BoothVideoThumbnailsPrefix + booth.VideoThumbnail, p => p.VideoThumbnail(booth.Company.Name, "Company film", palette));
                }

                foreach (var product in booth.Products)
                {
                    var variant = product.Drawer + product.Position;
                    yield return (product.Image, p => p.Product(product.Name, booth.Company.Name, palette, variant));
                }
            }

            foreach (var banner in floor.Banners)
            {
                yield return (banner.Banner, p => p.Banner(banner.Theme, floor.Name, banner.Place + floor.Number));
            }

            foreach (var image in floor.Images)
            {
                yield return (image.Image, p => p.ThemeImage(image.Caption, floor.Name, image.Place + (2 * floor.Number)));
            }

            foreach (var video in floor.Videos)
            {
                yield return (video.Video, _ => VideoPlaceholder);
                yield return (StorageLayout.ThemeVideoThumbnailsPrefix + video.Thumbnail, p => p.VideoThumbnail(video.Title, floor.Name, video.Place + 5));
            }
        }

        foreach (var user in users)
        {
            if (user.Picture is not null)
            {
                var initials = MediaPainter.Initials(user.Name);
                if (initials == "?")
                {
                    initials = MediaPainter.Initials(user.Email.Split('@')[0].Replace('.', ' '));
                }

                yield return (user.Picture, p => p.UserPicture(initials, user.Id));
            }
        }
    }

    /// <summary>Makes the files that are missing, in parallel; returns how many were written.</summary>
    public int WriteMissing(IEnumerable<PlannedFloor> floors, IEnumerable<PlannedUser> users, CancellationToken ct)
    {
        var missing = Files(floors, users).Where(f => !File.Exists(FullPath(f.RelativePath))).ToList();
        if (missing.Count == 0)
        {
            return 0;
        }

        using var painter = new MediaPainter();
        var failures = new ConcurrentQueue<Exception>();
        Parallel.ForEach(missing, new ParallelOptions { CancellationToken = ct }, file =>
        {
            try
            {
                var path = FullPath(file.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temporary = path + ".part";
                File.WriteAllBytes(temporary, file.Make(painter));
                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures.Enqueue(e);
            }
        });

        if (!failures.IsEmpty)
        {
            throw new BackendStartException("The media folder " + root + " could not be written: " + failures.First().Message, failures.First());
        }

        return missing.Count;
    }

    private string FullPath(string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}
