/*
 * Checks how AvatarCreator fills a place with crowd avatars, through its keys or through
 * CreateWithSettings. Each test makes a CrowdWorld, sets the creator's public fields, asks for
 * avatars and lets frames pass with Settle, because bodies can arrive later than the request. The
 * checks cover the limit, the looks and positions chosen, an area without ground, and the switch
 * to wandering.
 */
using System.Numerics;
using Exhibition.Avatar;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Ui;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Tests.Avatar.Crowd;

public sealed class AvatarCreatorTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(1)]
    public void With_auto_creation_the_count_shown_stops_at_the_limit(int frameBetween)
    {
        var crowd = new CrowdWorld();
        var creator = crowd.Creator;
        creator.text = crowd.Avatars.World.CreatePersistentObject("Count").AddComponent<Text>();
        creator.limit = 3;
        creator.frameBetween = frameBetween;

        crowd.Press(Key.H);
        Assert.True(creator.AutoCreate);
        // At 100 frames between avatars, 650 frames leave room for about six, far more than the
        // two that the limit allows.
        crowd.Avatars.Step(650);
        crowd.Settle();

        Assert.Equal(3, creator.count);
        // The count starts at 1, so a limit of 3 leaves room for two avatars: 1 + 2 = 3.
        Assert.Equal(2, creator.avatars.Count);
        Assert.Equal(AvatarCreator.CountPrefix + "3", creator.text.Content);
    }

    [Fact]
    public void K_creates_an_avatar_with_auto_creation_off_and_the_limit_reached()
    {
        var crowd = new CrowdWorld();
        // The count already starts at 1, so the limit is reached before the first key press.
        crowd.Creator.limit = 1;

        crowd.Press(Key.K);
        crowd.Settle();
        crowd.Press(Key.K);
        crowd.Settle();

        Assert.False(crowd.Creator.AutoCreate);
        Assert.Equal(3, crowd.Creator.count);
    }

    [Fact]
    public void Default_looks_are_built_once_and_every_later_avatar_is_a_copy_standing_on_the_ground_in_the_area()
    {
        var crowd = new CrowdWorld();
        for (var i = 0; i < 4; i++)
        {
            // No frame runs between the four requests, so the later ones arrive while the look is
            // still being built.
            crowd.Creator.CreateWithSettings();
        }

        crowd.Settle();

        Assert.Equal(1, crowd.Builder.BuildCount);
        Assert.True(crowd.Builder.HasMaster(AvatarCustomization.Default));
        Assert.Equal(4, crowd.Creator.avatars.Count);
        foreach (var avatar in crowd.Creator.avatars)
        {
            var p = avatar.Transform.Position;
            Assert.Same(crowd.Creator.Transform, avatar.Transform.Parent);
            Assert.InRange(p.Y, -0.01f, 0.01f);
            Assert.InRange(p.X, -3f, 3f);
            Assert.InRange(p.Z, -3f, 3f);
        }
    }

    [Fact]
    public void Around_the_visitor_avatars_stand_within_the_radius_of_the_visitor()
    {
        // The visitor stands away from the origin. An avatar placed around the origin by mistake
        // would be at least 5.66 - 2 = 3.66 away and fail the distance check.
        var crowd = new CrowdWorld(new FixedPosition(new Vector3(4, 0, -4)));
        crowd.Creator.CreateAroundPlayer = true;
        crowd.Creator.radius = 2;
        crowd.Creator.genrationType = GenrationType.List;
        // With a single entry in the list, the look is known whichever way the creator picks from
        // it.
        crowd.Creator.customSets = [new AvatarCustomization(1, 2, 1, 0, 3, 1, 1)];
        for (var i = 0; i < 5; i++)
        {
            crowd.Creator.CreateWithSettings();
        }

        crowd.Settle();

        Assert.True(crowd.Builder.HasMaster(crowd.Creator.customSets[0]));
        Assert.False(crowd.Builder.HasMaster(AvatarCustomization.Default));
        Assert.Equal(5, crowd.Creator.avatars.Count);
        // Height is left out because the radius applies on the ground; the extra 0.001 allows for
        // rounding.
        Assert.All(crowd.Creator.avatars, a => Assert.InRange(Vector2.Distance(new Vector2(a.Transform.Position.X, a.Transform.Position.Z), new Vector2(4, -4)), 0f, 2.001f));
    }

    [Fact]
    public void Without_ground_under_the_area_no_avatar_is_asked_for()
    {
        using var log = Log.Capture();
        var crowd = new CrowdWorld();
        // The area is moved to where there is no ground, so each try fails and the creator gives
        // up after GroundAttempts of them.
        crowd.Creator.start = new Vector3(50, 0, 50);
        crowd.Creator.end = new Vector3(60, 0, 60);

        crowd.Creator.CreateWithSettings();
        crowd.Avatars.Step(5);

        Assert.Equal(0, crowd.Builder.BuildCount);
        Assert.Equal(0, crowd.Creator.Pending);
        Assert.True(log.Contains(LogLevel.Warning, "no ground was found for a crowd avatar after " + AvatarCreator.GroundAttempts + " tries"));
    }

    [Fact]
    public void M_sets_every_created_avatar_wandering()
    {
        var crowd = new CrowdWorld();
        crowd.Creator.CreateWithSettings();
        crowd.Creator.CreateWithSettings();
        crowd.Settle();

        // Both bodies must have arrived before the key is pressed, since it acts on the avatars
        // already created.
        crowd.Press(Key.M);

        Assert.All(crowd.Creator.avatars, avatar =>
        {
            Assert.Equal(new Vector3(0, AvatarCreator.WandererCentreHeight, 0), avatar.GetComponent<CharacterMover>()!.Center);
            // With UpdatePosition off, the navigation agent does not place the avatar itself and
            // so cannot work against the CharacterMover.
            Assert.False(avatar.GetComponent<NavAgent>()!.UpdatePosition);
            var wanderer = avatar.GetComponent<RandomAICharacterController>()!;
            Assert.Equal(AvatarCreator.WandererSpeed, wanderer.Speed);
            Assert.Equal(AvatarCreator.WandererMoveChance, wanderer.MoveChance);
        });
    }

    /// <summary>
    /// Reports the same visitor position on each call and always succeeds.
    /// </summary>
    private sealed class FixedPosition(Vector3 position) : ILocalPlayerPosition
    {
        public bool TryGetPosition(out Vector3 at)
        {
            at = position;
            return true;
        }
    }
}
