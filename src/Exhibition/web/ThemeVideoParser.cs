/*
 * Turns the theme video answer into client records: the JSON is read into raw elements, and each
 * one is copied field by field into a ThemeVideoData, with slot 0 when the element has no
 * location.
 */
using Exhibition.App;

namespace Exhibition.Web;

/// <summary>Reads the back end's theme video list into <see cref="ThemeVideoData"/>, keeping the answer's order.</summary>
public sealed class ThemeVideoParser : IArrayParser<ThemeVideoData>
{
    public static readonly ThemeVideoParser Instance = new();

    public List<ThemeVideoData> Parse(string text)
    {
        // Nothing is caught here, so a parsing exception reaches the caller.
        var raw = JsonUtil.FromJsonArray<RawThemeVideoData>(text, true);
        var videos = new List<ThemeVideoData>(raw.Count);
        foreach (var element in raw)
        {
            videos.Add(new ThemeVideoData
            {
                db_id = element.id,
                id = element.location ?? 0,
                video = element.video,
                thumbnail = element.thumbnail_url,
            });
        }

        return videos;
    }
}
