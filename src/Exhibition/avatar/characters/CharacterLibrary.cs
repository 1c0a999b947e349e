/*
 * Holds races and recipes in two separate dictionaries with case-sensitive names, filled through
 * Add and read by CharacterBuild, which looks up each worn recipe by name when a build begins.
 */
namespace Exhibition.Avatar.Characters;

/// <summary>The index of races and wardrobe recipes that avatars are built from, by name.</summary>
public sealed class CharacterLibrary
{
    private readonly Dictionary<string, RaceDefinition> races = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WardrobeRecipe> recipes = new(StringComparer.Ordinal);

    public IEnumerable<RaceDefinition> Races => races.Values;

    public IEnumerable<WardrobeRecipe> Recipes => recipes.Values;

    public void Add(RaceDefinition race)
    {
        ArgumentNullException.ThrowIfNull(race);
        // Race names have to be unique because PartContext also puts them at the front of its mesh
        // keys; two bodies under one name could be given each other's meshes.
        if (!races.TryAdd(race.Name, race))
        {
            throw new ArgumentException("The race " + race.Name + " is in the library already.", nameof(race));
        }
    }

    public void Add(WardrobeRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (!recipes.TryAdd(recipe.Name, recipe))
        {
            throw new ArgumentException("The recipe " + recipe.Name + " is in the library already.", nameof(recipe));
        }
    }

    /// <summary>
    /// A null or unknown name gives null, not an exception.
    /// </summary>
    public RaceDefinition? FindRace(string? name) => name is not null && races.TryGetValue(name, out var race) ? race : null;

    public WardrobeRecipe? FindRecipe(string? name) => name is not null && recipes.TryGetValue(name, out var recipe) ? recipe : null;
}
