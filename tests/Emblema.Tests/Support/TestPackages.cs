using System.IO.Compression;
using System.Text;
using StbImageWriteSharp;

namespace Emblema.Tests.Support;

/// <summary>Real zip files and PNG pictures for the package tests, good and hostile.</summary>
internal static class TestPackages
{
    public const string LevelFile = "LevelData.json";

    public static readonly string LevelManifest = Manifest(("LevelData", "Level", LevelFile));

    // Every entry gets the same time, so two zips of the same entries are the same bytes whenever they are built.
    private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A zip holding these entries, in this order, deflated, with a fixed timestamp.</summary>
    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return bytes.ToArray();
    }

    public static string Manifest(params (string Name, string Type, string File)[] assets)
    {
        var items = assets.Select(a => $"{{\"name\":\"{a.Name}\",\"type\":\"{a.Type}\",\"file\":\"{a.File}\"}}");
        return $"{{\"format\":1,\"assets\":[{string.Join(",", items)}]}}";
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte red = 200, byte green = 30, byte blue = 60)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = red;
            rgba[i + 1] = green;
            rgba[i + 2] = blue;
            rgba[i + 3] = 255;
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>A PNG whose header is sound (so its size reads) but whose pixel data is garbage.</summary>
    public static byte[] CorruptPng()
    {
        var png = Png(8, 8);
        for (int i = 33; i < png.Length - 12; i++)
            png[i] = (byte)(i * 37);
        return png;
    }

    /// <summary>
    /// The level of a package at a version: two logos, France with all four pictures and Japan with two,
    /// the pictures sized 8 + version pixels wide so versions tell apart.
    /// </summary>
    public static byte[] LevelPackage(int version = 1)
    {
        var picture = Png(8 + version, 6);
        return Zip(
            ("manifest.json", Utf8(LevelManifest)),
            (LevelFile, Utf8(LevelJson)),
            ("pictures/france.white.png", picture),
            ("pictures/france.whiteHidden.png", picture),
            ("pictures/france.dark.png", picture),
            ("pictures/france.darkHidden.png", picture),
            ("pictures/japan.png", Png(4, 4)));
    }

    public const string LevelJson =
        """{"logos":[{"name":"France","white":"pictures/france.white.png","whiteHidden":"pictures/france.whiteHidden.png","dark":"pictures/france.dark.png","darkHidden":"pictures/france.darkHidden.png"},{"name":"Japan","white":"pictures/japan.png","dark":"pictures/japan.png"}]}""";

    /// <summary>A level package whose LevelData names these pictures with these bytes.</summary>
    public static byte[] LevelWith(string levelJson, params (string Name, byte[] Data)[] pictures) =>
        Zip([("manifest.json", Utf8(LevelManifest)), (LevelFile, Utf8(levelJson)), .. pictures]);

    /// <summary>
    /// Rewrites the uncompressed size of the named entry in both zip headers, so the zip claims a size its
    /// data does not have.
    /// </summary>
    public static byte[] LieAboutSize(byte[] zip, string name, uint claimed)
    {
        var bytes = (byte[])zip.Clone();
        var nameBytes = Encoding.UTF8.GetBytes(name);
        int patched = 0;
        for (int i = 0; i + 46 < bytes.Length; i++)
        {
            uint signature = BitConverter.ToUInt32(bytes, i);
            // Local header: size at 22, name at 30; central header: size at 24, name at 46.
            (int sizeAt, int nameAt) = signature switch
            {
                0x04034b50 => (22, 30),
                0x02014b50 => (24, 46),
                _ => (-1, -1),
            };
            if (sizeAt < 0 || !bytes.AsSpan(i + nameAt).StartsWith(nameBytes))
                continue;
            BitConverter.TryWriteBytes(bytes.AsSpan(i + sizeAt, 4), claimed);
            patched++;
        }
        Assert.Equal(2, patched);
        return bytes;
    }
}
