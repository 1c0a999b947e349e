namespace Exhibition.Engine.Navigation;

/// <summary>Navigation area bits. Every baked cell is plain walkable ground, area 0 (bit 1).</summary>
public static class NavAreas
{
    public const int Walkable = 1;
    public const int AllAreas = -1;
}
