/*
 * Exercises EngineJson as a field-based JSON mapper: writing, reading, filling an existing object
 * and failing on bad text. The nested record types supply the fields, and their initial values are
 * what the reading tests expect for keys that are absent. SampleJson is the exact text of a
 * default Sample, so the order of its fields, their initial values and that constant must change
 * together.
 */
using System.Text.Json;
using Exhibition.Engine.Serialization;

namespace Exhibition.Engine.Tests;

public sealed class EngineJsonTests
{
    /// <summary>
    /// The order follows the field declarations in Sample. Tcp appears as 1, the null text as "",
    /// and big as 1L &lt;&lt; 40 = 1099511627776.
    /// </summary>
    private const string SampleJson =
        "{\"name\":\"floor\",\"count\":3,\"ratio\":0.5,\"on\":true,\"transport\":1,\"missing\":\"\"," +
        "\"inner\":{\"port\":7777,\"host\":\"localhost\"},\"ids\":[1,2],\"tags\":[\"a\"],\"precise\":0.1,\"big\":1099511627776}";

    public enum Transport
    {
        WebSocket = 0,
        Tcp = 1,
    }

    [Fact]
    public void Public_fields_are_written_by_name_in_declaration_order_with_enums_as_numbers_and_null_text_as_empty() =>
        Assert.Equal(SampleJson, EngineJson.ToJson(new Sample()));

    [Fact]
    public void Inherited_fields_come_before_the_record_own_fields()
    {
        Assert.Equal("{\"inherited\":1,\"own\":2}", EngineJson.ToJson(new DerivedFirst()));
        // The text holds only the base field, so this also shows that reading reaches inherited
        // fields.
        Assert.Equal(5, EngineJson.FromJson<DerivedFirst>("{\"inherited\":5}").inherited);
    }

