using System.Globalization;
using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The map's exhibitor search: typing part of a company's name lists the matching booths of every floor
/// with their floor. Choosing one on this floor takes the visitor in front of the booth; on another floor
/// the elevator is offered, and the visitor is taken to the booth when he arrives there.
/// </summary>
public sealed class MapSearchController(MapView view, MapViewController map, ExhibitorDirectory directory, ProjectRuntimeSetting runtimeSetting, ILifetimeScope container)
    : Component
{
    public const string Reading = "Reading the floors ..";
    public const string NothingFound = "No exhibitor found";
    public const string FloorFormat = "Floor {0}";

    private List<FoundExhibitor> shown = [];
    private int rowsShown;

    /// <summary>The results in the rows, in order.</summary>
    public IReadOnlyList<FoundExhibitor> Results => shown;

    /// <summary>Takes the visitor to a found exhibitor: in front of the booth here, or to the elevator for another floor.</summary>
    public void Choose(FoundExhibitor exhibitor)
    {
        ArgumentNullException.ThrowIfNull(exhibitor);
        if (exhibitor.Floor == runtimeSetting.floorNumber)
        {
            if (!map.GoToBooth(exhibitor.Identity))
            {
                map.Close();
            }

            return;
        }

        map.Close();
        container.ResolveOptional<IElevatorOffer>()?.OfferRide(exhibitor.Floor, exhibitor.Identity, exhibitor.Title);
    }

    /// <summary>Lists what matches the field's text now.</summary>
    public void Refresh()
    {
        var query = view.searchField.Text;
        rowsShown = view.visibleRows;
        shown = ExhibitorSearch.Find(directory.Exhibitors, query, runtimeSetting.floorNumber, rowsShown);
        for (var i = 0; i < view.searchRows.Length; i++)
        {
            var row = view.searchRows[i];
            var visible = i < shown.Count;
            row.button.SceneObject.SetActive(visible);
            if (visible)
            {
                row.title.Content = shown[i].Title;
                row.title.FixRightToLeft();
                row.floor.Content = string.Format(CultureInfo.InvariantCulture, FloorFormat, shown[i].Floor);
            }
        }

        var searching = !string.IsNullOrWhiteSpace(query);
        view.searchStatus.Content = !searching || shown.Count > 0 ? string.Empty : directory.IsComplete ? NothingFound : Reading;
    }

    protected override void Start()
    {
        view.searchField.OnValueChanged.AddListener(_ => Refresh());
        directory.Changed += Refresh;
        for (var i = 0; i < view.searchRows.Length; i++)
        {
            var index = i;
            view.searchRows[i].button.OnClick.AddListener(() =>
            {
                if (index < shown.Count)
                {
                    Choose(shown[index]);
                }
            });
        }

        Refresh();
    }

    protected override void Update()
    {
        // The floors are read the first time the map is opened; a new window size may hold more rows or fewer.
        if (map.open)
        {
            directory.Load();
            if (rowsShown != view.visibleRows)
            {
                Refresh();
            }
        }
    }

    protected override void OnDestroy()
    {
        directory.Changed -= Refresh;
        directory.Close();
    }
}
