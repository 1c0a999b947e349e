using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Exhibition.App;

namespace Exhibition.Web.Bench;

/// <summary>
/// Reading a 1,000-booth answer: the booth parser in checking mode (element by element, each matched
/// ignoring case) against one plain System.Text.Json deserialisation of the same text into the same records.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoothParsingBenchmark
{
    private static readonly JsonSerializerOptions Plain = new() { IncludeFields = true };

    private string text = string.Empty;

    [Params(1000)]
    public int Booths { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        text = BoothAnswer.Create(Booths);

        // The three readings must agree before they are timed.
        var parsed = BoothParser.Instance.Parse(text);
        var plain = JsonSerializer.Deserialize<List<RawBoothData>>(text, Plain)!;
        if (parsed.Count != Booths || plain.Count != Booths || parsed[^1].db_id != plain[^1].booth_id || parsed[^1].images!.Length != 11)
        {
            throw new InvalidOperationException("The readings of the booth answer disagree.");
        }
    }

    [Benchmark(Baseline = true, Description = "System.Text.Json, whole array")]
    public List<RawBoothData> PlainDeserialize() => JsonSerializer.Deserialize<List<RawBoothData>>(text, Plain)!;

    [Benchmark(Description = "JsonUtil.FromJsonArray, checking")]
    public List<RawBoothData> CheckedArray() => JsonUtil.FromJsonArray<RawBoothData>(text, true);

    [Benchmark(Description = "BoothParser.Parse")]
    public List<BoothData> BoothParserParse() => BoothParser.Instance.Parse(text);
}
