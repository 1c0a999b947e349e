namespace Exhibition.Avatar.Characters;

/// <summary>The library the exhibition's avatars are built from: both races and the whole wardrobe.</summary>
public static class StandardCharacters
{
    public static CharacterLibrary CreateLibrary()
    {
        var library = new CharacterLibrary();
        library.Add(StandardRaces.CreateMale());
        library.Add(StandardRaces.CreateFemale());
        foreach (var recipe in StandardRecipes.All())
        {
            library.Add(recipe);
        }

        return library;
    }
}
