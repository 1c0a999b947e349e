using System.Globalization;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;

namespace Exhibition.Stage;

/// <summary>
/// Matches the back end's records of one kind to the hall's props of that kind. Created with the kind's
/// request, it sends it at once; when the list arrives it gives every active prop of the scene its floor
/// term (floor × 1000 added to its identity) and hands each record to the prop with the same identity.
/// </summary>
public class ThemePropsInstaller<U, T>
    where U : IID
    where T : Component, IID, IThemePropInstaller<U>
{
    public const string SameIdsError = "you have probe with same ids";
    public const string SecondRecordFormat = "a second record for the place with id {0} is left out";

    private readonly Scene scene;

    /// <summary>The scene's props by identity with the floor term; filled when the list arrives.</summary>
    protected readonly Dictionary<int, T> sceneObjects = [];

    public ThemePropsInstaller(Scene scene, Action<Action<List<U>?>> request, int floorNum)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(request);
        this.scene = scene;
        FloorNum = floorNum;
        request(Initialize);
    }

    public int FloorNum { get; }

    public IReadOnlyDictionary<int, T> SceneObjects => sceneObjects;

    /// <summary>
    /// Hands each record to the prop of its identity; records without a prop and props without a record are left
    /// alone. The first record of an identity wins: a prop set up twice would subscribe, count and call the host twice.
    /// </summary>
    protected virtual void SetupProps(List<U> list)
    {
        var setUp = new HashSet<int>();
        foreach (var record in list)
        {
            if (!sceneObjects.TryGetValue(record.ID, out var prop))
            {
                continue;
            }

            if (!setUp.Add(record.ID))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, SecondRecordFormat, record.ID));
                continue;
            }

            prop.Setup(record);
        }
    }

    private void Initialize(List<U>? list)
    {
        // An unreadable answer arrives as nothing: no prop is touched.
        if (list is null || scene.IsUnloaded)
        {
            return;
        }

        foreach (var prop in scene.FindComponents<T>())
        {
            if (!prop.SceneObject.ActiveInHierarchy || prop.IsDestroyed)
            {
                continue;
            }

            prop.ID += FloorNum * BoothTypes.FloorFactor;
            if (!sceneObjects.TryAdd(prop.ID, prop))
            {
                Log.Error(SameIdsError);
            }
        }

        SetupProps(list);
    }
}
