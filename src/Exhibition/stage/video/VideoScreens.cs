using Exhibition.Config;
using Exhibition.Engine.Video;
using Exhibition.Host;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// What the hall's screens share: the one screen that plays now (<see cref="current"/>), and how a screen's
/// player is made. With a native host the host plays (<see cref="NativeVideoController"/>); on a desktop without
/// host the hall plays itself (<see cref="HallVideoController"/>). One per stage scene.
/// </summary>
public sealed class VideoScreens(INativeSender nativeSender, IVideoDecoder decoder, URLs urls, Constants constants, IWebRequestManager webRequests)
{
    /// <summary>The render size of a screen's video: 640 × 360, the 16:9 of every screen in the hall.</summary>
    public const int Width = 640;
    public const int Height = 360;

    /// <summary>The screen that plays now, if any.</summary>
    public VideoController? current { get; set; }

    /// <summary>Whether videos play in the hall rather than in the host's player.</summary>
    public bool PlaysInHall => constants.buildType != BuildType.Server && nativeSender is StandAloneNativeSender;

    public URLs Urls => urls;

    /// <summary>Where booth screens post their statistic.</summary>
    public IWebRequestManager WebRequests => webRequests;

    public IVideoDecoder Decoder => decoder;

    public INativeSender NativeSender => nativeSender;
}
