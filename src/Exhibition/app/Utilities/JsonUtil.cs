using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Exhibition.Engine.Logging;

namespace Exhibition.App;

/// <summary>
/// The serializer form of the web records and host payloads: declared key names, public fields first in
/// declaration order and then public properties, absent texts as null, keys matched exactly or else
/// ignoring case, numbers in quotes accepted when reading.
/// </summary>
public static class JsonUtil
{
    public const string CantParseJsonFormat = "can't parse json for {0} : {1}";

    private static readonly JsonSerializerOptions Options = CreateOptions();

    // A key given twice is a malformed record rather than a silent overwrite.
    private static readonly JsonDocumentOptions NoDuplicateKeys = new() { AllowDuplicateProperties = false };

    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Reads one record; an empty text gives null, a text that does not parse raises a <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }

        using var document = JsonDocument.Parse(text, NoDuplicateKeys);
        return FromElement<T>(document.RootElement);
    }

    /// <summary>Reads one parsed element; only an element with keys that differ in case from the record's is rewritten first.</summary>
    private static T? FromElement<T>(JsonElement element)
    {
        if (!NeedsKeyMatching(element, typeof(T)))
        {
            return element.Deserialize<T>(Options);
        }

        var node = JsonNode.Parse(element.GetRawText(), documentOptions: NoDuplicateKeys);
        MatchKeysIgnoringCase(node, typeof(T));
        return node.Deserialize<T>(Options);
    }

    /// <summary>
    /// Reads a JSON array element by element. When <paramref name="checkEachMemeber"/> is set, an element
    /// that does not convert is logged and skipped; otherwise it raises. A null element does not convert.
    /// </summary>
    public static List<T> FromJsonArray<T>(string text, bool checkEachMemeber)
    {
        using var document = JsonDocument.Parse(text, NoDuplicateKeys);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("Expected a JSON array, found " + document.RootElement.ValueKind + ".");
        }

        var items = new List<T>(document.RootElement.GetArrayLength());
        foreach (var element in document.RootElement.EnumerateArray())
        {
            try
            {
                var item = FromElement<T>(element) ?? throw new JsonException("A null element is not a " + typeof(T).Name + ".");
                items.Add(item);
            }
            catch (JsonException) when (checkEachMemeber)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, CantParseJsonFormat, typeof(T).Name, element.GetRawText().Replace('\n', ' ')));
            }
        }

        return items;
    }

    /// <summary>
    /// Reads the property of exactly <paramref name="propertyName"/> of a JSON object as a record. A string value
    /// holds the record's JSON text; an absent or null property gives null.
    /// </summary>
    public static T? FromJsonProperty<T>(string propertyName, string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("Expected a JSON object, found " + document.RootElement.ValueKind + ".");
        }

        if (!document.RootElement.TryGetProperty(propertyName, out var property))
        {
            return default;
        }

        return property.ValueKind switch
        {
            JsonValueKind.Null => default,
            JsonValueKind.String => FromJson<T>(property.GetString()),
            _ => FromJson<T>(property.GetRawText()),
        };
    }

    /// <summary>
    /// The serializer itself matches keys exactly (so records may have members whose names differ only in
    /// case). A key without an exact match is renamed to the one member it matches ignoring case, unless
    /// that member's own key is present too.
    /// </summary>
    private static void MatchKeysIgnoringCase(JsonNode? node, Type type)
    {
        if (node is null)
        {
            return;
        }

        var info = Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when node is JsonObject record:
                foreach (var key in record.Select(p => p.Key).ToList())
                {
                    var member = FindMember(info, key, record);
                    if (member is null)
                    {
                        continue;
                    }

                    var value = record[key];
                    if (member.Name != key)
                    {
                        record.Remove(key);
                        record[member.Name] = value;
                    }

                    MatchKeysIgnoringCase(value, member.PropertyType);
                }

                break;
            case JsonTypeInfoKind.Enumerable when node is JsonArray array && info.ElementType is { } elementType:
                foreach (var element in array)
                {
                    MatchKeysIgnoringCase(element, elementType);
                }

                break;
            case JsonTypeInfoKind.Dictionary when node is JsonObject map && info.ElementType is { } valueType:
                foreach (var (_, value) in map)
                {
                    MatchKeysIgnoringCase(value, valueType);
                }

                break;
        }
    }

    /// <summary>Whether any key of the element, at any depth the record type describes, lacks an exact match.</summary>
    private static bool NeedsKeyMatching(JsonElement element, Type type)
    {
        var info = Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when element.ValueKind == JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    var member = ExactMember(info, property.Name);
                    if (member is null)
                    {
                        if (HasCaseInsensitiveMember(info, property.Name))
                        {
                            return true;
                        }
                    }
                    else if (NeedsKeyMatching(property.Value, member.PropertyType))
                    {
                        return true;
                    }
                }

                return false;
            case JsonTypeInfoKind.Enumerable when element.ValueKind == JsonValueKind.Array && info.ElementType is { } elementType:
                foreach (var item in element.EnumerateArray())
                {
                    if (NeedsKeyMatching(item, elementType))
                    {
                        return true;
                    }
                }

                return false;
            case JsonTypeInfoKind.Dictionary when element.ValueKind == JsonValueKind.Object && info.ElementType is { } valueType:
                foreach (var property in element.EnumerateObject())
                {
                    if (NeedsKeyMatching(property.Value, valueType))
                    {
                        return true;
                    }
                }

                return false;
            default:
                return false;
        }
    }

    private static JsonPropertyInfo? ExactMember(JsonTypeInfo info, string key)
    {
        foreach (var member in info.Properties)
        {
            if (member.Name == key)
            {
                return member;
            }
        }

        return null;
    }

    private static bool HasCaseInsensitiveMember(JsonTypeInfo info, string key)
    {
        foreach (var member in info.Properties)
        {
            if (string.Equals(member.Name, key, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static JsonPropertyInfo? FindMember(JsonTypeInfo info, string key, JsonObject record)
    {
        foreach (var member in info.Properties)
        {
            if (member.Name == key)
            {
                return member;
            }
        }

        foreach (var member in info.Properties)
        {
            if (string.Equals(member.Name, key, StringComparison.OrdinalIgnoreCase) && !record.ContainsKey(member.Name))
            {
                return member;
            }
        }

        return null;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsFirstInDeclarationOrder);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowDuplicateProperties = false,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
            WriteIndented = false,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsFirstInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
        {
            return;
        }

        var ordered = info.Properties
            .Select((property, index) => (property, index, member: property.AttributeProvider as MemberInfo))
            .OrderBy(p => p.member is FieldInfo ? 0 : 1)
            .ThenBy(p => InheritanceDepth(p.member?.DeclaringType))
            .ThenBy(p => p.member?.MetadataToken ?? int.MaxValue)
            .ThenBy(p => p.index)
            .Select(p => p.property)
            .ToList();
        info.Properties.Clear();
        foreach (var property in ordered)
        {
            info.Properties.Add(property);
        }
    }

    // Base-class members come before those of derived classes.
    private static int InheritanceDepth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
