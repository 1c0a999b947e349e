namespace Exhibition.Web;

/// <summary>Turns a JSON array answer into records that need converting before use.</summary>
public interface IArrayParser<T>
{
    /// <summary>Raises when the text is not a JSON array; malformed elements are logged and skipped.</summary>
    List<T> Parse(string text);
}
