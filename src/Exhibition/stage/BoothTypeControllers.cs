using Exhibition.App;
using Exhibition.Engine.Rendering;
using Exhibition.Host;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>The largest booth: 11 frames, a video screen, a web-site sign and four product stands.</summary>
public sealed class GoldBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : BaseBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    /// <summary>The screen surface the booth's video controller plays on.</summary>
    public MeshRenderer? videoScreen;

    public CompanyWebsite? companyWebsite;

    public BoothStand[] stands = [];

    public override int TypeID => BoothTypes.Gold;

    public override int FrameCount => 11;

    protected override void OnSetup(BoothData record)
    {
        if (HasAllPictures(record))
        {
            SetupWebsite(companyWebsite, record);
        }
    }
}

/// <summary>14 frames, a video screen, a web-site sign and two product stands.</summary>
public sealed class SilverBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : BaseBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    public MeshRenderer? videoScreen;

    public CompanyWebsite? companyWebsite;

    public BoothStand[] stands = [];

    public override int TypeID => BoothTypes.Silver;

    public override int FrameCount => 14;

    protected override void OnSetup(BoothData record)
    {
        if (HasAllPictures(record))
        {
            SetupWebsite(companyWebsite, record);
        }
    }
}

/// <summary>A shell booth: 9 frames, one product stand and a web-site sign.</summary>
public sealed class BronzeBoothController(BoothRepo boothRepo, INativeSender nativeSender, IWebRequestManager webRequestManager, UserData userData)
    : BaseBoothController(boothRepo, nativeSender, webRequestManager, userData)
{
    public BoothStand? stand;

    public CompanyWebsite? companyWebsite;

    public override int TypeID => BoothTypes.Bronze;

    public override int FrameCount => 9;

    protected override void OnSetup(BoothData record)
    {
        if (HasAllPictures(record))
        {
            SetupWebsite(companyWebsite, record);
        }
    }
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
