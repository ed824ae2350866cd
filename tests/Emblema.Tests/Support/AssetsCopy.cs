namespace Emblema.Tests.Support;

/// <summary>
/// A temporary copy of the shipped assets that a test may damage (delete a level file, break a theme); pass its
/// folder as <see cref="GameOptions.AssetsFolder"/>. Deleted on dispose.
/// </summary>
public sealed class AssetsCopy : IDisposable
{
    /// <param name="skipFolder">A top-level folder of the assets to leave out ("themes", "levels"), or none.</param>
    public AssetsCopy(string? skipFolder = null)
    {
        Folder = Directory.CreateTempSubdirectory("emblema-assets-").FullName;
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (skipFolder is not null && relative.StartsWith(skipFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                continue;
            var target = Path.Combine(Folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Folder { get; }

    public string this[string relative] => Path.Combine(Folder, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
