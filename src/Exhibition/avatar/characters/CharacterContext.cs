using Exhibition.Engine.Objects;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// The character system's global context: the library of races and recipes, the mesh cache and the generator,
/// which it runs once per frame. One lives for the whole program.
/// </summary>
public sealed class CharacterContext : Component
{
    public CharacterContext()
        : this(StandardCharacters.CreateLibrary())
    {
    }

    public CharacterContext(CharacterLibrary library)
    {
        Library = library ?? throw new ArgumentNullException(nameof(library));
        Meshes = new MeshCache();
        Generator = new CharacterGenerator(library, Meshes);
    }

    public CharacterLibrary Library { get; }

    public MeshCache Meshes { get; }

    public CharacterGenerator Generator { get; }

    protected override void Update() => Generator.Step();
}
