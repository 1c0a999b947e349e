using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Web;

namespace Exhibition.Testing;

/// <summary>A web client whose picture downloads and booth lists wait until the test answers them; any other request fails the test.</summary>
public sealed class FakeWebRequestManager() : WebClientFake(strict: true)
{
    public List<(string Url, URLPrefix Prefix, Action<Texture2D?> Answer)> Downloads { get; } = [];

    public IEnumerable<string> Urls => Downloads.Select(d => d.Url);

    /// <summary>Booth-list requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<BoothData>?>> BoothRequests { get; } = [];

    public List<(int BoothId, BoothStatisticsTypes Action)> BoothStatistics { get; } = [];

    /// <summary>Theme-video requests waiting for the test's answer, oldest first.</summary>
    public List<Action<List<ThemeVideoData>?>> ThemeVideoRequests { get; } = [];

    /// <summary>User-count requests waiting for the test's answer, oldest first.</summary>
    public List<(int Floor, Action<GetUserModel?> Answer)> UserCountRequests { get; } = [];

    public int VisitorStatistics { get; private set; }

    /// <summary>Answers every waiting booth-list request with <paramref name="booths"/>.</summary>
    public void AnswerBooths(List<BoothData>? booths)
    {
        var waiting = BoothRequests.ToArray();
        BoothRequests.Clear();
        foreach (var answer in waiting)
        {
            answer(booths);
        }
    }

    /// <summary>Answers every waiting theme-video request with <paramref name="videos"/>.</summary>
    public void AnswerThemeVideos(List<ThemeVideoData>? videos)
    {
        var waiting = ThemeVideoRequests.ToArray();
        ThemeVideoRequests.Clear();
        foreach (var answer in waiting)
        {
            answer(videos);
        }
    }

    /// <summary>Answers the download at <paramref name="index"/> (the oldest by default).</summary>
    public void Finish(Texture2D? texture, int index = 0)
    {
        var download = Downloads[index];
        Downloads.RemoveAt(index);
        download.Answer(texture);
    }

    public override void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete) => Downloads.Add((subDomain, uRLPrefix, OnComplete));

    public override void RequestBooths(Action<List<BoothData>?> OnComplete) => BoothRequests.Add(OnComplete);

    public override void RequestThemeVideos(Action<List<ThemeVideoData>?> OnComplete) => ThemeVideoRequests.Add(OnComplete);

    public override void StatistcsVistor() => VisitorStatistics++;

    public override void StatistcsBooth(int boothId, BoothStatisticsTypes action) => BoothStatistics.Add((boothId, action));

    public override void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete) => UserCountRequests.Add((floorNumber, OnComplete));
}
