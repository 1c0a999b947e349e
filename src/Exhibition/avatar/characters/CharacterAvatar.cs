using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// A character-system avatar: a race, recipes in named slots, shared colours and shape values, turned into a
/// segmented body by the generator when asked to build. The body appears when the whole build is done, and
/// <see cref="CharacterUpdated"/> is raised then. Changes made during a build take effect with the next one.
/// </summary>
public sealed class CharacterAvatar : Component
{
    private readonly Dictionary<string, string> slots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SharedColor> colors = new(StringComparer.Ordinal);
    private bool startBuildPending;

    /// <summary>The global context whose generator builds this avatar and whose library it draws from.</summary>
    public CharacterContext? Context { get; set; }

    /// <summary>The race's name; <see cref="ApplyRace"/> takes over its data, a build does so when still needed.</summary>
    public string ActiveRace { get; set; } = string.Empty;

    /// <summary>The race whose data the avatar holds now.</summary>
    public RaceDefinition? Race { get; private set; }

    public ShapeValues ShapeValues { get; } = new();

    /// <summary>The recipe worn in each slot.</summary>
    public IReadOnlyDictionary<string, string> WornRecipes => slots;

    public IReadOnlyDictionary<string, SharedColor> SharedColors => colors;

    /// <summary>Build when the component starts (avatars placed in a scene); builder templates leave it off.</summary>
    public bool BuildOnStart { get; set; } = true;

    /// <summary>A build is queued or under way.</summary>
    public bool IsBuilding => Context?.Generator.IsQueued(this) == true;

    /// <summary>Raised with the avatar's data each time a build has finished and the new body is in place.</summary>
    public event Action<CharacterData>? CharacterUpdated;

    /// <summary>Takes over the data of <see cref="ActiveRace"/>: a new race starts from its own shape values and base recipes.</summary>
    public bool ApplyRace()
    {
        var race = Context?.Library.FindRace(ActiveRace);
        if (race is null)
        {
            Log.Error("The race " + ActiveRace + " is not in the character library.");
            return false;
        }

        if (race != Race)
        {
            // The old race's own recipes (its brows) go; the new race's fill the slots left empty.
            foreach (var (slot, recipe) in Race?.BaseRecipes ?? new Dictionary<string, string>())
            {
                if (slots.TryGetValue(slot, out var worn) && worn == recipe)
                {
                    slots.Remove(slot);
                }
            }

            Race = race;
            ShapeValues.Clear();
            foreach (var (slot, recipe) in race.BaseRecipes)
            {
                slots.TryAdd(slot, recipe);
            }
        }

        return true;
    }

    public void SetSlot(string slotName, string recipeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(slotName);
        ArgumentException.ThrowIfNullOrEmpty(recipeName);
        slots[slotName] = recipeName;
    }

    public void ClearSlot(string slotName) => slots.Remove(slotName);

    public string? GetWornRecipe(string slotName) => slots.GetValueOrDefault(slotName);

    /// <summary>
    /// Sets a shared colour. With <paramref name="updateTexture"/> the built body is recoloured at once; otherwise
    /// the colour shows with the next build.
    /// </summary>
    public void SetColor(string name, Color albedo, Color metallic, float gloss, bool updateTexture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var color = new SharedColor(albedo, metallic, gloss);
        colors[name] = color;
        if (updateTexture)
        {
            GetComponent<CharacterData>()?.Recolor(name, color);
        }
    }

    /// <summary>The avatar's own shared colour, else the race's default; false when neither has one.</summary>
    public bool TryGetColor(string name, out SharedColor color)
    {
        if (colors.TryGetValue(name, out color))
        {
            return true;
        }

        return Race?.DefaultColors.TryGetValue(name, out color) == true;
    }

    /// <summary>Asks the generator for a new body from the present race, slots, colours and shape values.</summary>
    public void BuildCharacter(bool keepShapeValues = true)
    {
        if (Context is null)
        {
            Log.Error("The avatar " + (IsAttached ? Name : "?") + " has no character context to build with.");
            return;
        }

        if (!keepShapeValues)
        {
            ShapeValues.Clear();
        }

        Context.Generator.Request(this);
    }

    internal void RaiseUpdated(CharacterData data)
    {
        try
        {
            CharacterUpdated?.Invoke(data);
        }
        catch (Exception e)
        {
            Log.Exception(e, "character-updated handler of " + Name + " failed");
        }
    }

    internal bool TakeRaceIfNeeded() => (Race is not null && Race.Name == ActiveRace) || ApplyRace();

    protected override void Awake() => startBuildPending = BuildOnStart;

    protected override void Start()
    {
        if (startBuildPending)
        {
            startBuildPending = false;
            BuildCharacter();
        }
    }

    protected override void OnDestroy() => Context?.Generator.Cancel(this);
}
