namespace Exhibition.Config;

/// <summary>A pair of integers, as the screen size is authored.</summary>
public struct Int2
{
    public int x;
    public int y;

    public Int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => "(" + x + ", " + y + ")";
}
