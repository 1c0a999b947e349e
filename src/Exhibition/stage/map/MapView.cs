using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The map's panel: the map camera's picture in a square, the title and a line of help above it, the
/// turning and closing buttons, and the exhibitor search beside it. The view is its canvas's root.
/// </summary>
public sealed class MapView : Component
{
    public Text Titile = null!;

    public Text Description = null!;

    public Button RotateRight = null!;

    public Button RotateLeft = null!;

    public Button Close = null!;

    public CanvasGroup canvasGroup = null!;

    /// <summary>The map camera's picture.</summary>
    public RawImage image = null!;

    /// <summary>Clicks on the picture.</summary>
    public UIClickEvent clickevent = null!;

    public Canvas canvas = null!;

    /// <summary>The panel behind the picture, the buttons and the search.</summary>
    public RectTransform frame = null!;

    public RectTransform searchColumn = null!;

    public InputField searchField = null!;

    /// <summary>The rows of search results, in order; unused rows are hidden.</summary>
    public MapSearchRow[] searchRows = [];

    /// <summary>How many rows fit beside the picture at the window's size.</summary>
    public int visibleRows = 1;

    /// <summary>Shown when the search finds nothing or is still reading the floors.</summary>
    public Text searchStatus = null!;
}

/// <summary>One found exhibitor: the company's name and its floor.</summary>
public sealed class MapSearchRow
{
    public required Button button;

    public required Text title;

    public required Text floor;
}
