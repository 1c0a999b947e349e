namespace Exhibition.Host;

/// <summary>What the running scene does with the host's messages.</summary>
public interface INativeReceiver
{
    void receivedNotification(string json);

    void TeleportToMeeting(string meetingID);

    void ChangeAvatar();

    void ChangeFloor(string id);

    int GetFloor();
}
