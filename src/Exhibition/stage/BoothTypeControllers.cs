using Exhibition.Engine.Rendering;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// A booth with a video screen: its frames, then the screen, the web-site sign, the biography sign and its
/// product stands, once the record has a picture for every frame.
/// </summary>
public abstract class ScreenBoothController(BoothServices services) : BaseBoothController(services)
{
    /// <summary>The screen surface the booth's video controller plays on.</summary>
    public MeshRenderer? videoScreen;

    public VideoController? videoController;

    public CompanyWebsite? companyWebsite;

    public CompayBio? companyBio;

    public BoothStand[] stands = [];

    protected sealed override void OnSetup(BoothData record)
    {
        if (!HasAllPictures(record))
        {
            return;
        }

        SetupFrames(record);
        BoothVideo.Setup(this, record);
        SetupWebsite(companyWebsite, record);
        SetupBio(companyBio, record);
        SetupStands(stands, record);
    }
}

/// <summary>The largest booth: 11 frames, a video screen, a web-site sign, a biography sign and four product stands.</summary>
public sealed class GoldBoothController(BoothServices services) : ScreenBoothController(services)
{
    public override int TypeID => BoothTypes.Gold;

    public override int FrameCount => 11;
}

/// <summary>14 frames, a video screen, a web-site sign, a biography sign and two product stands.</summary>
public sealed class SilverBoothController(BoothServices services) : ScreenBoothController(services)
{
    public override int TypeID => BoothTypes.Silver;

    public override int FrameCount => 14;
}

/// <summary>A shell booth: 9 frames, one product stand and a web-site sign.</summary>
public sealed class BronzeBoothController(BoothServices services) : BaseBoothController(services)
{
    public CompanyWebsite? companyWebsite;

    public BoothStand? stand;

    public override int TypeID => BoothTypes.Bronze;

    public override int FrameCount => 9;

    protected override void OnSetup(BoothData record)
    {
        if (!HasAllPictures(record))
        {
            return;
        }

        SetupFrames(record);
        stand?.Setup(record);
        SetupWebsite(companyWebsite, record);
    }
}

/// <summary>The information kiosk: a pillar with four frames and a biography board; no screen, web-site sign or stands.</summary>
public sealed class InfoBoothController(BoothServices services) : BaseBoothController(services)
{
    public CompayBio? companyBio;

    public override int TypeID => BoothTypes.Information;

    public override int FrameCount => 4;

    protected override void OnSetup(BoothData record)
    {
        if (!HasAllPictures(record))
        {
            return;
        }

        SetupFrames(record);
        SetupBio(companyBio, record);
    }
}
