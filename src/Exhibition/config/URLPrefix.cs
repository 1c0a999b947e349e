namespace Exhibition.Config;

/// <summary>Which media path prefix a relative picture or video path gets.</summary>
public enum URLPrefix
{
    None = 0,
    Base = 1,
    ThemeImage = 2,
    ThemeBanner = 3,
    ThemeVideo = 4,
    ThemeVideoThumbnail = 5,
    BoothImage = 6,
    BoothVideo = 7,
    BoothVideoThumbnail = 8,
}
