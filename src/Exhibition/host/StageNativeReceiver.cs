using System.Globalization;
using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Host;

/// <summary>
/// The stage's answer to the host's messages: meeting alerts, teleports into a meeting's room, the way to
/// the customization scene, floor changes and the current floor. It becomes the current receiver when the
/// stage creates it and stops being one when the stage unloads.
/// </summary>
public sealed class StageNativeReceiver : Component, INativeReceiver
{
    public const string MeetingAlertTitle = "Meeting Alert";
    public const float MeetingAlertSeconds = 3f;
    public const string UnknownMeetingFormat = "there is no meeting {0} on this floor";

    private readonly StageSceneManager sceneManager;
    private readonly Wrapper<NotifcationController> notification;

    public StageNativeReceiver(MainNativeReceiver mainReceiver, StageSceneManager sceneManager, Wrapper<NotifcationController> notification, Engine.Scenes.Scene stage)
    {
        ArgumentNullException.ThrowIfNull(mainReceiver);
        this.sceneManager = sceneManager;
        this.notification = notification;
        mainReceiver.SetNativeReceiver(this, stage);
    }

    public void receivedNotification(string json) => notification.value?.ShowNotifcation(MeetingAlertTitle, json, MeetingAlertSeconds);

    /// <summary>Teleports into the room of the reservation with this database id; an unknown id fails the message.</summary>
    public void TeleportToMeeting(string meetingID)
    {
        var id = ParseNumber(meetingID);
        if (sceneManager.MeetingReservationRepo is not { } reservations || !reservations.Contain(id))
        {
            throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, UnknownMeetingFormat, id));
        }

        sceneManager.TeleportToMeeting(reservations[id].location);
    }

    public void ChangeAvatar() => sceneManager.ChangeAvatar();

    public void ChangeFloor(string id) => sceneManager.ChangeFloor(ParseNumber(id));

    public int GetFloor() => sceneManager.CurrentFloor;

    private static int ParseNumber(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
