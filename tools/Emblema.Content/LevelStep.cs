/*
 * Builds the game's level assets from text lists: Run empties the levels folder, then walks
 * LevelTable.Rows and reads the list each row names. A list must pass the duplicate and mark
 * checks before WriteLevel renders its pictures and level file. The flags row shares the duplicate
 * check and the counting, but FlagStep makes its pictures. The counts array, indexed like
 * LevelTable.Rows, carries each list's size to WriteLevelList, which must come last because the
 * unlock counts are worked out from all of them.
 */
using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;
using Emblema.Content.Packaging;

namespace Emblema.Content;

/// <summary>
/// The brand levels (1 to 11) from the curated lists: four pictures per logo, one level file per level,
/// and the authored level list levels.json.
/// </summary>
internal static class LevelStep
{
    public const int PictureSize = 512;
    public const int PictureMargin = 32;
    public const string DeveloperMarksFile = "developer-marks.txt";
    /// <summary>
    /// Both level thresholds are compared with a row's position in LevelTable.Rows, so inserting a
    /// row above them shifts which lists get the higher limits. Position 7, for example, allows no
    /// developer marks but already five enthusiast tools.
    /// </summary>
    public const int FirstDeveloperLevel = 8;
    public const int MaxDeveloperMarks = 3;
    public const string EnthusiastToolsFile = "enthusiast-tools.txt";
    public const int FirstLateEnthusiastLevel = 7;
    public const int MaxEarlyEnthusiastTools = 2;
    public const int MaxLateEnthusiastTools = 5;

    /// <summary>Developer-only marks a level may hold: none before level 8, a few from it on.</summary>
    public static int AllowedDeveloperMarks(int index) => index >= FirstDeveloperLevel ? MaxDeveloperMarks : 0;

    /// <summary>Enthusiast tools a level may hold: two in the first six levels, five from level 7 on.</summary>
    public static int AllowedEnthusiastTools(int index) => index >= FirstLateEnthusiastLevel ? MaxLateEnthusiastTools : MaxEarlyEnthusiastTools;

    public static void Run(ContentPaths paths)
    {
        var brands = new BrandData(paths);
        string levels = Path.Combine(paths.Assets, "levels");
        // Start clean, so a logo dropped from a list leaves no picture behind.
        if (Directory.Exists(levels))
            Directory.Delete(levels, recursive: true);
        // Everything that was under the folder is gone by now, so an exception later in the run
        // leaves the levels incomplete and without levels.json, which is written last.
        Directory.CreateDirectory(levels);

        var developerMarks = MarkList(paths, DeveloperMarksFile);
        var enthusiastTools = MarkList(paths, EnthusiastToolsFile);
        // Maps each answer to the list that used it first, across all lists, flags included, so
        // the error can name the other place.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var counts = new int[LevelTable.Rows.Count];
        for (int index = 0; index < LevelTable.Rows.Count; index++)
        {
            string? list = LevelTable.Rows[index].List;
            // A row without a list keeps a count of 0 and still gets its entry in levels.json,
            // with a null file.
            if (list is null)
                continue;
            var rows = ListFile.Read(Path.Combine(paths.Lists, list + ".txt"));
            foreach (var (answer, _) in rows)
            {
                // Upper-casing makes the check ignore case: "Abc" in one list and "ABC" in another
                // collide.
                string key = answer.ToUpperInvariant();
                if (!seen.TryAdd(key, list))
                    throw new InvalidDataException($"the answer \"{answer}\" of {list} is already used in {seen[key]}");
            }
            // The second column of the flags list holds country codes, not brand slugs, so
            // comparing it with the mark lists would mean nothing.
            if (index != LevelTable.FlagsIndex)
            {
                CheckMarks(list, rows, developerMarks, "developer marks", AllowedDeveloperMarks(index));
                CheckMarks(list, rows, enthusiastTools, "enthusiast tools", AllowedEnthusiastTools(index));
            }
            counts[index] = rows.Count;
            if (index != LevelTable.FlagsIndex)
                WriteLevel(paths, brands, list, rows);
        }
        WriteLevelList(paths, counts);
        Console.WriteLine($"levels: {string.Join(" ", counts)} logos ({counts.Sum()} in all, {counts[LevelTable.FlagsIndex]} of them flags)");
    }

