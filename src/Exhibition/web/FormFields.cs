/*
 * Holds form fields in a list, so that `FormUrlEncodedContent` can enumerate them in insertion
 * order. `Add` together with `IEnumerable` also allows the collection initializer that
 * `FloorLineClient` uses. `Add` keeps keys unique and values non-null, which the indexer relies
 * on.
 */
using System.Collections;

namespace Exhibition.Web;

/// <summary>The fields of a form post, sent in the order they were added.</summary>
public sealed class FormFields : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> fields = [];

    public int Count => fields.Count;

    /// <summary>Adds a field; a key may appear only once.</summary>
    public void Add(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        foreach (var field in fields)
        {
            // Keys compare by exact case: "a" and "A" can both be added.
            if (field.Key == key)
            {
                throw new ArgumentException("The form already has a field \"" + key + "\".", nameof(key));
            }
        }

        fields.Add(new KeyValuePair<string, string>(key, value));
    }

    public string? this[string key]
    {
        get
        {
            foreach (var field in fields)
            {
                if (field.Key == key)
                {
                    return field.Value;
                }
            }

            // Null can only mean an absent key, since `Add` rejects null values.
            return null;
        }
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
