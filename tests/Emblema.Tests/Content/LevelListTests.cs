/*
 * Checks the level list against the level files, the flags package and the flags source list that
 * ShippedContent reads. The tests cover the order and kind of the entries, logo counts, unlock
 * thresholds, colours, the spelling of answers and the level symbols. Level indexes tie the
 * sources together: an entry's position in the list is the index that BrandLevels reports.
 */
using System.Globalization;
using System.Text.Json;
using StbTrueTypeSharp;

namespace Emblema.Tests.Content;

/// <summary>The authored level list and the level files it names.</summary>
public sealed class LevelListTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the list is read afresh every time and no test
    /// sees another's state.
    /// </summary>
    private readonly List<JsonElement> levels = ShippedContent.LevelList();

    private static int Int(JsonElement e, string name) => e.GetProperty(name).GetInt32();

    [Fact]
    public void The_list_has_the_ranked_level_ten_brand_levels_cars_and_the_downloadable_flags()
    {
        // One ranked entry at index 0, eleven with files at 1 to 11, and the flags at FlagsLevel,
        // 12. Inserting an entry shifts these indexes and breaks the checks below.
        Assert.Equal(13, levels.Count);
        var ranked = levels[0];
        Assert.Equal(-1, Int(ranked, "unlockCount"));
        Assert.Equal(0, Int(ranked, "logoCount"));
        Assert.Equal(-1, Int(ranked, "downloadableContentId"));
        Assert.Equal(JsonValueKind.Null, ranked.GetProperty("file").ValueKind);
        for (int i = 1; i <= 11; i++)
        {
            Assert.Equal($"levels/level{i:00}.json", levels[i].GetProperty("file").GetString());
            Assert.Equal(-1, Int(levels[i], "downloadableContentId"));
        }
        var flags = levels[ShippedContent.FlagsLevel];
        Assert.Equal(0, Int(flags, "downloadableContentId"));
        Assert.Equal(JsonValueKind.Null, flags.GetProperty("file").ValueKind);
        Assert.InRange(Int(levels[1], "unlockCount"), -1, 0);
    }

    [Fact]
    public void Every_level_file_parses_and_its_logo_count_matches_the_list()
    {
        var brand = ShippedContent.BrandLevels();
        Assert.Equal(11, brand.Count);
        foreach (var (index, logos) in brand)
            Assert.Equal(Int(levels[index], "logoCount"), logos.Count);
        // brand holds only entries that name a file, and the ranked entry names none, so level i
        // sits at position i - 1. Position 10 is therefore level 11, the cars.
        for (int i = 1; i <= 10; i++)
            Assert.True(brand[i - 1].Logos.Count >= 25, $"level {i} has only {brand[i - 1].Logos.Count} logos");
        Assert.True(brand.Take(10).Sum(l => l.Logos.Count) >= 250);
        Assert.True(brand[10].Logos.Count >= 30, "the cars level needs at least 30 makers");
    }

    [Fact]
    public void The_flags_level_count_agrees_with_its_package_and_its_list()
    {
        // Blank lines and lines whose first visible character is '#' are not counted as flags.
        int listed = File.ReadLines(ShippedContent.FlagsList).Count(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#'));
        var packaged = ShippedContent.FlagLogos();
        Assert.True(packaged.Count >= 60);
        Assert.Equal(listed, packaged.Count);
        Assert.Equal(packaged.Count, Int(levels[ShippedContent.FlagsLevel], "logoCount"));
    }

    [Fact]
    public void Unlock_counts_rise_and_each_is_reachable_with_the_logos_before_it()
    {
        // before is the number of logos in the levels ahead of level i, which caps the points a
        // player can have by then. If level 1 has 25 logos, level 2 may ask for 24 at most. Level
        // 1 has nothing before it, so it only sets the first value of previous.
        int before = 0, previous = int.MinValue;
        for (int i = 0; i < levels.Count; i++)
        {
            int unlock = Int(levels[i], "unlockCount");
            if (i >= 2)
            {
                Assert.True(unlock > previous, $"level {i} needs {unlock}, not more than level {i - 1}");
                Assert.True(unlock < before, $"level {i} needs {unlock} points but only {before} logos come before it");
            }
            if (i >= 1)
                previous = unlock;
            // Added after the checks, so a level's own logos never count towards unlocking it.
            before += Int(levels[i], "logoCount");
        }
    }

    [Fact]
    public void Level_colours_are_distinct()
    {
        var colours = levels.Select(l => ShippedContent.Rgb(l.GetProperty("color").GetString()!)).ToList();
        for (int a = 0; a < colours.Count; a++)
        {
            for (int b = a + 1; b < colours.Count; b++)
            {
                // Straight-line distance in RGB. Two colours 24 apart in every channel are about
                // 41.6 apart and pass; 23 apart gives about 39.8 and fails.
                double d = Math.Sqrt(Math.Pow(colours[a].R - colours[b].R, 2) + Math.Pow(colours[a].G - colours[b].G, 2) + Math.Pow(colours[a].B - colours[b].B, 2));
                Assert.True(d >= 40, $"levels {a} and {b} have nearly the same colour");
            }
        }
    }

    [Fact]
    public void Answers_are_unique_and_every_typed_character_has_a_key()
    {
        var all = ShippedContent.BrandLevels().SelectMany(l => l.Logos.Select(x => x.Name)).Concat(ShippedContent.FlagLogos().Select(x => x.Name)).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in all)
        {
            string answer = name.ToUpperInvariant();
            // Compared after upper-casing, so "Apple" and "APPLE" clash, also between a brand and
            // a flag.
            Assert.True(seen.Add(answer), $"the answer {answer} is used twice");
            Assert.Equal(answer.Trim(), answer);
            Assert.DoesNotContain("  ", answer, StringComparison.Ordinal);
            // The done flags of an answer are stored in a 32-bit number; longer answers lose them.
            Assert.InRange(answer.Length, 1, 31);
            foreach (char c in answer)
            {
                bool prefilled = c is ' ' or '&' or '-' || char.GetUnicodeCategory(c) is UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;
                Assert.True(prefilled || c is >= 'A' and <= 'Z', $"{answer}: no key types '{c}'");
                // Narrower than the check above: '½' counts as a prefilled number there, but is
                // rejected here because only the digits 0 to 9 are allowed.
                Assert.True(c is >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ' or '&' or '-', $"{answer}: '{c}' is outside the answer alphabet");
            }
            // An answer such as "7-11" would be wholly prefilled and leave nothing to type.
            Assert.Contains(answer, a => a is >= 'A' and <= 'Z');
        }
    }

    [Fact]
    public void Every_level_symbol_is_drawable_by_the_shipped_fonts()
    {
        foreach (var face in new[] { "regular.ttf", "bold.ttf" })
        {
            var font = FontFileTests.Load(face);
            foreach (var level in levels)
            {
                string symbol = level.GetProperty("symbol").GetString()!;
                // Length counts UTF-16 units, so a character outside the basic plane uses two of
                // the three.
                Assert.InRange(symbol.Length, 1, 3);
                foreach (var rune in symbol.EnumerateRunes())
                    Assert.True(StbTrueType.stbtt_FindGlyphIndex(font, rune.Value) != 0, $"{face} has no glyph for the symbol {symbol}");
            }
        }
    }
}