    [Fact]
    public void Absent_nested_records_and_lists_are_written_with_defaults()
    {
        // The null record is written as a new Inner would be, port 7777 included, while the null
        // lists become [] and not the initial [1,2] and ["a"].
        var sample = new Sample { inner = null!, ids = null!, tags = null! };
        Assert.Contains("\"inner\":{\"port\":7777,\"host\":\"localhost\"},\"ids\":[],\"tags\":[]", EngineJson.ToJson(sample), StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_keeps_the_defaults_of_missing_keys_and_ignores_unknown_ones()
    {
        // The unknown value holds an object, an array and a null, and comes before count, so the
        // reader has to skip it whole to reach the known keys. The inner object names only host,
        // which shows that defaults are also kept one level down.
        var read = EngineJson.FromJson<Sample>("{\"unknown\":{\"deep\":[1,{\"x\":null}]},\"count\":5,\"inner\":{\"host\":\"hall\",\"extra\":true},\"other\":null}");

        Assert.Equal(5, read.count);
        Assert.Equal("floor", read.name);
        Assert.Equal(Transport.Tcp, read.transport);
        Assert.Equal(7777, read.inner.port);
        Assert.Equal("hall", read.inner.host);
        Assert.Equal([1, 2], read.ids);
    }

    [Fact]
    public void Null_values_read_as_empty_text_default_records_and_empty_lists()
    {
        // An explicit null differs from an absent key: ids ends up empty here, whereas leaving the
        // key out would keep [1, 2].
        var read = EngineJson.FromJson<Sample>("{\"name\":null,\"inner\":null,\"ids\":null,\"tags\":null}");

        Assert.Equal(string.Empty, read.name);
        Assert.Equal(7777, read.inner.port);
        Assert.Empty(read.ids);
        Assert.Empty(read.tags);
    }

    [Fact]
    public void A_written_record_reads_back_the_same()
    {
        // Each value differs from the field's initial one, so a field dropped on reading would
        // fall back to its default and change the second text.
        var sample = new Sample
        {
            name = "Salle \"A\" \\ ÿ\nقاعة",
            count = -12,
            ratio = 1e-7f,
            on = false,
            transport = Transport.WebSocket,
            missing = "now set",
            inner = new Inner { port = 443, host = "h" },
            ids = [],
            tags = ["x", ""],
            precise = 1.0 / 3.0,
            big = long.MinValue,
        };

        var json = EngineJson.ToJson(sample);
        var read = EngineJson.FromJson<Sample>(json);

        // The name contains a line feed, so this holds only if it is escaped and the output is not
        // indented.
        Assert.DoesNotContain('\n', json);
        Assert.Equal(json, EngineJson.ToJson(read));
        Assert.Equal(sample.name, read.name);
        Assert.Equal(sample.ratio, read.ratio);
        Assert.Equal(sample.precise, read.precise);
        Assert.Equal(sample.big, read.big);
        Assert.Equal(["x", ""], read.tags);
    }

    [Fact]
    public void Populate_overwrites_only_the_keys_present()
    {
        // 40 is neither the default 3 nor in the text, so it survives only if the target is filled
        // in place and not reset first.
        var target = new Sample { count = 40 };
        EngineJson.Populate("{\"name\":\"second\"}", target);
        Assert.Equal(("second", 40), (target.name, target.count));
    }

    /// <summary>
    /// Line and byte position both count from zero. In the first row the brace that stands where a
    /// value should be is byte 9; in the second the text ends after 10 bytes, so the error sits at
    /// 10, one past the last byte.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":}", 0, 9)]
    [InlineData("{\"count\":1", 0, 10)]
    [InlineData("{\"count\" 1}", 0, 9)]
    [InlineData("{\"count\":1,}", 0, 11)]
    [InlineData("{\n\"count\": 1,\n\"name\": }", 2, 8)]
    [InlineData("", 0, 0)]
    public void Malformed_text_raises_a_json_error_with_its_position(string json, long line, long bytePosition)
    {
        // ThrowsAny also accepts types derived from JsonException, which Throws would reject.
        var error = Assert.ThrowsAny<JsonException>(() => EngineJson.FromJson<Sample>(json));
        Assert.Equal(line, error.LineNumber);
        Assert.Equal(bytePosition, error.BytePositionInLine);
    }

    /// <summary>
    /// Only the start of the message is compared. The path counts list items from zero, so $.ids[1]
    /// is the second one, and 1.5 for an int field is an error and is not rounded. A wrong root has
    /// no path to name.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":\"three\"}", "$.count: expected a number, found string.")]
    [InlineData("{\"inner\":{\"port\":1.5}}", "$.inner.port")]
    [InlineData("{\"ids\":[1,\"x\"]}", "$.ids[1]: expected a number")]
    [InlineData("{\"inner\":[1]}", "$.inner: expected an object")]
    [InlineData("[1,2]", "Expected a JSON object")]
    public void Values_of_the_wrong_kind_raise_a_json_error_naming_where(string json, string expected)
    {
        var error = Assert.ThrowsAny<JsonException>(() => EngineJson.FromJson<Sample>(json));
        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    public sealed class Sample
    {
        public string name = "floor";
        public int count = 3;
        public float ratio = 0.5f;
        public bool on = true;
        public Transport transport = Transport.Tcp;
        /// <summary>
        /// Null here is written as an empty string, so the text does not keep the difference
        /// between the two.
        /// </summary>
        public string? missing;
        public Inner inner = new();
        public List<int> ids = [1, 2];
        public string[] tags = ["a"];
        public double precise = 0.1;
        public long big = 1L << 40;
        /// <summary>
        /// This field, the readonly one and the property have no key in SampleJson: non-serialized
        /// fields, readonly fields and properties are left out of the text.
        /// </summary>
        [NonSerialized]
        public int skipped = 9;
        public readonly int fixedValue = 1;

        public int Property { get; set; } = 4;
    }

    public sealed class Inner
    {
        public int port = 7777;
        public string host = "localhost";
    }

    // Declared before its base on purpose: metadata order alone would put its field first.
    public sealed class DerivedFirst : BaseLast
    {
        public int own = 2;
    }

    public class BaseLast
    {
        public int inherited = 1;
    }
}
