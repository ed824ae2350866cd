using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Emblema.Core;
using Emblema.Tests.Support;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>
/// The manifest of a downloaded package under seeded mutation, inside a real zip on disk. A package either opens,
/// and then the level the game asks for is found exactly when the manifest names it (or is plainly absent, or fails
/// as a broken asset), or it is refused with an <see cref="InvalidDataException"/> that the download turns into the
/// overlay's "error". Nothing else escapes and no load is left unfinished.
/// </summary>
public sealed class PackageManifestFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string LevelJson = """{"logos":[{"name":"France"},{"name":"Chad"}]}""";

    private const int Workers = 4;

    private readonly string folder = Fuzz.ScratchFolder("manifest-fuzz");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_damaged_manifest_opens_as_it_says_or_is_refused_as_invalid_data()
    {
        const int seed = 4501;
        string good = TestPackages.LevelManifest;
        string[] corpus =
        [
            good,
            TestPackages.Manifest(("Other", "Level", TestPackages.LevelFile), ("LevelData", "Level", TestPackages.LevelFile)),
            TestPackages.Manifest(("LevelData", "Sound", TestPackages.LevelFile), ("LevelData", "Level", "pictures/flag.png")),
            TestPackages.Manifest(("LevelData", "Level", "missing.json")),
            "\uFEFF" + good,
            """{ "format" : 1 , "assets" : [ ] }""",
        ];
        string[] tokens = [
            "\"format\"", "\"assets\"", "\"name\"", "\"type\"", "\"file\"", "\"LevelData\"", "\"Level\"", "\"LevelData.json\"",
            "\"../LevelData.json\"", "\"/etc/passwd\"", "\"C:\\\\x\"", "\"a\\\\b\"", "\"pictures/\"", "\"\"", "null", "2", "1.0", "1e0",
            "2147483648", "\\ud800", "\\u0000", "{}", "[]", new string('[', 40), ",",
        ];
        var picture = TestPackages.Png(2, 2);
        Fuzz.RunParallel<byte[]>(output, "package manifest", seed, Workers, w =>
        {
            var rng = new Random(seed + w);
            var mutator = new Mutator(seed + w, "{}[]\":,.\\ 0123456789-e", tokens, corpus);
            var path = Path.Combine(folder, $"package{w}.zip");
            return (() => rng.Next(4) == 0 ? mutator.NextBytes() : Encoding.UTF8.GetBytes(mutator.Next()),
                manifest =>
                {
                    Write(path, manifest, picture);
                    return Check(path, manifest);
                });
        }, Fuzz.Escape);
    }

    /// <summary>The package with this manifest, its entries stored rather than deflated (as quick to write as to read).</summary>
    private static void Write(string path, byte[] manifest, byte[] picture)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, data) in new[] { (TestPackages.LevelFile, Encoding.UTF8.GetBytes(LevelJson)), ("manifest.json", manifest), ("pictures/flag.png", picture) })
        {
            using var entry = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
            entry.Write(data);
        }
    }

    private static bool Check(string path, byte[] manifest)
    {
        var expected = LevelFileOf(manifest);
        AssetPackage package;
        try
        {
            package = AssetPackage.Open(path);
        }
        catch (InvalidDataException)
        {
            Assert.True(expected is null, "a sound manifest was refused");
            return false;
        }
        using (package)
        {
            Assert.True(expected is not null, "a broken manifest was accepted");
            var load = package.LoadAssetAsync("LevelData", LevelReader.AssetType, json => LevelReader.PicturePaths(json, "LevelData"));
            // A tight wait: the load takes microseconds, a sleeping wait a millisecond each time.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!load.IsDone)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "the load never finished");
                Thread.Yield();
            }
            switch (expected)
            {
                case TestPackages.LevelFile:
                    Assert.Equal("", load.Error);
                    Assert.NotNull(load.Asset);
                    Assert.Equal(LevelJson, load.Asset.Json);
                    break;
                case "":
                    // No such asset: done, nothing, no error.
                    Assert.Equal("", load.Error);
                    Assert.Null(load.Asset);
                    break;
                default:
                    // Named, but not a level file of this package: a broken asset.
                    Assert.NotEqual("", load.Error);
                    Assert.Null(load.Asset);
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// By the manifest's rules: null when the package must be refused (not UTF-8, not JSON, not an object, no format
    /// 1, no list of assets, an entry without a name, type or file, a file that leaves the package); otherwise the
    /// file of the first asset named LevelData of type Level, or "" when there is none.
    /// </summary>
    private static string? LevelFileOf(byte[] bytes)
    {
        string text;
        try
        {
            var body = bytes.AsSpan();
            if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                body = body[3..];
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version) || version != 1
                || !root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
                return null;
            string? found = null;
            foreach (var item in assets.EnumerateArray())
            {
                if (Field(item, "name") is not { } name || Field(item, "type") is not { } type || Field(item, "file") is not { } file || !Inside(file))
                    return null;
                if (found is null && name == "LevelData" && type == LevelReader.AssetType)
                    found = file;
            }
            return found ?? "";
        }
        catch (Exception e) when (e is DecoderFallbackException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string? Field(JsonElement item, string key) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;

    /// <summary>A path that stays inside the package: relative, plain segments, no backslash, colon or control character.</summary>
    private static bool Inside(string file) =>
        file.Length <= 260 && file[0] != '/' && !file.Any(c => char.IsControl(c) || c is '\\' or ':')
        && (file.EndsWith('/') ? file[..^1] : file).Split('/').All(s => s.Length > 0 && s is not "." and not "..");
}
