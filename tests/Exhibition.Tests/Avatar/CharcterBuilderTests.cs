/*
 * Checks how CharcterBuilder answers requests for a look with an animated body passed to a
 * callback. A new look is built once: the first request gets that body, and the others get copies
 * of a master kept hidden under the builder. Request writes each delivery with its name, body and
 * frame number into delivered, where the tests check order and counts. Further tests cover looks
 * that cannot be built and a builder destroyed while requests are waiting.
 */
using Exhibition.Avatar;
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Animation;
using Exhibition.Engine.Rendering;
using Exhibition.Net;

namespace Exhibition.Tests.Avatar;

public sealed class CharcterBuilderTests
{
    /// <summary>
    /// The first value is the gender, 0 for male and 1 for female, so Race can tell which of the
    /// two looks a body was made from.
    /// </summary>
    private static readonly AvatarCustomization LookA = new(0, 1, 1, 1, 2, 1, 1);
    private static readonly AvatarCustomization LookB = new(1, 2, 2, 0, 3, 2, 2);

    private readonly AvatarWorld avatars = new();
    private readonly CharcterBuilder builder;
    private readonly List<(string Who, Animator Body, long Frame)> delivered = [];

    public CharcterBuilderTests()
    {
        builder = avatars.World.CreatePersistentObject("Builder").AddComponent(new CharcterBuilder(avatars.Context, avatars.Repo, avatars.Agent));
        // A frame passes before any request is made; after it the generator's fast mode is off, as
        // the test of spread-out builds confirms.
        avatars.Step();
    }

    /// <summary>
    /// The frame number is read inside the callback, so it marks the moment of delivery and not of
    /// the request.
    /// </summary>
    private void Request(string who, AvatarCustomization look) =>
        builder.CreateAvatar(look, body => delivered.Add((who, body, avatars.World.Clock.FrameCount)));

