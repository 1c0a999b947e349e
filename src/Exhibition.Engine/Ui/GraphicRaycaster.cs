namespace Exhibition.Engine.Ui;

/// <summary>Makes the graphics of the canvas it sits on reachable by the pointer; disable it to make the canvas inert.</summary>
public sealed class GraphicRaycaster : UiBehaviour
{
    /// <summary>Graphics turned to face away from the camera are not hit when true.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;
}
