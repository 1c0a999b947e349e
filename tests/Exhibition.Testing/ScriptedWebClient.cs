using Exhibition.App;
using Exhibition.Net;

namespace Exhibition.Testing;

/// <summary>A web client whose sign-ins and avatar requests wait until the test answers them; other requests never answer.</summary>
public sealed class ScriptedWebClient() : WebClientFake(strict: false)
{
    public List<(string Email, string Password, Action<UserInfo?> Answer)> Logins { get; } = [];

    public List<Action<AvatarCustomization?>> AvatarRequests { get; } = [];

    public void AnswerLogin(UserInfo? user, int index = -1) => Logins[index < 0 ? Logins.Count - 1 : index].Answer(user);

    public void AnswerAvatar(AvatarCustomization? avatar) => AvatarRequests[^1](avatar);

    public override void Login(string email, string password, Action<UserInfo?> OnComplete, Action<int>? OnError) => Logins.Add((email, password, OnComplete));

    public override void RequestAvatarData(Action<AvatarCustomization?> OnComplete) => AvatarRequests.Add(OnComplete);

    /// <summary>How often the look in the user data was sent.</summary>
    public int AvatarSaves { get; private set; }

    public override void SaveAvatarData() => AvatarSaves++;
}
