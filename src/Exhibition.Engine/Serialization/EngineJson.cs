/*
 * Converts records to and from JSON by reflection over their public, writable fields. WriteValue
 * and ReadValue are mirror images: both strip Nullable, handle text, enumerations and simple
 * numbers first, then arrays and lists, and treat whatever remains as a nested record, calling
 * themselves for elements and fields. FieldsOf decides for both directions which fields take part.
 * While reading, a path such as $.items[2].size is passed down so that an error can say where the
 * text and the field type disagree.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Exhibition.Engine.Serialization;

/// <summary>
/// The engine's own JSON form for plain records: the public instance fields in declaration order,
/// numbers and enumerations as numbers, booleans as true/false, an absent text as "", no line breaks.
/// Reading fills a new record whose defaults stay where keys are missing; unknown keys are ignored.
/// </summary>
public static class EngineJson
{
    /// <summary>
    /// Comments in the text are skipped, while a trailing comma is an error.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The outermost value is written by its runtime type; everything below it goes by the declared
    /// type of the field or element, so fields that only a derived type adds are left out there.
    /// </summary>
    public static string ToJson(object? value)
    {
        using var stream = new MemoryStream();
        // The inner block must end before the stream is read, because disposing the writer flushes
        // its buffer. The relaxed encoder leaves letters such as é as they are instead of turning
        // them into escapes.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            if (value is null)
            {
                // Gives {}, which FromJson reads back as a record with all its defaults.
                writer.WriteStartObject();
                writer.WriteEndObject();
            }
            else
            {
                WriteValue(writer, value.GetType(), value);
            }
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static T FromJson<T>(string json)
        where T : new() => (T)FromJson(json, typeof(T));

    /// <summary>Parses <paramref name="json"/> as a record of <paramref name="type"/>; malformed text raises a <see cref="JsonException"/> with its position.</summary>
    public static object FromJson(string json, Type type)
    {
        using var document = JsonDocument.Parse(json, DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("Expected a JSON object, found " + document.RootElement.ValueKind + ".");
        }

        // The root is known to be an object, so this returns a record or throws, never null.
        return ReadValue(document.RootElement, type, "$")!;
    }

    /// <summary>Overwrites the fields of an existing record with the keys present in the text.</summary>
    public static void Populate(string json, object target)
    {
        using var document = JsonDocument.Parse(json, DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("Expected a JSON object, found " + document.RootElement.ValueKind + ".");
        }

        // Malformed text fails in the parse above and leaves the target untouched, but a mismatch
        // found here leaves the fields before it already overwritten. Nested records and lists are
        // replaced by new ones, not merged with those the target holds.
        ReadFields(document.RootElement, target, "$");
    }

    /// <summary>Base record fields first, then each type's own in declaration order (metadata order alone mixes them).</summary>
    internal static FieldInfo[] FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)))
            .OrderBy(f => InheritanceDepth(f.DeclaringType!))
            .ThenBy(f => f.MetadataToken)
            .ToArray();

    /// <summary>
    /// Counts the base types up to object: a class directly below object gets 1 and a class derived
    /// from it 2, so sorting by this number puts the base fields first.
    /// </summary>
    private static int InheritanceDepth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }

    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(string))
        {
            writer.WriteStringValue((string?)value ?? string.Empty);
            return;
        }

        // Must come before the switch: a boxed enumeration does not match case int, even when int
        // is its underlying type.
        if (underlying.IsEnum)
        {
            writer.WriteNumberValue(value is null ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }

        switch (value)
        {
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case int i:
                writer.WriteNumberValue(i);
                return;
            case long l:
                writer.WriteNumberValue(l);
                return;
            case short s:
                writer.WriteNumberValue(s);
                return;
            case byte by:
                writer.WriteNumberValue(by);
                return;
            case uint ui:
                writer.WriteNumberValue(ui);
                return;
            case float f:
                // The round-trip format keeps the exact value, and the invariant culture keeps the
                // decimal point a point. WriteRawValue checks that the text is valid JSON, so NaN
                // and the infinities raise an error.
                writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                writer.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture));
                return;
        }

        // Has to be tested before the record case, which would look for public fields on the list
        // object itself and lose the elements.
        if (IsList(underlying, out var elementType))
        {
            writer.WriteStartArray();
            // A null list fails this test and comes out as [].
            if (value is IEnumerable items)
            {
                foreach (var item in items)
                {
                    WriteValue(writer, elementType, item);
                }
            }

            writer.WriteEndArray();
            return;
        }

        // A nested record: an absent one is written with its defaults, as the engine does.
        value ??= Activator.CreateInstance(underlying);
        writer.WriteStartObject();
        foreach (var field in FieldsOf(underlying))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(value));
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Returns the value boxed as the type with Nullable removed, ready for FieldInfo.SetValue or a
    /// list element. Null in the text becomes an empty text, an empty list or a new default record,
    /// depending on the type.
    /// </summary>
    private static object? ReadValue(JsonElement element, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (underlying == typeof(string))
            {
                // Numbers and booleans are accepted for a text field and keep their spelling, so
                // 1.50 becomes "1.50".
                return element.ValueKind switch
                {
                    JsonValueKind.String => element.GetString(),
                    JsonValueKind.Null => string.Empty,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
                    _ => throw Mismatch(path, "a text", element),
                };
            }

            if (underlying == typeof(bool))
            {
                // A number also counts as a boolean: 0 is false and any other value is true.
                return element.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => element.GetDouble() != 0,
                    _ => throw Mismatch(path, "true or false", element),
                };
            }

            if (underlying.IsEnum)
            {
                // The number is not compared with the declared members, so a value without a name
                // is kept as it is.
                return Enum.ToObject(underlying, RequireNumber(element, path).GetInt64());
            }

            if (underlying == typeof(int))
            {
                return RequireNumber(element, path).GetInt32();
            }

            if (underlying == typeof(long))
            {
                return RequireNumber(element, path).GetInt64();
            }

            if (underlying == typeof(short))
            {
                return RequireNumber(element, path).GetInt16();
            }

            if (underlying == typeof(byte))
            {
                return RequireNumber(element, path).GetByte();
            }

            if (underlying == typeof(uint))
            {
                return RequireNumber(element, path).GetUInt32();
            }

            if (underlying == typeof(float))
            {
                return RequireNumber(element, path).GetSingle();
            }

            if (underlying == typeof(double))
            {
                return RequireNumber(element, path).GetDouble();
            }
        }
        catch (FormatException e)
        {
            // The number getters raise FormatException when the value does not fit, such as 300
            // for a byte or 1.5 for an int. Rethrowing it as a JsonException adds the path and
            // gives callers one kind of error for bad content.
            throw new JsonException(path + ": " + e.Message, e);
        }

        if (IsList(underlying, out var elementType))
        {
            if (element.ValueKind == JsonValueKind.Null)
            {
                return CreateList(underlying, elementType, []);
            }

            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Mismatch(path, "an array", element);
            }

            // Elements are collected first because an array needs its length when it is created.
            var items = new List<object?>();
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                items.Add(ReadValue(item, elementType, path + "[" + index++ + "]"));
            }

            return CreateList(underlying, elementType, items);
        }

        if (element.ValueKind == JsonValueKind.Null)
        {
            return Activator.CreateInstance(underlying);
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(path, "an object", element);
        }

        // Held as object, so a struct stays in one box while ReadFields sets its fields, and that
        // filled box is returned.
        var record = Activator.CreateInstance(underlying)
            ?? throw new JsonException(path + ": cannot create " + underlying.Name + ".");
        ReadFields(element, record, path);
        return record;
    }

    /// <summary>
    /// Goes through the fields of the record, not the keys of the text; that is why unknown keys
    /// are ignored and missing ones leave the field alone. Names must match in case, and if a key
    /// occurs twice the last one counts.
    /// </summary>
    private static void ReadFields(JsonElement element, object record, string path)
    {
        foreach (var field in FieldsOf(record.GetType()))
        {
            if (element.TryGetProperty(field.Name, out var property))
            {
                field.SetValue(record, ReadValue(property, field.FieldType, path + "." + field.Name));
            }
        }
    }

    private static JsonElement RequireNumber(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number ? element : throw Mismatch(path, "a number", element);

    private static JsonException Mismatch(string path, string expected, JsonElement found) =>
        new(path + ": expected " + expected + ", found " + found.ValueKind.ToString().ToLowerInvariant() + ".");

    /// <summary>
    /// Recognises arrays and exactly List&lt;T&gt;; other collections, including classes derived
    /// from List&lt;T&gt;, are handled as records. When the result is false, elementType is only a
    /// placeholder.
    /// </summary>
    private static bool IsList(Type type, out Type elementType)
    {
        if (type.IsArray)
        {
            elementType = type.GetElementType()!;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = type.GetGenericArguments()[0];
            return true;
        }

        elementType = typeof(object);
        return false;
    }

    /// <summary>
    /// Builds the exact type the field declares, since SetValue would refuse a List&lt;object&gt;
    /// for a List&lt;int&gt; or an int[].
    /// </summary>
    private static object CreateList(Type listType, Type elementType, List<object?> items)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // The non-generic interface allows adding without knowing the element type at compile
        // time; each item is unboxed to it on Add.
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }
}
