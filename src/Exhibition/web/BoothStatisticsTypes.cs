namespace Exhibition.Web;

/// <summary>What a visitor did at a booth, as counted by the back end.</summary>
public enum BoothStatisticsTypes
{
    VisitWebsite = 1,
    ReadBio = 2,
    ChatWithAssistant = 3,
    PlayVideo = 4,
    OpenProducts = 5,
    EnterChatArea = 6,
}
