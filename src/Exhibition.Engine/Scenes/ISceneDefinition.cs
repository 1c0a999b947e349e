namespace Exhibition.Engine.Scenes;

/// <summary>
/// Builds a named scene from code and data. The scene manager steps <see cref="Build"/> once per frame;
/// each value it yields is the fraction built so far (0 .. 1), so a scene that spreads its work over
/// frames reports real progress.
/// </summary>
public interface ISceneDefinition
{
    string Name { get; }

    IEnumerable<float> Build(Scene scene);
}
