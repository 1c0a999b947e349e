/*
 * Writes one CSV into the folder that a fake application provides and reads it back by bare name,
 * so the loader adds the extension; disposing the fixture after the test releases that
 * application.
 */
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class FolderTextResourcesTests : IDisposable
{
    private readonly FakeApplication application = new();

    public void Dispose() => application.Dispose();

    [Fact]
    public void A_resource_is_the_text_of_its_csv_file_and_a_missing_one_is_null()
    {
        File.WriteAllText(Path.Combine(application.StreamingAssetsPath, "localization.csv"), "a,b");
        var resources = new FolderTextResources(application.StreamingAssetsPath);

        Assert.Equal("a,b", resources.Load("localization"));
        Assert.Null(resources.Load("missing"));
    }
}
