/*
 * Checks how IOUtil writes records as JSON files and reads them back, using real files in the
 * folders of a fake application. The tests put a file in place or let Write make it, then look at
 * the raw bytes, the record read and the captured log. Reading reports trouble as null: silently
 * for an absent file, with one logged error for a file that is locked or does not parse. Writing
 * logs a record it cannot convert, but lets a missing folder reach the caller as an exception.
 */
using System.Text;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;

namespace Exhibition.Tests.App;

public sealed class IOUtilTests : IDisposable
{
    private readonly FakeApplication application = new();
    private readonly IOUtil io;

    public IOUtilTests() => io = new IOUtil(application);

    public void Dispose() => application.Dispose();

    /// <summary>
    /// The value 7 is not a declared BasePath. It gives an empty string, and a file name combined
    /// with that is relative to the working directory.
    /// </summary>
    [Theory]
    [InlineData(IOUtil.BasePath.DataPath, "data")]
    [InlineData(IOUtil.BasePath.PersistentDataPath, "persistent")]
    [InlineData((IOUtil.BasePath)7, "")]
    public void ToPath_picks_the_folder_or_the_working_directory(IOUtil.BasePath basePath, string folder)
    {
        // Attribute arguments must be constants, so the rows carry a keyword and the real folder
        // is taken from the application here.
        var expected = folder.Length == 0 ? string.Empty : folder == "data" ? application.DataPath : application.PersistentDataPath;
        Assert.Equal(expected, io.ToPath(basePath));
    }

    [Fact]
    public void Write_stores_the_engine_form_without_byte_order_mark_and_Read_gives_it_back()
    {
        var settings = new NetworkSettings { name = "floor 1", ip = "10.0.0.2", tranporter = TranporterType.Tcp, port = 7777, maxConnections = 50 };

        io.Write("Settings", settings, IOUtil.BasePath.DataPath);

        var bytes = File.ReadAllBytes(Path.Combine(application.DataPath, "Settings.json"));
        // A UTF-8 byte order mark would put EF BB BF in front, so an opening brace as the very
        // first byte shows that there is none.
        Assert.Equal((byte)'{', bytes[0]);
        // The enum is written as its number, Tcp as 1, and the keys follow in a fixed order
        // without spaces.
        Assert.StartsWith("{\"name\":\"floor 1\",\"ip\":\"10.0.0.2\",\"tranporter\":1,\"port\":7777,", Encoding.UTF8.GetString(bytes));
        var read = io.Read<NetworkSettings>("Settings", IOUtil.BasePath.DataPath);
        Assert.NotNull(read);
        Assert.Equal((settings.name, settings.ip, settings.tranporter, settings.port, settings.maxConnections), (read.name, read.ip, read.tranporter, read.port, read.maxConnections));
    }

    [Fact]
    public void Write_over_a_longer_file_leaves_no_old_bytes()
    {
        var path = Path.Combine(application.PersistentDataPath, "Settings.json");
        // The old file holds over 4000 bytes and the new text far fewer. If Write did not cut the
        // file to the new length, the rest of the old name would follow the closing brace and the
        // comparison would fail.
        File.WriteAllText(path, "{\"name\":\"" + new string('x', 4000) + "\"}");

        io.Write("Settings", new Setting { name = "a" }, IOUtil.BasePath.PersistentDataPath);

        Assert.Equal("{\"name\":\"a\",\"networkSettingIndex\":0,\"domain\":\"\",\"floorNumber\":0}", File.ReadAllText(path));
    }

    [Fact]
    public void Read_of_an_absent_file_gives_null_and_logs_nothing()
    {
        using var log = Log.Capture();

        Assert.Null(io.Read<NetworkSettings>("Settings", IOUtil.BasePath.DataPath));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The third row starts with a byte order mark, which Read has to skip. The encoder used for
    /// writing the file adds none itself, so the mark in the row is the only one.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"port\":7777,\"notAField\":[1,2]}", 7777)]
    [InlineData("\uFEFF{\"port\":80}", 80)]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored(string content, int port)
    {
        File.WriteAllText(Path.Combine(application.DataPath, "Settings.json"), content, new UTF8Encoding(false));

        var read = io.Read<NetworkSettings>("Settings", IOUtil.BasePath.DataPath);

        Assert.NotNull(read);
        Assert.Equal(port, read.port);
        // None of the rows gives sslProtocols or tranporter, so 240 and WebSocket are the record's
        // own defaults coming through.
        Assert.Equal(240, (int)read.sslProtocols);
        Assert.Equal(TranporterType.WebSocket, read.tranporter);
    }

    /// <summary>
    /// The rows are a cut-off object, a value of the wrong type, valid JSON that is not an object,
    /// and an empty file. An empty file is therefore an error, unlike an absent one.
    /// </summary>
    [Theory]
    [InlineData("{\"port\":")]
    [InlineData("{\"port\":\"many\"}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_file_that_does_not_parse_reads_as_null_with_the_parsing_error(string content)
    {
        File.WriteAllText(Path.Combine(application.DataPath, "Settings.json"), content);
        using var log = Log.Capture();

        Assert.Null(io.Read<NetworkSettings>("Settings", IOUtil.BasePath.DataPath));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith(IOUtil.ParsingErrorPrefix, error);
    }

    [Fact]
    public void A_file_held_open_by_someone_else_reads_as_null_with_the_error_logged()
    {
        var path = Path.Combine(application.DataPath, "Settings.json");
        File.WriteAllText(path, "{}");
        // FileShare.None makes any further open fail while the holder lives. The failure comes
        // from opening and not from the content, so the logged error must not carry the parsing
        // prefix.
        using var holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        using var log = Log.Capture();

        Assert.Null(io.Read<NetworkSettings>("Settings", IOUtil.BasePath.DataPath));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.DoesNotContain(IOUtil.ParsingErrorPrefix, error);
    }

    [Fact]
    public void A_file_that_cannot_be_created_raises()
    {
        // Write does not create folders, so a path through a folder that does not exist raises
        // DirectoryNotFoundException.
        application.DataPath = Path.Combine(application.DataPath, "missing", "folder");

        Assert.Throws<DirectoryNotFoundException>(() => io.Write("Settings", new NetworkSettings(), IOUtil.BasePath.DataPath));
    }

    [Fact]
    public void A_record_that_cannot_be_converted_is_logged_and_the_old_file_stays()
    {
        var path = Path.Combine(application.DataPath, "Settings.json");
        File.WriteAllText(path, "{\"port\":1}");
        using var log = Log.Capture();

        io.Write("Settings", new Unconvertible(), IOUtil.BasePath.DataPath);

        // The old content survives only if the record is converted before the file is opened for
        // writing; opening first would already have emptied it.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal("{\"port\":1}", File.ReadAllText(path));
    }

    private sealed class Unconvertible
    {
        // A missing nested record is written with its defaults, which this one cannot have.
        public NoDefaults? inner = null;
    }

    /// <summary>
    /// The constructor parameter leaves this class without a parameterless constructor, so no
    /// default instance can be made for the null field that refers to it.
    /// </summary>
    private sealed class NoDefaults(int value)
    {
        public int value = value;
    }
}
