using Exhibition.App;
using Exhibition.Engine.Rendering;
using Exhibition.Host;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>A booth with a web-site sign, which shows the company's site once every frame has its picture.</summary>
public abstract class WebsiteBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : BaseBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    public CompanyWebsite? companyWebsite;

    protected sealed override void OnSetup(BoothData record)
    {
        if (HasAllPictures(record))
        {
            BoothVideo.Setup(this, record);
            SetupWebsite(companyWebsite, record);
        }
    }
}

/// <summary>The largest booth: 11 frames, a video screen, a web-site sign and four product stands.</summary>
public sealed class GoldBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : WebsiteBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    /// <summary>The screen surface the booth's video controller plays on.</summary>
    public MeshRenderer? videoScreen;

    public VideoController? videoController;

    public BoothStand[] stands = [];

    public override int TypeID => BoothTypes.Gold;

    public override int FrameCount => 11;
}

/// <summary>14 frames, a video screen, a web-site sign and two product stands.</summary>
public sealed class SilverBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : WebsiteBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    public MeshRenderer? videoScreen;

    public VideoController? videoController;

    public BoothStand[] stands = [];

    public override int TypeID => BoothTypes.Silver;

    public override int FrameCount => 14;
}

/// <summary>A shell booth: 9 frames, one product stand and a web-site sign.</summary>
public sealed class BronzeBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : WebsiteBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    public BoothStand? stand;

    public override int TypeID => BoothTypes.Bronze;

    public override int FrameCount => 9;
}

/// <summary>The information kiosk: a pillar with four frames; no screen, sign or stands.</summary>
public sealed class InfoBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : BaseBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    public override int TypeID => BoothTypes.Information;

    public override int FrameCount => 4;

    // Its four frames are its only content.
    protected override void OnSetup(BoothData record)
    {
    }
}
