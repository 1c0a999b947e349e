/*
 * Checks that a billboard turns about the vertical axis only, whatever the camera's height.
 */
using System.Numerics;
using Exhibition.Character;

namespace Exhibition.Tests.Character;

public sealed class BillboardTests
{
    [Theory]
    [InlineData(3f, 5f, 4f)]
    [InlineData(-2f, -1f, 0f)]
    [InlineData(0f, 3f, -6f)]
    public void It_stays_upright_and_turns_its_back_to_the_camera(float x, float y, float z)
    {
        var scene = new MovementScene(bake: false);
        var camera = scene.World.CreatePersistentObject("Camera").Transform;
        camera.Position = new Vector3(x, y, z);
        var sprite = scene.World.CreatePersistentObject("Sprite").AddComponent<Billboard>();
        sprite.cameraTransform = camera;

        scene.Step();

        // The sprite stands at the origin, so the direction away from the camera is its negated
        // position without the height: (3, 5, 4) gives (-0.6, 0, -0.8).
        var away = Vector3.Normalize(new Vector3(-x, 0, -z));
        Assert.Equal(away, sprite.Transform.Forward, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitY, sprite.Transform.Up, new Vector3Comparer(1e-4f));
    }
}