    [Fact]
    public void Three_requests_for_one_new_look_build_it_once_and_give_the_first_the_body_and_the_others_copies()
    {
        Request("a", LookA);
        Request("b", LookA);
        Request("c", LookA);

        avatars.StepUntil(() => delivered.Count == 3);

        Assert.Equal(1, builder.BuildCount);
        Assert.Equal(["a", "b", "c"], delivered.Select(d => d.Who));
        Assert.Equal(3, delivered.Select(d => d.Body).Distinct().Count());
        Assert.True(delivered[1].Frame >= delivered[0].Frame);
        Assert.True(builder.HasMaster(LookA));
        foreach (var (_, body, _) in delivered)
        {
            Assert.True(body.SceneObject.ActiveInHierarchy);
            // Inactive children are searched as well, so a leftover build component cannot go
            // unnoticed on a hidden object.
            Assert.Empty(body.SceneObject.GetComponentsInChildren<CharacterAvatar>(includeInactive: true));
            Assert.Empty(body.SceneObject.GetComponentsInChildren<CharacterData>(includeInactive: true));
            Assert.Same(AvatarAnimatorController.Controller, body.Controller);
            Assert.NotNull(body.GetBone(HumanBone.Head));
            Assert.True(body.SceneObject.GetComponentsInChildren<MeshRenderer>().Count > 20);
        }

        // Compares the first body and a copy mesh by mesh in order, so a copy with missing or
        // rearranged parts fails.
        var firstMeshes = delivered[0].Body.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh);
        Assert.Equal(firstMeshes, delivered[2].Body.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh));
    }

    [Fact]
    public void Looks_are_built_in_request_order_and_a_repeated_look_is_served_by_a_copy()
    {
        Request("A", LookA);
        Request("B", LookB);
        Request("A again", LookA);
        Assert.True(builder.Processing);
        // LookA is being built and only LookB is queued: the repeated request for LookA waits for
        // the running build and takes no place of its own.
        Assert.Equal(1, builder.QueuedCount);

        avatars.StepUntil(() => delivered.Count == 3);

        // "A again" overtakes B although it was asked for later, because the build of LookA
        // finishes first and serves both.
        Assert.Equal(["A", "A again", "B"], delivered.Select(d => d.Who));
        Assert.Equal(2, builder.BuildCount);
        Assert.False(builder.Processing);
        Assert.True(builder.HasMaster(LookB));
        Assert.Equal(avatars.Repo.FemaleRepo.RaceName, Race(delivered[2].Body));
        Assert.Equal(avatars.Repo.MaleRepo.RaceName, Race(delivered[1].Body));
    }

    [Fact]
    public void A_finished_look_is_delivered_before_the_request_returns()
    {
        Request("first", LookA);
        avatars.StepUntil(() => builder.HasMaster(LookA));

        Request("later", LookA);

        // No frame has run since the request, so the callback must have been called inside
        // CreateAvatar.
        Assert.Equal("later", delivered[^1].Who);
        Assert.Equal(1, builder.BuildCount);
        Assert.True(delivered[^1].Body.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_build_spreads_over_frames_and_masters_stay_hidden_under_the_builder()
    {
        Assert.False(avatars.Context.Generator.FastGeneration);
        Request("a", LookB);

        var frames = avatars.StepUntil(() => delivered.Count == 1);

        Assert.True(frames > 8, "built in " + frames + " frames");
        // Delivery alone does not prove that the master exists yet, so it is waited for
        // separately.
        avatars.StepUntil(() => builder.HasMaster(LookB));
        var masters = builder.SceneObject.GetComponentsInChildren<Animator>(includeInactive: true);
        // The delivered body is left out in case it also sits under the builder; the one animator
        // that remains is the hidden master.
        var master = Assert.Single(masters, a => a != delivered[0].Body);
        Assert.False(master.SceneObject.ActiveSelf);
        Assert.Same(builder.Transform, master.Transform.Parent);
    }

    [Fact]
    public void A_look_of_no_known_gender_is_dropped_so_that_the_looks_behind_it_are_still_built()
    {
        using var log = Exhibition.Engine.Logging.Log.Capture();
        // Gender 7 belongs to no race. This request goes first, so it would hold up LookA if it
        // were not dropped.
        var broken = new AvatarCustomization(7, 0, 0, 0, 0, 0, 0);
        Request("broken", broken);
        Request("A", LookA);

        avatars.StepUntil(() => delivered.Count == 1);

        Assert.Equal("A", delivered[0].Who);
        Assert.True(log.Contains(Exhibition.Engine.Logging.LogLevel.Error, "The avatar look (7, 0, 0, 0, 0, 0, 0) has no race and was not built."));
        Assert.False(builder.HasMaster(broken));
    }

    [Fact]
    public void Waiters_for_a_dropped_look_stop_waiting_and_a_later_request_for_it_is_tried_again()
    {
        using var log = Exhibition.Engine.Logging.Log.Capture();
        var broken = new AvatarCustomization(7, 0, 0, 0, 0, 0, 0);
        // LookA keeps the builder busy, so the first broken request has to queue and the second
        // has to wait for it.
        Request("A", LookA);
        Request("broken", broken);
        Request("broken, waiting", broken);

        avatars.StepUntil(() => delivered.Count == 1 && !builder.Processing);
        avatars.Step(3);
        Request("broken, later", broken);
        avatars.Step(3);

        Assert.Equal(["A"], delivered.Select(d => d.Who));
        // Waiting requests run as actions on the agent, so zero means that the wait has ended and
        // is not being polled forever.
        Assert.Equal(0, avatars.Agent.RunningCount);
        // Three requests give two errors: the first two share one attempt, and the later one
        // causes another.
        Assert.Equal(2, log.Count(Exhibition.Engine.Logging.LogLevel.Error, "The avatar look (7, 0, 0, 0, 0, 0, 0) has no race and was not built."));
    }

    [Fact]
    public void Waiters_end_with_the_builder_that_was_building_their_look()
    {
        Request("a", LookA);
        Request("b", LookA);

        builder.SceneObject.Destroy();
        // The agent lives on its own object and outlasts the builder, so the waiting action has to
        // end by itself once the builder is gone.
        avatars.Step(30);

        Assert.Empty(delivered);
        Assert.Equal(0, avatars.Agent.RunningCount);
    }

    [Fact]
    public void Destroying_the_builder_turns_fast_generation_back_on()
    {
        builder.SceneObject.Destroy();
        avatars.Step();

        // The generator belongs to the shared context, so without this reset other avatars would
        // go on being built slowly.
        Assert.True(avatars.Context.Generator.FastGeneration);
    }

    /// <summary>The race shows in the proportions: the female body is the shorter one.</summary>
    private string Race(Animator body)
    {
        // Measured from the body's own position, so where it stands does not matter. A head at 1.4
        // counts as female, one at 1.6 as male.
        var headHeight = body.GetBone(HumanBone.Head)!.Position.Y - body.Transform.Position.Y;
        return headHeight < 1.5f ? avatars.Repo.FemaleRepo.RaceName : avatars.Repo.MaleRepo.RaceName;
    }
}
