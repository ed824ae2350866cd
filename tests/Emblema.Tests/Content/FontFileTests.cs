/*
 * Checks the shipped font files against the characters the game draws, and that the font licence
 * text ships with them. The coverage test builds one sorted set of code points from fixed
 * alphabets and from the strings that Strings finds in the language files, then looks up a glyph
 * for each in the font that Load returns. Load keeps parsed fonts in a shared dictionary, which
 * LevelListTests also uses for its symbol check.
 */
using System.Text.Json;
using StbTrueTypeSharp;

namespace Emblema.Tests.Content;

/// <summary>The shipped fonts cover what the game draws: Latin, the Cyrillic of Russian and Ukrainian, the stress mark, every text of every language file.</summary>
public sealed class FontFileTests
{
    /// <summary>
    /// Shared by test classes that xUnit may run in parallel, so Load holds the lock through
    /// lookup, parsing and storing; a face is then parsed only once.
    /// </summary>
    private static readonly Dictionary<string, StbTrueType.stbtt_fontinfo> Fonts = new();

    internal static StbTrueType.stbtt_fontinfo Load(string face)
    {
        lock (Fonts)
        {
            if (Fonts.TryGetValue(face, out var font))
                return font;
            byte[] bytes = File.ReadAllBytes(Path.Combine(ShippedContent.Assets, "fonts", face));
            font = StbTrueType.CreateFont(bytes, 0) ?? throw new InvalidDataException($"{face} is not a TrueType font");
            Fonts[face] = font;
            return font;
        }
    }

    [Theory]
    [InlineData("regular.ttf")]
    [InlineData("bold.ttf")]
    public void The_font_has_every_character_the_game_shows(string face)
    {
        var font = Load(face);
        var needed = new SortedSet<int>();
        foreach (char c in "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789&-/.,:;!?%()+")
            needed.Add(c);
        // U+0410 to U+044F is the unbroken run А to я, 64 letters. Ё and the Ukrainian letters lie
        // outside it and are added separately below.
        for (int c = 0x0410; c <= 0x044F; c++)
            needed.Add(c);
        foreach (char c in "ЁёЄєІіЇїҐґ\u0301")
            needed.Add(c);
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedContent.Assets, "LanguageFiles"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var text in Strings(doc.RootElement))
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    // Clamping keeps the cast from wrapping: U+1F600 is tested as U+FFFF, not as
                    // U+F600. Line breaks and spaces need no glyph.
                    if (!char.IsControl((char)Math.Min(rune.Value, 0xFFFF)) && rune.Value != ' ')
                        needed.Add(rune.Value);
                }
            }
        }
        // Glyph index 0 is the font's missing-glyph entry.
        var missing = needed.Where(cp => StbTrueType.stbtt_FindGlyphIndex(font, cp) == 0).Select(cp => $"U+{cp:X4}").ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_font_licence_ships_beside_the_fonts()
    {
        string licence = File.ReadAllText(Path.Combine(ShippedContent.Assets, "fonts", "LICENSE.txt"));
        Assert.Contains("SIL Open Font License", licence, StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks the JSON depth first and yields only string values; property names, numbers, booleans
    /// and nulls give nothing. It is lazy, so the document must stay undisposed while the caller
    /// iterates.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Strings(p.Value))
                        yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Strings(item))
                        yield return s;
                break;
        }
    }
}
