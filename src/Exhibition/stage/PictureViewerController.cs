using System.Globalization;
using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Tweening;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Shows the hall's pictures large when there is no host to show them: one picture at a time with its title,
/// previous and next through the pictures it was opened with (round from the last to the first), and close
/// (also Escape; the arrow keys page). A picture not yet in the hall is fetched first in the queue; until it
/// arrives the placeholder stands in. The visitor stands still while the viewer is open.
/// </summary>
public sealed class PictureViewerController(PictureViewerView view, Lazy<IImageLoader> imageLoader, Lazy<StageSceneManager> sceneManager, TweenRunner tweens, InputProvider inputProvider)
    : Component
{
    public const float FadeSeconds = 0.3f;
    public const string CounterFormat = "{0} / {1}";
    public const string RequesterFormat = "picture viewer: {0}";

    private readonly Dictionary<int, Texture2D> fetched = [];
    private readonly HashSet<int> asked = [];
    private readonly Texture? placeholder = view.picture.Texture;
    private IReadOnlyList<PictureViewerItem> items = [];
    private int session;

    public PictureViewerView View => view;

    public int Index { get; private set; }

    public int Count => items.Count;

    public bool IsOpen => view.SceneObject.ActiveSelf && items.Count > 0;

    public void Open(IReadOnlyList<PictureViewerItem> pictures, int index)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0)
        {
            return;
        }

        session++;
        fetched.Clear();
        asked.Clear();
        items = pictures;
        var wasOpen = view.SceneObject.ActiveSelf;
        view.SceneObject.SetActive(true);
        view.previousButton.SceneObject.SetActive(pictures.Count > 1);
        view.nextButton.SceneObject.SetActive(pictures.Count > 1);
        Show(Math.Clamp(index, 0, pictures.Count - 1));
        if (!wasOpen)
        {
            inputProvider.Enable = false;
            sceneManager.Value.LocalPlayer?.SetRayCastState(false);
        }

        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 1, FadeSeconds);
    }

    public void Next() => Page(1);

    public void Previous() => Page(-1);

    public void Close()
    {
        if (!view.SceneObject.ActiveSelf)
        {
            return;
        }

        items = [];
        inputProvider.Enable = true;
        sceneManager.Value.LocalPlayer?.SetRayCastState(true);
        tweens.Kill(view.canvasGroup);
        tweens.Fade(view.canvasGroup, 0, FadeSeconds).OnComplete(() => view.SceneObject.SetActive(false));
    }

    protected override void Start()
    {
        view.closeButton.OnClick.AddListener(Close);
        view.previousButton.OnClick.AddListener(Previous);
        view.nextButton.OnClick.AddListener(Next);

        // Made on the first tap, the viewer may already be open when it starts.
        if (items.Count == 0)
        {
            view.canvasGroup.Alpha = 0;
            view.SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        // The hall's own copy may arrive before the one asked for here.
        if (items[Index].Shown() is { } arrived && !ReferenceEquals(arrived, view.picture.Texture))
        {
            Display(arrived);
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Close();
        }
        else if (input.GetKeyDown(Key.Right))
        {
            Next();
        }
        else if (input.GetKeyDown(Key.Left))
        {
            Previous();
        }
    }

    private void Page(int by)
    {
        if (items.Count > 1)
        {
            Show(((Index + by) % items.Count + items.Count) % items.Count);
        }
    }

    private void Show(int index)
    {
        Index = index;
        var item = items[index];
        view.title.Content = item.Title;
        view.title.FixRightToLeft();
        view.counter.Content = string.Format(CultureInfo.InvariantCulture, CounterFormat, index + 1, items.Count);
        var picture = item.Shown() ?? fetched.GetValueOrDefault(index);
        if (picture is null)
        {
            Fetch(item, index);
        }

        Display(picture ?? placeholder);
    }

    private void Fetch(PictureViewerItem item, int index)
    {
        if (string.IsNullOrEmpty(item.Url) || !asked.Add(index))
        {
            return;
        }

        // Priority 0 puts it before every picture of the hall that is still waiting.
        var here = sceneManager.Value.TryGetPosition(out var position) ? position : Vector3.Zero;
        var opened = session;
        imageLoader.Value.RequestImage(here, item.Url, item.Prefix, picture =>
        {
            if (opened != session)
            {
                return;
            }

            fetched[index] = picture;
            if (IsOpen && Index == index)
            {
                Display(picture);
            }
        }, 0, string.Format(CultureInfo.InvariantCulture, RequesterFormat, item.Url));
    }

    /// <summary>The picture as large as its box allows, keeping its shape.</summary>
    private void Display(Texture? picture)
    {
        view.picture.Texture = picture;
        var box = view.pictureArea.Rect.Size;
        var aspect = picture is { Width: > 0, Height: > 0 } ? picture.Width / (float)picture.Height : 4f / 3f;
        var size = box.X / box.Y > aspect ? new Vector2(box.Y * aspect, box.Y) : new Vector2(box.X, box.X / aspect);
        view.picture.RectTransform.SizeDelta = Vector2.Max(size, Vector2.One);
    }
}
