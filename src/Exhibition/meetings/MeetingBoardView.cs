using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Meetings;

/// <summary>
/// A meeting board: a canvas in the hall listing the floor's meetings in panels. <see cref="layoutgroup"/>
/// is the template of one panel and <see cref="item"/> the template of one entry (hidden).
/// </summary>
public sealed class MeetingBoardView : Component
{
    public MeetingView? item;

    public VerticalLayoutGroup? layoutgroup;

    public Canvas? canvas;

    public GraphicRaycaster? graphicRaycaster;
}

/// <summary>One entry of a meeting board.</summary>
public sealed class MeetingView : Component
{
    public Text? Speaker;

    public Text? Time;

    public Text? Subject;
}
