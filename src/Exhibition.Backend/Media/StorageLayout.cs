using System.Globalization;

namespace Exhibition.Backend.Media;

/// <summary>
/// Where each kind of media lies under the storage folder (served at /storage/), and the relative
/// path each record carries. The record paths leave out the media prefix the client puts in front
/// (booth pictures, booth videos, their thumbnails, theme video thumbnails).
/// </summary>
public static class StorageLayout
{
    public const string FolderName = "storage";

    // Media prefixes the client adds in front of a record's relative path.
    public const string BoothImagesPrefix = "booth-images/images/";
    public const string BoothVideosPrefix = "booth-videos/videos/";
    public const string BoothVideoThumbnailsPrefix = "booth-videos/";
    public const string ThemeVideoThumbnailsPrefix = "public-videos/";

    public static string Logo(int location) => Invariant($"logos/{location}.png");

    public static string BoothImage(int location, int number) => Invariant($"{location}-{number:00}.png");

    public static string BoothVideo(int location) => Invariant($"{location}.mp4");

    public static string BoothVideoThumbnail(int location) => Invariant($"thumbnails/{location}.png");

    public static string Product(int location, int drawer, int position) => Invariant($"products/{location}-{drawer}-{position}.png");

    public static string ThemeBanner(int location) => Invariant($"themes/banners/{location}.png");

    public static string ThemeImage(int location) => Invariant($"themes/images/{location}.png");

    public static string ThemeVideo(int location) => Invariant($"public-videos/videos/{location}.mp4");

    public static string ThemeVideoThumbnail(int location) => Invariant($"thumbnails/{location}.png");

    public static string UserPicture(int userId) => Invariant($"users/{userId}.png");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
