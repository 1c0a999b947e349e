namespace Exhibition.Engine.Ui;

/// <summary>Clips everything below it to its rectangle; the pointer cannot hit clipped parts either.</summary>
public interface IClipper
{
    bool IsClipping { get; }
}

/// <summary>Clips the children to the rectangle of the graphic on the same object, which draws only when <see cref="ShowMaskGraphic"/>.</summary>
public sealed class Mask : UiBehaviour, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;

    public bool IsClipping => IsActiveAndEnabled;
}

/// <summary>Clips the children to this object's rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : UiBehaviour, IClipper
{
    public bool IsClipping => IsActiveAndEnabled;
}
