namespace Exhibition.Ui;

/// <summary>Text resources kept as files in one folder: the resource "name" is the file "name.csv".</summary>
public sealed class FolderTextResources
{
    public const string Extension = ".csv";

    private readonly string folder;

    public FolderTextResources(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = folder;
    }

    /// <summary>The resource's text, or null when the folder holds no such file.</summary>
    public string? Load(string name)
    {
        var path = Path.Combine(folder, name + Extension);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
