namespace Exhibition.App;

/// <summary>The screen anchor of a notification.</summary>
public enum ViewSide
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
    Middle = 4,
    TopRight = 5,
    BottomLeft = 6,
    TopLeft = 7,
    BottomRight = 8,
}
