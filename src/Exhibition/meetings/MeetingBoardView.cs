using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// A meeting board: a canvas in the hall listing the floor's meetings in panels. <see cref="layoutgroup"/>
/// is the template of one panel and <see cref="item"/> the template of one entry (hidden); the UI model copies
/// nothing by itself, so the board's builder also gives the two factories that make a fresh panel and entry.
/// </summary>
public sealed class MeetingBoardView : Component
{
    public MeetingView? item;

    public VerticalLayoutGroup? layoutgroup;

    public Canvas? canvas;

    public GraphicRaycaster? graphicRaycaster;

    /// <summary>Makes a panel like the template, under the template's parent.</summary>
    public Func<VerticalLayoutGroup>? panelFactory;

    /// <summary>Makes an entry like the template under the given panel.</summary>
    public Func<Transform, MeetingView>? itemFactory;
}

/// <summary>One entry of a meeting board, or one row of the visitor's reservation list.</summary>
public sealed class MeetingView : Component
{
    public Text? Speaker;

    public Text? Time;

    public Text? Subject;
}
