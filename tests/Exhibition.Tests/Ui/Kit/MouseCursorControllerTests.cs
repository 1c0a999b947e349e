/*
 * Tests the service that replaces the system pointer with drawn pictures. The constructor creates
 * it and steps the world once, after which the arrow must already be active. Tests then switch
 * shapes and inspect the pictures' pixels.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class MouseCursorControllerTests
{
    private readonly World world = new();
    private readonly MouseCursorController cursor;

    public MouseCursorControllerTests()
    {
        cursor = ScreenServiceTemplates.CreateMouseCursorController(world);
        world.Step(0.02f);
    }

    [Fact]
    public void The_program_draws_the_arrow_from_the_start_with_its_hot_spot_at_the_corner()
    {
        Assert.Same(cursor.arrowCursor, world.Ui.Cursor);
        Assert.Equal(Vector2.Zero, world.Ui.Cursor!.HotSpot);
    }

    [Theory]
    [InlineData(CursorShape.Hand, true)]
    [InlineData(CursorShape.Arrow, true)]
    [InlineData((CursorShape)7, false)]
    public void Each_shape_sets_its_picture_and_an_unknown_one_the_system_pointer(CursorShape shape, bool drawn)
    {
        cursor.SetShape(shape);

        Assert.Same(cursor.GetImage(shape), world.Ui.Cursor);
        Assert.Equal(drawn, world.Ui.Cursor is not null);
    }

    [Fact]
    public void The_pictures_are_opaque_at_their_hot_spot_and_clear_in_the_far_corner()
    {
        foreach (var image in new[] { cursor.arrowCursor!, cursor.handCursor! })
        {
            var texture = (Engine.Rendering.Texture2D)image.Texture;
            Assert.Equal(32, texture.Width);
            // Row 31 is the top of the picture and row 0 the bottom, so this is the corner
            // opposite the hot spot.
            Assert.Equal(0f, texture.GetPixel(31, 0).A);
            // The arrow is checked at its very corner, column 0, while the hand is checked one
            // column further in.
            Assert.Equal(1f, texture.GetPixel(image == cursor.arrowCursor ? 0 : 1, 31).A);
        }
    }
}
