using System.Text.Json;
using Emblema.Content.Packaging;

namespace Emblema.Tests.Content;

/// <summary>The shipped content as the tests find it: the assets beside the test binaries and the repository's package and lists.</summary>
internal static class ShippedContent
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    public static readonly string Root = FindRoot();

    public static string FlagsPackage => Path.Combine(Root, "content", "DLC", "Android", "countryflags.zip");

    public static string FlagsList => Path.Combine(Root, "tools", "Emblema.Content", "lists", "flags.txt");

    public const int FlagsLevel = 12;

    /// <summary>levels.json: the authored level list, as JSON objects in level-index order.</summary>
    public static List<JsonElement> LevelList()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Assets, "levels", "levels.json")));
        return doc.RootElement.GetProperty("levels").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>Every shipped brand level (index and logos) named by levels.json.</summary>
    public static List<(int Index, IReadOnlyList<LevelLogo> Logos)> BrandLevels()
    {
        var result = new List<(int, IReadOnlyList<LevelLogo>)>();
        var list = LevelList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].GetProperty("file").ValueKind == JsonValueKind.String)
                result.Add((i, LevelFile.Read(File.ReadAllBytes(Path.Combine(Assets, list[i].GetProperty("file").GetString()!)))));
        }
        return result;
    }

    public static IReadOnlyList<LevelLogo> FlagLogos() => PackageReader.Open(FlagsPackage).Logos;

    /// <summary>The themes in manifest order, as raw JSON objects.</summary>
    public static List<JsonElement> Themes()
    {
        string folder = Path.Combine(Assets, "themes");
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "manifest.json")));
        var themes = new List<JsonElement>();
        foreach (var file in manifest.RootElement.GetProperty("themes").EnumerateArray())
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, file.GetString()!)));
            themes.Add(doc.RootElement.Clone());
        }
        return themes;
    }

    /// <summary>An opaque "#RRGGBB" (alpha, if any, ignored) as 0..255 channels.</summary>
    public static (int R, int G, int B) Rgb(string hex) =>
        (Convert.ToInt32(hex.Substring(1, 2), 16), Convert.ToInt32(hex.Substring(3, 2), 16), Convert.ToInt32(hex.Substring(5, 2), 16));

    public static double Alpha(string hex) => hex.Length == 9 ? Convert.ToInt32(hex.Substring(7, 2), 16) / 255.0 : 1.0;

    /// <summary>The contrast ratio of two sRGB colours, 1 to 21.</summary>
    public static double Contrast((int R, int G, int B) a, (int R, int G, int B) b)
    {
        static double Lin(int c)
        {
            double s = c / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        static double L((int R, int G, int B) c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>a moved the share t of the way to b.</summary>
    public static (int R, int G, int B) Mix((int R, int G, int B) a, (int R, int G, int B) b, double t) =>
        ((int)Math.Round(a.R + (b.R - a.R) * t), (int)Math.Round(a.G + (b.G - a.G) * t), (int)Math.Round(a.B + (b.B - a.B) * t));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Emblema.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
