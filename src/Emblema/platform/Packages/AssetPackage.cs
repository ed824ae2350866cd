using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Emblema.Platform.Packages;

/// <summary>
/// An asset package on disk: a zip whose manifest.json names each asset's type and file. The zip is outside
/// input, so nothing is ever extracted: entries are read into memory within <see cref="PackageLimits"/>,
/// counting the bytes really read, and every entry name is checked before it is trusted.
/// The file is opened only while a load reads it, so an open package holds no handle between loads.
/// </summary>
public sealed class AssetPackage : IAssetPackage
{
    public const string ManifestFile = "manifest.json";
    public const int FormatVersion = 1;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string path;
    private readonly PackageLimits limits;
    private readonly IReadOnlyList<PackageManifestEntry> assets;
    private readonly Action<string>? onBroken;
    private volatile bool disposed;

    private AssetPackage(string path, PackageLimits limits, IReadOnlyList<PackageManifestEntry> assets, Action<string>? onBroken)
    {
        this.path = path;
        this.limits = limits;
        this.assets = assets;
        this.onBroken = onBroken;
    }

    /// <summary>
    /// Opens and checks a package: a zip within the limits, with safe entry names and a manifest that parses.
    /// Throws <see cref="InvalidDataException"/> (or an IO error) that says what is wrong. onBroken hears of
    /// a later load that finds the package broken, with the reason.
    /// </summary>
    public static AssetPackage Open(string path, PackageLimits? limits = null, Action<string>? onBroken = null)
    {
        limits ??= PackageLimits.Default;
        using var zip = OpenZip(path, limits);
        long read = 0;
        var manifest = ParseManifest(ReadEntry(zip, ManifestFile, limits, ref read));
        return new AssetPackage(path, limits, manifest, onBroken);
    }

    /// <summary>
    /// Loads in the background. No asset of that name and type: done with no asset and no error. A broken
    /// asset (bad JSON, text <paramref name="picturePaths"/> refuses, a missing, oversized or undecodable picture)
    /// is done with no asset and an error.
    /// </summary>
    public IAssetLoad LoadAssetAsync(string name, string type, Func<string, IReadOnlyList<string>> picturePaths)
    {
        var load = new AssetLoad();
        if (disposed)
        {
            load.Fail("the package is closed");
            return load;
        }
        PackageManifestEntry? entry = null;
        foreach (var a in assets)
        {
            if (a.Name == name && a.Type == type)
            {
                entry = a;
                break;
            }
        }
        if (entry is null)
        {
            load.Succeed(null);
            return load;
        }
        _ = Task.Run(() => Load(entry, picturePaths, load));
        return load;
    }

    public void Dispose() => disposed = true;

    private void Load(PackageManifestEntry entry, Func<string, IReadOnlyList<string>> picturePaths, AssetLoad load)
    {
        try
        {
            load.Succeed(ReadAsset(entry, picturePaths));
        }
        catch (Exception e)
        {
            // The boundary of the background work: whatever a broken package makes a reader or the
            // picture decoder throw becomes the load's error, never an unobserved crash.
            // The broken package is dealt with (the cache evicts it) before anyone hears the load is done.
            string reason = $"asset {entry.Name}: {e.Message}";
            onBroken?.Invoke(reason);
            load.Fail(reason);
        }
    }

