using System.IO.Compression;

namespace Emblema.Content.Packaging;

/// <summary>
/// Reads back a package this pipeline built: its level and every file by entry name. For the content's own
/// checks and sheets; the game reads packages through its own guarded loader.
/// </summary>
public sealed class PackageReader
{
    private PackageReader(IReadOnlyList<LevelLogo> logos, IReadOnlyDictionary<string, byte[]> files)
    {
        Logos = logos;
        Files = files;
    }

    public IReadOnlyList<LevelLogo> Logos { get; }

    /// <summary>Every entry of the zip, by name.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; }

    /// <summary>The pictures only: every entry other than the manifest and the level file.</summary>
    public IReadOnlyDictionary<string, byte[]> Pictures
    {
        get
        {
            var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var (name, bytes) in Files)
            {
                if (name != PackageBuilder.ManifestFile && name != PackageBuilder.LevelAssetFile)
                    pictures.Add(name, bytes);
            }
            return pictures;
        }
    }

    public static PackageReader Open(string path) => Read(File.ReadAllBytes(path));

    public static PackageReader Read(byte[] zipBytes)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using (var zip = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read))
        {
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                files.Add(entry.FullName, copy.ToArray());
            }
        }
        if (!files.TryGetValue(PackageBuilder.LevelAssetFile, out var level))
            throw new InvalidDataException($"the package has no {PackageBuilder.LevelAssetFile}");
        return new PackageReader(LevelFile.Read(level), files);
    }
}
