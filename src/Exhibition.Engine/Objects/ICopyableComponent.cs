namespace Exhibition.Engine.Objects;

/// <summary>A component that <see cref="ObjectCopier"/> can duplicate: it returns a new, unattached component with the same settings.</summary>
public interface ICopyableComponent
{
    Component Copy();
}