    private PackageAsset ReadAsset(PackageManifestEntry entry, Func<string, IReadOnlyList<string>> picturePaths)
    {
        using var zip = OpenZip(path, limits);
        long read = 0;
        string json = DecodeText(ReadEntry(zip, entry.File, limits, ref read), entry.File);
        var paths = PicturePaths(json, entry.File, picturePaths);

        var pictures = new Picture[paths.Count];
        var encoded = new byte[paths.Count][];
        long pixelBytes = 0, largest = 0;
        for (int i = 0; i < paths.Count; i++)
        {
            encoded[i] = ReadEntry(zip, paths[i], limits, ref read);
            pictures[i] = PictureFrom(paths[i], encoded[i]);
            if (Math.Max(pictures[i].Width, pictures[i].Height) > limits.MaxPictureSide)
                throw new InvalidDataException($"picture {paths[i]} is {pictures[i].Width}x{pictures[i].Height}, larger than {limits.MaxPictureSide} pixels a side");
            long bytes = (long)pictures[i].Width * pictures[i].Height * 4;
            pixelBytes += bytes;
            largest = Math.Max(largest, bytes);
            if (pixelBytes > limits.MaxDecodedBytes)
                throw new InvalidDataException($"its pictures decode to more than {Megabytes(limits.MaxDecodedBytes)}");
        }
        // Decoding is the slow part and pictures are independent, so use the cores, but only as many at once as the
        // decoding memory allows for the largest of them.
        int decoders = (int)Math.Clamp(limits.MaxDecodingBytes / Math.Max(1, 3 * largest), 1, Math.Min(limits.MaxDecoders, Environment.ProcessorCount));
        string? failure = null;
        Parallel.For(0, pictures.Length, new ParallelOptions { MaxDegreeOfParallelism = decoders }, (i, state) =>
        {
            try
            {
                // The decoder would grow its buffer to whatever the data inflates to; the header's size bounds it here.
                PngInflation.Check(encoded[i]);
                pictures[i].Decode();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, $"picture {paths[i]} does not decode ({e.Message})", null);
                state.Stop();
            }
        });
        if (failure is not null)
            throw new InvalidDataException(failure);

