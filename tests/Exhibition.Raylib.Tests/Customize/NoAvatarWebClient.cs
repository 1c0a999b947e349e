using Exhibition.Net;
using Exhibition.Testing;

namespace Exhibition.Raylib.Tests.Customize;

/// <summary>A back end for a user who has no avatar yet: the start-up flow opens the customization scene.</summary>
internal sealed class NoAvatarWebClient() : WebClientFake(strict: false)
{
    public int AvatarSaves { get; private set; }

    public override void RequestAvatarData(Action<AvatarCustomization?> OnComplete) => OnComplete(null);

    public override void SaveAvatarData() => AvatarSaves++;
}
