using System.Security.Cryptography;

namespace Emblema.Content;

/// <summary>
/// The ranked pool, which the game never ships: from lists/ranked.txt, marks no level uses (nor any developer mark),
/// each typable and drawn as a symbol (a mark as wide as a written name is refused as a likely wordmark). Writes a
/// white silhouette per logo to content/ranked/ID.png, where ID is random and reveals nothing, and the answers with
/// those ids to the ranked server's pool.txt. A logo already in the pool keeps its id, so the server keeps its rating.
/// </summary>
internal static class RankedStep
{
    public const int PictureSize = 256;
    public const int PictureMargin = 16;

    // Width over height of the drawn mark above which it is taken for a written name.
    private const double WordmarkRatio = 2.4;

    public static void Run(ContentPaths paths)
    {
        var brands = new BrandData(paths);
        var rows = ListFile.Read(Path.Combine(paths.Lists, "ranked.txt"));
        var used = LevelSlugs(paths);
        var developerMarks = LevelStep.MarkList(paths, LevelStep.DeveloperMarksFile);
        string poolFile = Path.Combine(paths.Root, "tools", "Emblema.RankedServer", "pool.txt");
        var ids = KnownIds(poolFile);

        string pictures = Path.Combine(paths.PackageOut, "ranked");
        if (Directory.Exists(pictures))
            Directory.Delete(pictures, recursive: true);
        Directory.CreateDirectory(pictures);
        var answers = new HashSet<string>(StringComparer.Ordinal);
        var lines = new List<string>
        {
            "# The ranked pool, written by the content tool: PICTURE-ID|Answer, the picture at content/ranked/PICTURE-ID.png.",
        };
        foreach (var (answer, slug) in rows)
        {
            if (used.TryGetValue(slug, out string? level))
                throw new InvalidDataException($"ranked.txt: {slug} is a logo of {level}; the pool holds marks no level uses");
            if (developerMarks.Contains(slug))
                throw new InvalidDataException($"ranked.txt: {slug} is a developer mark; the pool is for everyone");
            if (!answers.Add(answer.ToUpperInvariant()))
                throw new InvalidDataException($"ranked.txt: the answer \"{answer}\" appears twice");
            _ = brands[slug];
            var mask = SvgRaster.Mask(File.ReadAllText(paths.Module("simple-icons", "icons", slug + ".svg")), PictureSize, PictureSize, PictureMargin);
            double ratio = WidthOverHeight(mask);
            if (ratio > WordmarkRatio)
                throw new InvalidDataException($"ranked.txt: {slug} is {ratio:F1} times as wide as it is high, likely its written name");
            if (StrokeWeight.IsThin(mask, PictureSize, PictureSize))
                mask = StrokeWeight.Thickened(mask, PictureSize, PictureSize);
            if (!ids.TryGetValue(answer, out string? id))
                id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            UiStep.Write(Path.Combine(pictures, id + ".png"), RgbaImage.FromMask(mask, PictureSize, PictureSize, new Rgb(255, 255, 255)));
            lines.Add($"{id}|{answer}");
        }
        File.WriteAllLines(poolFile, lines);
        Console.WriteLine($"ranked: {rows.Count} logos in the pool");
    }

    // Every slug a level uses, with the list it is in.
    private static Dictionary<string, string> LevelSlugs(ContentPaths paths)
    {
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in LevelTable.Rows)
        {
            if (row.List is null)
                continue;
            foreach (var (_, slug) in ListFile.Read(Path.Combine(paths.Lists, row.List + ".txt")))
                used.TryAdd(slug, row.List);
        }
        return used;
    }

    private static Dictionary<string, string> KnownIds(string poolFile)
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(poolFile))
            return ids;
        foreach (var line in File.ReadLines(poolFile))
        {
            int bar = line.IndexOf('|');
            if (!line.StartsWith('#') && bar > 0)
                ids[line[(bar + 1)..]] = line[..bar];
        }
        return ids;
    }

    private static double WidthOverHeight(byte[] mask)
    {
        int left = PictureSize, right = -1, top = PictureSize, bottom = -1;
        for (int y = 0; y < PictureSize; y++)
        {
            for (int x = 0; x < PictureSize; x++)
            {
                if (mask[y * PictureSize + x] < 128)
                    continue;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        }
        return right < 0 ? 0 : (right - left + 1) / (double)(bottom - top + 1);
    }
}
