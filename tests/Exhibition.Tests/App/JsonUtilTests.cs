/*
 * Pins down the JSON rules of JsonUtil for writing records and for reading a single record, an
 * array or one property of an object. Most tests use UserInfo; the small private records at the
 * end isolate one rule each, such as member order or keys that differ only in case. Empty text and
 * an absent or null property give null, while malformed text raises a JsonException. Reading an
 * array has a checking mode that logs and skips bad elements instead of raising.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Exhibition.App;
using Exhibition.Engine.Logging;

namespace Exhibition.Tests.App;

public sealed class JsonUtilTests
{
    /// <summary>
    /// Written as its number, so Large appears as 1 in the expected text.
    /// </summary>
    private enum Kind
    {
        Small = 0,
        Large = 1,
    }

    /// <summary>
    /// The fields count, full_name and kind come first, then the properties Label and Computed,
    /// although Label is declared at the top. Null members are written out, and Hidden is left out
    /// because of JsonIgnore.
    /// </summary>
    [Fact]
    public void ToJson_writes_fields_in_declaration_order_then_properties_with_declared_keys_and_nulls()
    {
        var record = new Mixed { Label = "lbl", kind = Kind.Large };

        var json = JsonUtil.ToJson(record);

        Assert.Equal("{\"count\":null,\"full_name\":null,\"kind\":1,\"Label\":\"lbl\",\"Computed\":2}", json);
    }

    [Fact]
    public void ToJson_of_a_user_record_uses_its_keys_in_field_order_on_one_line()
    {
        // The name holds a real line break, which must come out escaped for the text to stay on
        // one line. The two flags are written as 1 and 0, not as true and false.
        var info = new UserInfo(5, "Sara\nK", "s@x.io", null, "ACME", null, null, "tok", 2, true, false);

        var json = JsonUtil.ToJson(info);

        Assert.Equal(
            "{\"hide_info\":1,\"id\":5,\"role_id\":2,\"api_token\":\"tok\",\"firebase_token\":null,\"name\":\"Sara\\nK\",\"email\":\"s@x.io\",\"avatar\":null,\"company\":\"ACME\",\"phone\":null,\"position\":null,\"is_guest\":0}",
            json);
    }

    /// <summary>
    /// An absent id is not an error: the field keeps 0.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":7}", 7)]
    [InlineData("{\"ID\":7}", 7)]
    [InlineData("{\"id\":\"7\"}", 7)]
    [InlineData("{\"name\":\"x\"}", 0)]
    public void FromJson_matches_keys_exactly_or_ignoring_case_and_accepts_quoted_numbers(string json, int id)
    {
        var info = JsonUtil.FromJson<UserInfo>(json);

        Assert.NotNull(info);
        Assert.Equal(id, info.userID);
    }

    /// <summary>
    /// Ignoring case is only a fallback. Without the exact match first, both keys could land in the
    /// same member of CaseTwins.
    /// </summary>
    [Fact]
    public void FromJson_prefers_the_exact_key_over_one_that_differs_in_case()
    {
        var record = JsonUtil.FromJson<CaseTwins>("{\"value\":1,\"Value\":2}");

        Assert.NotNull(record);
        Assert.Equal(1, record.value);
        Assert.Equal(2, record.Value);
    }

    [Fact]
    public void FromJson_matches_keys_ignoring_case_inside_nested_records_and_lists()
    {
        var record = JsonUtil.FromJson<Nested>("{\"USERS\":[{\"Id\":1},{\"id\":2}],\"Owner\":{\"ROLE_ID\":3}}");

        Assert.NotNull(record);
        Assert.Equal([1, 2], record.users.Select(u => u.userID));
        Assert.Equal(3, record.owner?.roleID);
    }

    /// <summary>
    /// System.Text.Json itself raises on empty input, so this null is a rule of JsonUtil that
    /// callers may meet.
    /// </summary>
    [Fact]
    public void FromJson_of_an_empty_text_gives_null()
    {
        Assert.Null(JsonUtil.FromJson<UserInfo>(string.Empty));
    }

    /// <summary>
    /// The rows are null for a number, text that is no number, a cut-off object, plain text and a
    /// repeated key. ThrowsAny is needed because the library may throw a type derived from
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":null}")]
    [InlineData("{\"id\":\"seven\"}")]
    [InlineData("{\"id\":")]
    [InlineData("not json")]
    [InlineData("{\"id\":1,\"id\":2}")]
    public void FromJson_raises_on_text_that_does_not_make_a_record(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonUtil.FromJson<UserInfo>(json));
    }

    [Fact]
    public void FromJsonArray_in_checking_mode_skips_and_logs_each_bad_element()
    {
        // Elements two and four are bad, the latter because null makes no record. The raw line
        // break inside element two shows up as a single space in the log, which keeps the message
        // on one line.
        const string json = "[{\"id\":1},{\"id\":\n\"abc\"},{\"id\":3},null]";
        using var log = Log.Capture();

        var items = JsonUtil.FromJsonArray<UserInfo>(json, checkEachMemeber: true);

        Assert.Equal([1, 3], items.Select(i => i.userID));
        Assert.Equal(
            ["can't parse json for UserInfo : {\"id\": \"abc\"}", "can't parse json for UserInfo : null"],
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void FromJsonArray_without_checking_raises_on_the_first_bad_element()
    {
        Assert.ThrowsAny<JsonException>(() => JsonUtil.FromJsonArray<UserInfo>("[{\"id\":1},{\"id\":\"abc\"}]", checkEachMemeber: false));
    }

    /// <summary>
    /// The checking mode forgives bad elements only; a text whose root is an object raises in both
    /// modes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FromJsonArray_raises_when_the_text_is_not_an_array(bool checkEachMemeber)
    {
        Assert.ThrowsAny<JsonException>(() => JsonUtil.FromJsonArray<UserInfo>("{\"id\":1}", checkEachMemeber));
    }

    /// <summary>
    /// In the second row the property is a string whose content is JSON itself, so it is unescaped
    /// and then parsed a second time to reach id 5.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"id\":4}}", 4)]
    [InlineData("{\"data\":\"{\\\"id\\\":5}\"}", 5)]
    public void FromJsonProperty_reads_an_object_or_a_string_holding_one(string json, int id)
    {
        var info = JsonUtil.FromJsonProperty<UserInfo>("data", json);

        Assert.NotNull(info);
        Assert.Equal(id, info.userID);
    }

    /// <summary>
    /// The property name is matched with its exact case, so Data is not found when data is asked
    /// for, unlike the keys inside a record.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":null}")]
    [InlineData("{\"other\":{\"id\":4}}")]
    [InlineData("{\"Data\":{\"id\":4}}")]
    public void FromJsonProperty_gives_null_for_a_null_or_absent_property(string json)
    {
        Assert.Null(JsonUtil.FromJsonProperty<UserInfo>("data", json));
    }

    private sealed class Mixed
    {
        // Declared before the fields on purpose: fields still come first.
        public string? Label { get; set; }

        public int? count = null;

        [JsonPropertyName("full_name")]
        public string? name = null;

        public Kind kind;

        public int Computed => 2;

        [JsonIgnore]
        public int Hidden => 3;
    }

    private sealed class Nested
    {
        public List<UserInfo> users = [];
        public UserInfo? owner = null;
    }

    private sealed class CaseTwins
    {
        public int value = 0;

        [JsonPropertyName("Value")]
        public int Value { get; set; }
    }
}
