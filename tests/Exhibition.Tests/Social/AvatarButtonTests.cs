/*
 * Tests the chat and info buttons above an avatar built by the shared stage helper. Setup has to
 * run on a button before it is shown, and the waits of 0.4 s let the change of scale finish before
 * sizes and active states are read. The second test leaves animation out and checks the direction
 * a button takes from Face.
 */
using System.Numerics;
using Exhibition.Config;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Social;

/// <summary>The two buttons over an avatar, as the avatar template makes them.</summary>
public sealed class AvatarButtonTests
{
    [Theory]
    [InlineData(ClientType.Client, true)]
    [InlineData(ClientType.Admin, true)]
    [InlineData(ClientType.Assistant, false)]
    public void Shown_buttons_grow_back_to_their_size_and_an_assistant_has_no_info_button(ClientType role, bool info)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var avatar = StageSceneManagerTests.Avatar(harness, scene, 7, role);
        var chat = avatar.chatButton!;
        var infoButton = avatar.infoButton!;
        // Read before Setup, since afterwards the hidden button may have another scale. The same
        // value must come back once the button is shown.
        var size = chat.canvas.LocalScale;
        chat.Setup(avatar.Transform);
        infoButton.Setup(avatar.Transform);
        harness.Wait(0.4);
        // A button stays hidden after Setup until it is asked to show.
        Assert.False(chat.canvas.SceneObject.ActiveSelf);
        Assert.Equal(size, chat.OriginalScale);

        avatar.ShowButtons();
        harness.Wait(0.4);
        Assert.True(chat.canvas.SceneObject.ActiveSelf);
        Assert.Equal(size, chat.canvas.LocalScale);
        Assert.Equal(info, infoButton.canvas.SceneObject.ActiveSelf);

        avatar.HideButtons();
        harness.Wait(0.4);
        Assert.False(chat.canvas.SceneObject.ActiveSelf || infoButton.canvas.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(3, 4, -4)]
    [InlineData(-6, 1.5f, 0)]
    public void A_shown_button_turns_upright_toward_the_camera(float x, float y, float z)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var avatar = StageSceneManagerTests.Avatar(harness, scene, 7, ClientType.Client);
        avatar.Transform.Position = new Vector3(2, 0, 2);
        var button = avatar.chatButton!;
        button.Setup(avatar.Transform);
        button.Show();
        var camera = avatar.Transform.Position + new Vector3(x, y, z);

        button.Face(camera);

        // The height is dropped, so the button turns without tilting. For (3, 4, -4) the expected
        // direction is (3, 0, -4) / 5 = (0.6, 0, -0.8). A dot product above 0.999 allows an error
        // of about 2.5 degrees.
        var expected = Vector3.Normalize(new Vector3(x, 0, z));
        Assert.True(Vector3.Dot(expected, button.canvas.Forward) > 0.999f, button.canvas.Forward.ToString());
    }
}