    /// <summary>The slugs a mark list in lists/ names (developer-only marks, enthusiast tools).</summary>
    public static HashSet<string> MarkList(ContentPaths paths, string file)
    {
        // Slugs match by exact case. Only whole lines starting with # are skipped; a # after a
        // slug becomes part of the entry, which then matches nothing.
        var marks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in File.ReadLines(Path.Combine(paths.Lists, file)))
        {
            string line = raw.Trim();
            if (line.Length > 0 && !line.StartsWith('#'))
                marks.Add(line);
        }
        return marks;
    }

    // The levels are for a general audience: marks of a narrow kind only a few to a level, and none too early.
    private static void CheckMarks(string list, List<(string Answer, string Source)> rows, HashSet<string> marks, string kind, int allowed)
    {
        // Marks match on the slug, while the message lists answers. Reaching the limit exactly
        // passes.
        var found = rows.Where(r => marks.Contains(r.Source)).Select(r => r.Answer).ToList();
        if (found.Count > allowed)
            throw new InvalidDataException($"{list} holds {found.Count} {kind} ({string.Join(", ", found)}); it may hold {allowed}");
    }

    private static void WriteLevel(ContentPaths paths, BrandData brands, string list, List<(string Answer, string Source)> rows)
    {
        Directory.CreateDirectory(Path.Combine(paths.Assets, "levels", list));
        var logos = new LevelLogo[rows.Count];
        // Used as a thread-safe set. Answers that differ can still reduce to one file id, and
        // their pictures would then overwrite each other.
        var ids = new ConcurrentDictionary<string, bool>();
        var thickened = new ConcurrentBag<string>();
        Parallel.For(0, rows.Count, i =>
        {
            var (answer, slug) = rows[i];
            string id = ListFile.FileId(answer);
            if (!ids.TryAdd(id, true))
                throw new InvalidDataException($"{list}: two answers give the file name {id}");
            var (_, brand, _) = brands[slug];
            var mask = SvgRaster.Mask(File.ReadAllText(paths.Module("simple-icons", "icons", slug + ".svg")), PictureSize, PictureSize, PictureMargin);
            // Thickening comes before any Save, since all four pictures are coloured from this one
            // mask.
            if (StrokeWeight.IsThin(mask, PictureSize, PictureSize))
            {
                mask = StrokeWeight.Thickened(mask, PictureSize, PictureSize);
                thickened.Add(answer);
            }
            var (white, dark) = LogoColours.Solved(brand);
            string Save(string variant, Rgb colour)
            {
                // The path is relative to the assets folder and goes into the level file as it
                // stands, always with forward slashes.
                string rel = $"levels/{list}/{id}.{variant}.png";
                UiStep.Write(Path.Combine(paths.Assets, rel), RgbaImage.FromMask(mask, PictureSize, PictureSize, colour));
                return rel;
            }
            // Each iteration fills only its own slot, so no lock is needed and logos keep the
            // list's order whichever thread finishes first.
            logos[i] = new LevelLogo(answer, Save("white", white), Save("whiteHidden", LogoColours.HiddenOnDark),
                Save("dark", dark), Save("darkHidden", LogoColours.HiddenOnLight));
        });
        // WriteLevelList builds this same path for the row's "file" value; change both together.
        File.WriteAllBytes(Path.Combine(paths.Assets, "levels", list + ".json"), LevelFile.Write(logos));
        if (!thickened.IsEmpty)
            Console.WriteLine($"{list}: heavier strokes for {string.Join(", ", thickened.Order(StringComparer.Ordinal))}");
    }

    private static void WriteLevelList(ContentPaths paths, int[] counts)
    {
        var unlock = LevelTable.UnlockCounts(counts);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartArray("levels");
            for (int i = 0; i < LevelTable.Rows.Count; i++)
            {
                var row = LevelTable.Rows[i];
                bool brandLevel = row.List is not null && i != LevelTable.FlagsIndex;
                json.WriteStartObject();
                json.WriteString("symbol", row.Symbol);
                json.WriteString("color", row.Colour);
                json.WriteBoolean("levelIconColor", true);
                json.WriteNumber("unlockCount", unlock[i]);
                json.WriteNumber("logoCount", counts[i]);
                // Only the flags row gets id 0; it has a null file, since its level comes from the
                // downloadable package.
                json.WriteNumber("downloadableContentId", i == LevelTable.FlagsIndex ? 0 : -1);
                if (brandLevel)
                    json.WriteString("file", $"levels/{row.List}.json");
                else
                    json.WriteNull("file");
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        File.WriteAllBytes(Path.Combine(paths.Assets, "levels", "levels.json"), buffer.ToArray());
    }
}
