using System.IO.Compression;
using System.Text;

namespace Emblema.Content.Packaging;

/// <summary>
/// Builds an asset package holding one level: manifest.json, the level file and its pictures. The zip is
/// deterministic (entries sorted by name, one fixed timestamp, pictures stored, JSON deflated at a fixed
/// level), so the same inputs always give the same bytes and a cache never sees a spurious change.
/// </summary>
public static class PackageBuilder
{
    public const string ManifestFile = "manifest.json";
    public const string LevelAssetName = "LevelData";
    public const string LevelAssetFile = "LevelData.json";

    // The earliest time a zip can carry; any fixed value would do.
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// logos: the level in display order, picture paths relative to the zip root; pictures: the PNG bytes
    /// by those paths. Every path a logo names must be among the pictures, and no picture may go unused.
    /// </summary>
    public static byte[] Build(IReadOnlyList<LevelLogo> logos, IReadOnlyDictionary<string, byte[]> pictures)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var logo in logos)
        {
            foreach (var path in new[] { logo.White, logo.WhiteHidden, logo.Dark, logo.DarkHidden })
            {
                if (!pictures.ContainsKey(path))
                    throw new ArgumentException($"logo {logo.Name} names a picture that is not given: {path}", nameof(pictures));
                used.Add(path);
            }
        }
        foreach (var path in pictures.Keys)
        {
            if (!used.Contains(path))
                throw new ArgumentException($"picture {path} belongs to no logo", nameof(pictures));
        }

        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [ManifestFile] = Manifest(),
            [LevelAssetFile] = LevelFile.Write(logos),
        };
        foreach (var (path, png) in pictures)
            entries.Add(path, png);

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // PNG is already deflated; storing it keeps the bytes independent of the zlib in use.
                var level = name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = FixedTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    private static byte[] Manifest() => Encoding.UTF8.GetBytes(
        "{\"format\":1,\"assets\":[{\"name\":\"" + LevelAssetName + "\",\"type\":\"Level\",\"file\":\"" + LevelAssetFile + "\"}]}\n");
}
