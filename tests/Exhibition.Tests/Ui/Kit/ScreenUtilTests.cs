/*
 * Checks the nine screen anchor points and the size that ScreenUtil derives from a Display, with
 * the origin at the bottom left.
 */
using System.Numerics;
using Exhibition.Engine.Platform;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class ScreenUtilTests
{
    /// <summary>
    /// Odd sizes show that halves are cut to whole pixels: 1365 / 2 gives 682, not 682.5, and 767 /
    /// 2 gives 383. Right and top edges use the full width and height, without subtracting one.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540, 1920, 1080)]
    [InlineData(1365, 767, 682, 383, 1365, 767)]
    [InlineData(961, 541, 480, 270, 961, 541)]
    public void Anchor_points_use_integer_halves(int width, int height, float middleX, float middleY, float right, float top)
    {
        var display = new Display(width, height);

        Assert.Equal(new Vector2(middleX, middleY), ScreenUtil.Middle(display));
        Assert.Equal(new Vector2(right, top), ScreenUtil.TopRight(display));
        Assert.Equal(new Vector2(width, height), ScreenUtil.size(display));
        Assert.Equal(new Vector2(middleX, top), ScreenUtil.Top(display));
        Assert.Equal(new Vector2(middleX, 0), ScreenUtil.Bottom(display));
        Assert.Equal(new Vector2(0, middleY), ScreenUtil.Left(display));
        Assert.Equal(new Vector2(right, middleY), ScreenUtil.Right(display));
        Assert.Equal(Vector2.Zero, ScreenUtil.BottomLeft(display));
        Assert.Equal(new Vector2(0, top), ScreenUtil.TopLeft(display));
        Assert.Equal(new Vector2(right, 0), ScreenUtil.BottomRight(display));
    }
}
