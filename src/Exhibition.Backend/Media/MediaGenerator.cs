using System.Collections.Concurrent;
using Exhibition.Backend.Seeding;

namespace Exhibition.Backend.Media;

/// <summary>Writes the seeded media files into the storage folder; files already there are kept.</summary>
internal sealed class MediaGenerator
{
    public const string BoothClipSubtitle = "Company film";

    /// <summary>A video file this small is a placeholder of an older seeding and is made again.</summary>
    public const int SmallestClip = 1024;

    private readonly string root;
    private readonly VideoClipMaker? clips;

    /// <param name="clips">Makes the video clips; without it only their thumbnails are seeded.</param>
    public MediaGenerator(string storageRoot, VideoClipMaker? clips = null)
    {
        root = storageRoot;
        this.clips = clips;
    }

    /// <summary>Every file the plan refers to, with the way to make it; a video clip is made only with a clip maker.</summary>
    public static IEnumerable<MediaFile> Files(IEnumerable<PlannedFloor> floors, IEnumerable<PlannedUser> users)
    {
        foreach (var floor in floors)
        {
            foreach (var booth in floor.Booths)
            {
                var palette = Palette.IndexOf(booth.Company.Name);
                yield return new(booth.Logo, p => p.Logo(booth.Company.Name, palette));
                for (var i = 0; i < booth.Images.Count; i++)
                {
                    var number = i + 1;
                    var count = booth.Images.Count;
                    yield return new(StorageLayout.BoothImagesPrefix + booth.Images[i], p => p.Poster(booth.Company.Name, booth.Company.Description, number, count, palette));
                }

                if (booth.Video is not null && booth.VideoThumbnail is not null)
                {
                    yield return MediaFile.Clip(StorageLayout.BoothVideosPrefix + booth.Video, booth.Company.Name, BoothClipSubtitle, palette);
                    yield return new(StorageLayout.BoothVideoThumbnailsPrefix + booth.VideoThumbnail, p => p.VideoThumbnail(booth.Company.Name, BoothClipSubtitle, palette));
                }

                foreach (var product in booth.Products)
                {
                    var variant = product.Drawer + product.Position;
                    yield return new(product.Image, p => p.Product(product.Name, booth.Company.Name, palette, variant));
                }
            }

            foreach (var banner in floor.Banners)
            {
                yield return new(banner.Banner, p => p.Banner(banner.Theme, floor.Name, banner.Place + floor.Number));
            }

            foreach (var image in floor.Images)
            {
                yield return new(image.Image, p => p.ThemeImage(image.Caption, floor.Name, image.Place + (2 * floor.Number)));
            }

            foreach (var video in floor.Videos)
            {
                yield return MediaFile.Clip(video.Video, video.Title, floor.Name, video.Place + 5);
                yield return new(StorageLayout.ThemeVideoThumbnailsPrefix + video.Thumbnail, p => p.VideoThumbnail(video.Title, floor.Name, video.Place + 5));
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

                yield return new(user.Picture, p => p.UserPicture(initials, user.Id));
            }
        }
    }

    /// <summary>Makes the files that are missing, in parallel; returns how many were written.</summary>
    public int WriteMissing(IEnumerable<PlannedFloor> floors, IEnumerable<PlannedUser> users, CancellationToken ct)
    {
        var missing = Files(floors, users).Where(f => (clips is not null || f.ClipTitle is null) && IsMissing(f)).ToList();
        if (missing.Count == 0)
        {
            return 0;
        }

        using var painter = new MediaPainter();
        var failures = new ConcurrentQueue<Exception>();
        var clipFailures = new ConcurrentQueue<Exception>();
        Parallel.ForEach(missing, new ParallelOptions { CancellationToken = ct }, file =>
        {
            try
            {
                var path = FullPath(file.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temporary = path + ".part";
                File.WriteAllBytes(temporary, file.ClipTitle is { } title ? clips!.Clip(painter, title, file.ClipSubtitle!, file.ClipPalette) : file.Make!(painter));
                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception e) when (file.ClipTitle is not null && e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // A clip ffmpeg cannot make leaves its video without a file; the pictures still matter more.
                clipFailures.Enqueue(e);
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

        ClipProblem = clipFailures.TryPeek(out var clipFailure) ? clipFailure.Message : null;
        return missing.Count - clipFailures.Count;
    }

    /// <summary>Why clips could not be made at the last <see cref="WriteMissing"/>, or null.</summary>
    public string? ClipProblem { get; private set; }

    private bool IsMissing(MediaFile file)
    {
        var path = FullPath(file.RelativePath);
        return !File.Exists(path) || (file.ClipTitle is not null && new FileInfo(path).Length < SmallestClip);
    }

    private string FullPath(string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}

/// <summary>A seeded file: a picture the painter draws, or a video clip of a title over moving colours.</summary>
internal sealed record MediaFile(string RelativePath, Func<MediaPainter, byte[]>? Make)
{
    public string? ClipTitle { get; private init; }

    public string? ClipSubtitle { get; private init; }

    public int ClipPalette { get; private init; }

    public static MediaFile Clip(string relativePath, string title, string subtitle, int palette) =>
        new(relativePath, null) { ClipTitle = title, ClipSubtitle = subtitle, ClipPalette = palette };
}
