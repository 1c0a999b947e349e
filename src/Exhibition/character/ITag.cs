namespace Exhibition.Character;

/// <summary>Marks the name tag's chat and info buttons.</summary>
public interface ITag
{
}
