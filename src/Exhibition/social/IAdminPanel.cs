using Exhibition.Net;

namespace Exhibition.Social;

/// <summary>The administrator's list of the users on the floor, present only for administrators of admin builds.</summary>
public interface IAdminPanel
{
    void AddUser(AvatarNetwork avatar);

    void RemoveUser(AvatarNetwork avatar);
}
