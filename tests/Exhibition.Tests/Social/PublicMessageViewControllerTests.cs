/*
 * Checks the bubble on the sender's own avatar and on the copy another visitor sees. Visitors join
 * a shared floor and must have copies of each other before a bubble can be looked up, so
 * SeeEachOther comes before CopyOf. Messages are then sent from the own avatar, and the floor runs
 * for a set time before both ends are compared.
 */
using System.Numerics;
using static Exhibition.Tests.Social.TalkingFloor;

namespace Exhibition.Tests.Social;

/// <summary>The bubble above an avatar: when it shows, for how long, and which way it faces.</summary>
public sealed class PublicMessageViewControllerTests : IDisposable
{
    private readonly TalkingFloor floor = new();

    public void Dispose() => floor.Dispose();

    [Fact]
    public void A_public_message_shows_at_once_on_the_sender_s_bubble_and_for_ten_seconds_everywhere_a_newer_one_starting_them_again()
    {
        var amira = floor.Join(AmiraId, "Amira Haddad");
        var ben = floor.Join(BenId, "Ben Carter");
        floor.SeeEachOther(amira, ben);
        var own = Own(amira).messageView!;
        var seenByBen = CopyOf(ben, amira).messageView!;

        Own(amira).SendPublicMessage("Hello hall");
        // No frame has run since the send, so the sender's bubble can't depend on an answer from
        // the server.
        Assert.True(own.SceneObject.ActiveSelf, "the sender's bubble waited for the floor");
        Assert.Equal("Hello hall", own.text.Content);
        floor.Seconds(0.35);
        Assert.Equal(1f, own.group.Alpha, 3);
        Assert.Equal(("Hello hall", 1f), (seenByBen.text.Content, seenByBen.group.Alpha));

        floor.Seconds(5);
        Own(amira).SendPublicMessage("Over here");
        floor.Seconds(9.5);
        // 14.85 seconds after the first message and 9.5 after the second: the first one's ten
        // seconds are over, so the bubble is up only because the second restarted them.
        Assert.Equal(("Over here", 1f), (seenByBen.text.Content, seenByBen.group.Alpha));
        floor.Seconds(1.5);
        // Now 11 seconds after the second message, which leaves one second for the fade and the
        // trip over the network.
        Assert.False(seenByBen.SceneObject.ActiveSelf, "the bubble stayed up past its ten seconds");
        Assert.False(own.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Another_avatar_s_bubble_faces_away_from_the_viewer_and_keeps_its_facing_with_the_viewer_right_above_it_while_the_own_keeps_the_avatar_s()
    {
        var amira = floor.Join(AmiraId, "Amira Haddad");
        var ben = floor.Join(BenId, "Ben Carter");
        floor.SeeEachOther(amira, ben);
        Own(ben).SetMovmentState(false);
        Own(ben).Transform.Position = Own(amira).Transform.Position + new Vector3(4, 0, 3);
        Own(amira).SendPublicMessage("Ben, look");
        Own(ben).SendPublicMessage("Hi Amira");
        floor.Seconds(1);

        var benOnAmira = CopyOf(amira, ben).messageView!;
        var away = benOnAmira.Transform.Position - Own(amira).Transform.Position;
        // Height is dropped because the bubble turns only around the vertical. With Ben 4 across
        // and 3 ahead, the direction is about (0.8, 0, 0.6).
        away = Vector3.Normalize(away with { Y = 0 });
        Assert.True(Vector3.Dot(benOnAmira.Transform.Forward, away) > 0.999f, "Ben's bubble faces " + benOnAmira.Transform.Forward + ", not away from Amira");
        // No local rotation means the own bubble simply turns with its avatar.
        Assert.Equal(Quaternion.Identity, Own(amira).messageView!.Transform.LocalRotation);

        // Amira right above Ben's bubble: no way to face, so it stays as it was.
        var facing = benOnAmira.Transform.Forward;
        Own(amira).SetMovmentState(false);
        Own(amira).Transform.Position = benOnAmira.Transform.Position + new Vector3(0, 3, 0);
        floor.Frames(3);
        Assert.True(Vector3.Distance(facing, benOnAmira.Transform.Forward) < 1e-3f, "the bubble turned to " + benOnAmira.Transform.Forward);
        // Straight above, the horizontal offset has zero length, and normalizing it would give
        // NaN.
        Assert.False(float.IsNaN(benOnAmira.Transform.Forward.X));
    }
}
