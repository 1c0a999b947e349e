using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// A theme video screen of the hall: its place number, and once the floor's theme videos arrive, the record of
/// its place, whose video and thumbnail go to the screen's <see cref="VideoController"/>. Theme screens count no
/// statistic.
/// </summary>
public sealed class ThemVideoController(URLs urls) : Component, IID, IThemePropInstaller<ThemeVideoData>
{
    public int id;

    /// <summary>The screen surface.</summary>
    public MeshRenderer? videoScreen;

    public VideoController? videoController;

    public ThemeVideoData? videoData;

    public int ID
    {
        get => id;
        set => id = value;
    }

    public void Setup(ThemeVideoData record)
    {
        ArgumentNullException.ThrowIfNull(record);

        // A second record for the same place would set the screen up twice: the first one wins.
        if (videoData is not null)
        {
            return;
        }

        videoData = record;
        var thumbnail = string.IsNullOrEmpty(record.thumbnail) ? null : urls.ResolveMediaPrefix(record.thumbnail, URLPrefix.ThemeVideoThumbnail);
        videoController?.Setup(JsonUtil.ToJson(record), thumbnail);
    }
}
