/*
 * Holds whole-number margins and sums opposite sides, the amount a group adds around its children.
 */
namespace Exhibition.Engine.Ui;

/// <summary>Inner margins of a layout group.</summary>
public sealed record RectOffset(int Left = 0, int Right = 0, int Top = 0, int Bottom = 0)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    public static RectOffset All(int margin) => new(margin, margin, margin, margin);
}
