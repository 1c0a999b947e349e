/*
 * Drives a walk marker through showing, pulsing, hiding and showing again in a stepped scene
 * without a navigation bake.
 */
using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Objects;

namespace Exhibition.Tests.Character;

public sealed class WalkMarkerTests
{
    private readonly MovementScene scene = new(bake: false);

    [Fact]
    public void A_shown_marker_pulses_between_its_size_and_four_fifths_of_it_and_spins()
    {
        var marker = WalkMarkerTemplate.Create(scene.World.Scenes.Persistent);
        marker.Transform.LocalScale = new Vector3(2);
        Assert.False(marker.IsShown);

        marker.Show(new Vector3(1, 0, 2));
        Assert.Equal(new Vector3(1, 0, 2), marker.Transform.Position);
        // From a size of 2, 0.3 s brings the scale to 2 × 0.8 = 1.6 and another 0.3 s back to 2,
        // so a full pulse takes 0.6 s.
        scene.World.StepFrames(3, 0.1f);
        Assert.Equal(1.6f, marker.Transform.LocalScale.X, 2);
        scene.World.StepFrames(3, 0.1f);
        Assert.Equal(2f, marker.Transform.LocalScale.X, 2);
        Assert.Equal(150f * 0.6f, Rotations.Yaw(marker.Transform.Rotation), 1);

        // This extra step leaves the scale partway through a pulse, so showing again must restore
        // the full 2 and not the frozen value.
        scene.World.Step(0.1f);
        marker.Hide();
        var hidden = marker.Transform.LocalScale;
        scene.World.StepFrames(2, 0.1f);
        Assert.False(marker.IsShown);
        Assert.Equal(hidden, marker.Transform.LocalScale);

        marker.Show(Vector3.Zero);
        Assert.Equal(new Vector3(2), marker.Transform.LocalScale);
    }
}
