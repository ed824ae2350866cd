namespace Emblema.Tests.Settings;

/// <summary>
/// A throw-away assets folder for a game that must meet a damaged language file: every shipped folder is linked,
/// except LanguageFiles, which is a real copy that a test may break.
/// </summary>
public sealed class ShippedAssetsCopy : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets");

    public ShippedAssetsCopy()
    {
        Folder = Directory.CreateTempSubdirectory("emblema-assets-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Shipped))
        {
            var name = Path.GetFileName(entry);
            if (name != "LanguageFiles")
                File.CreateSymbolicLink(Path.Combine(Folder, name), entry);
        }
        var languages = Directory.CreateDirectory(Path.Combine(Folder, "LanguageFiles")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Shipped, "LanguageFiles")))
            File.Copy(file, Path.Combine(languages, Path.GetFileName(file)));
    }

    public string Folder { get; }

    private string FileOf(string code) => Path.Combine(Folder, "LanguageFiles", code + ".json");

    public void Remove(string code) => File.Delete(FileOf(code));

    public void Write(string code, string text) => File.WriteAllText(FileOf(code), text);

    /// <summary>A folder where the file should be: present, but no file can be read from it.</summary>
    public void ReplaceWithFolder(string code)
    {
        Remove(code);
        Directory.CreateDirectory(FileOf(code));
    }

    public void Dispose()
    {
        try
        {
            // Links are removed, not followed.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