        var byPath = new Dictionary<string, Picture>(paths.Count, StringComparer.Ordinal);
        for (int i = 0; i < paths.Count; i++)
            byPath[paths[i]] = pictures[i];
        return new PackageAsset(entry.Name, entry.Type, json, byPath);
    }

    private static Picture PictureFrom(string entryPath, byte[] png)
    {
        try
        {
            return Picture.FromPng(Path.GetFileNameWithoutExtension(entryPath), png);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"picture {entryPath}: {e.Message}", e);
        }
    }

    /// <summary>The distinct pictures the asset's text names, each checked to stay inside the package.</summary>
    private static List<string> PicturePaths(string json, string file, Func<string, IReadOnlyList<string>> picturePaths)
    {
        IReadOnlyList<string> named;
        try
        {
            named = picturePaths(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} does not parse: {e.Message}", e);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
        var paths = new List<string>(named.Count);
        foreach (var picture in named.Distinct(StringComparer.Ordinal))
        {
            if (!IsSafeEntryName(picture))
                throw new InvalidDataException($"{file}: picture path \"{Printable(picture)}\" escapes the package");
            paths.Add(picture);
        }
        return paths;
    }

    private static List<PackageManifestEntry> ParseManifest(byte[] bytes)
    {
        using var doc = ParseJson(DecodeText(bytes, ManifestFile), ManifestFile);
        try
        {
            return ReadManifest(doc.RootElement);
        }
        catch (InvalidOperationException e)
        {
            // Escapes are checked only when a name or text is read: "\ud800" alone is no character.
            throw new InvalidDataException($"{ManifestFile} holds an escape that is not a character: {e.Message}", e);
        }
    }

    private static List<PackageManifestEntry> ReadManifest(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{ManifestFile} is not an object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number ||
            !format.TryGetInt32(out int version))
            throw new InvalidDataException($"{ManifestFile} has no format number");
        if (version != FormatVersion)
            throw new InvalidDataException($"package format {version} is not supported");
        if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{ManifestFile} has no list of assets");
        var entries = new List<PackageManifestEntry>();
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            string name = Text(item, "name", index), type = Text(item, "type", index), file = Text(item, "file", index);
            if (!IsSafeEntryName(file))
                throw new InvalidDataException($"{ManifestFile}: asset {index}: file \"{Printable(file)}\" escapes the package");
            entries.Add(new PackageManifestEntry(name, type, file));
            index++;
        }
        return entries;
    }

    private static string Text(JsonElement item, string field, int index)
    {
        if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty(field, out var value) &&
            value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            return text;
        throw new InvalidDataException($"{ManifestFile}: asset {index} has no {field}");
    }

    private static JsonDocument ParseJson(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} does not parse: {e.Message}", e);
        }
    }

    private static string DecodeText(byte[] bytes, string file)
    {
        ReadOnlySpan<byte> text = bytes;
        // A byte-order mark, as some editors write one, is no part of the text.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        try
        {
            return StrictUtf8.GetString(text);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{file} is not UTF-8 text", e);
        }
    }

    /// <summary>Opens the zip and checks its directory: entry count, names, declared sizes.</summary>
    private static ZipArchive OpenZip(string path, PackageLimits limits)
    {
        // Delete sharing lets the cache evict or replace the file while a load still reads it.
        var file = RegularFile.Open(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        ZipArchive zip;
        try
        {
            ZipDirectory.Check(file, limits);
            zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        try
        {
            if (zip.Entries.Count > limits.MaxEntries)
                throw new InvalidDataException($"the package has {zip.Entries.Count} entries, more than {limits.MaxEntries}");
            long declared = 0;
            foreach (var e in zip.Entries)
            {
                if (!IsSafeEntryName(e.FullName))
                    throw new InvalidDataException($"entry \"{Printable(e.FullName)}\" escapes the package");
                if (e.Length > limits.MaxEntryBytes)
                    throw new InvalidDataException($"entry {e.FullName} is larger than {Megabytes(limits.MaxEntryBytes)}");
                declared += e.Length;
                if (declared > limits.MaxTotalBytes)
                    throw new InvalidDataException($"the entries add up to more than {Megabytes(limits.MaxTotalBytes)}");
            }
            return zip;
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    /// <summary>Reads one entry, counting the bytes really inflated against the limits (headers can lie).</summary>
    private static byte[] ReadEntry(ZipArchive zip, string name, PackageLimits limits, ref long read)
    {
        var entry = zip.GetEntry(name) ?? throw new InvalidDataException($"{name} is missing from the package");
        using var source = entry.Open();
        using var bytes = new MemoryStream((int)Math.Min(entry.Length, limits.MaxEntryBytes));
        var buffer = new byte[81920];
        int n;
        while ((n = source.Read(buffer)) > 0)
        {
            if (bytes.Length + n > limits.MaxEntryBytes)
                throw new InvalidDataException($"entry {name} is larger than {Megabytes(limits.MaxEntryBytes)}");
            read += n;
            if (read > limits.MaxTotalBytes)
                throw new InvalidDataException($"the entries read add up to more than {Megabytes(limits.MaxTotalBytes)}");
            bytes.Write(buffer, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// A relative path of plain segments joined by '/': no root, no drive or stream colon, no backslash,
    /// no "." or ".." and no empty segment (a trailing '/' marks a folder entry), no control characters.
    /// </summary>
    internal static bool IsSafeEntryName(string name)
    {
        if (name.Length is 0 or > 260 || name[0] == '/')
            return false;
        foreach (char c in name)
        {
            if (char.IsControl(c) || c is '\\' or ':')
                return false;
        }
        var body = name.EndsWith('/') ? name.AsSpan(0, name.Length - 1) : name.AsSpan();
        foreach (var range in body.Split('/'))
        {
            var segment = body[range];
            if (segment.IsEmpty || segment is "." or "..")
                return false;
        }
        return true;
    }

    /// <summary>A name from the package made fit for a one-line message.</summary>
    private static string Printable(string name)
    {
        var s = new StringBuilder(Math.Min(name.Length, 80));
        foreach (char c in name.Length > 80 ? name.AsSpan(0, 80) : name.AsSpan())
            s.Append(char.IsControl(c) ? '?' : c);
        if (name.Length > 80)
            s.Append('…');
        return s.ToString();
    }

    private static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.##} MB";
}
