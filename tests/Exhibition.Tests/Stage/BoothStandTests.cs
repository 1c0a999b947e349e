using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

public sealed class BoothStandTests
{
    [Fact]
    public void The_icon_bobs_down_and_smaller_then_back_up_with_a_full_turn_for_ever()
    {
        var world = new World();
        var stand = world.CreatePersistentObject("stand");
        var icon = new SceneObject("Icon", stand.Transform).Transform;
        icon.LocalPosition = new Vector3(0, 2.45f, 0);
        stand.AddComponent(new BoothStand { icon = icon });
        world.Step(0);

        world.StepFrames(30, 0.02f);
        var low = (icon.LocalScale.X, icon.LocalPosition.Y);
        world.StepFrames(15, 0.02f);
        var turning = Rotations.Yaw(icon.LocalRotation);
        world.StepFrames(15, 0.02f);
        var back = (icon.LocalScale.X, icon.LocalPosition.Y, Rotations.Yaw(icon.LocalRotation));
        world.StepFrames(30, 0.02f);

        Assert.Equal(10, stand.Layer);
        Assert.Equal(0.8f, low.Item1, 3);
        Assert.Equal(2.15f, low.Item2, 3);
        Assert.InRange(Rotations.Wrap360(turning), 90f, 270f);
        Assert.Equal(1f, back.Item1, 3);
        Assert.Equal(2.45f, back.Item2, 3);
        Assert.Equal(0f, Rotations.DeltaAngle(0, back.Item3), 1);
        Assert.Equal(0.8f, icon.LocalScale.X, 3);
    }
}
