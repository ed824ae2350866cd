/*
 * Checks the JSON language files in assets/LanguageFiles, in most tests with one theory case per
 * code in LanguageNames.Codes. Some tests read the raw bytes or the bare JSON document, because
 * turning a file into a pack would hide a byte-order mark or a repeated key. The others go through
 * Load, which builds a LanguagePack and fails on any logged error, so their own asserts start from
 * a complete pack. Texts flattens a pack into key and text pairs, so one rule covers plain texts
 * and tutorial steps alike. The tests only read, so they can run in any order.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Emblema.Core;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

/// <summary>The shipped language files, as the game reads them.</summary>
// partial: the regular-expression source generator writes its patterns.
public sealed partial class LanguageFilesTests
{
    /// <summary>
    /// Resolved from the folder of the running tests, not the working directory, so the build has
    /// to copy the assets there.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "LanguageFiles");


    /// <summary>
    /// A code added to LanguageNames.Codes gets every theory fed from here without a change in this
    /// class, and fails them until its file exists.
    /// </summary>
    public static TheoryData<string> Codes => new(LanguageNames.Codes);

    private static string PathOf(string code) => Path.Combine(Folder, code + ".json");

    /// <summary>
    /// FromJson reports missing, unknown and mistyped keys to the log and carries on with defaults.
    /// The empty-log check turns such a report into a failure here, before a caller could take a
    /// default for the file's own text.
    /// </summary>
    private static LanguagePack Load(string code)
    {
        var log = new RecordingLog();
        // ReadAllText drops a leading byte-order mark, so FromJson does not see one here; the
        // strict UTF-8 test looks for it in the bytes.
        var pack = LanguagePack.FromJson(File.ReadAllText(PathOf(code), Encoding.UTF8), log);
        Assert.Empty(log.Errors);
        return pack;
    }

    // Every displayed text of a pack with the key it came from; tutorial entries as tutorial[i].
    private static IEnumerable<(string Key, string Text)> Texts(LanguagePack pack)
    {
        foreach (var key in LanguagePack.TextKeys)
        {
            yield return (key, pack.GetText(key));
        }
        for (var i = 0; i < pack.TutorialTexts.Length; i++)
        {
            yield return ($"tutorial[{i}]", pack.TutorialTexts[i]);
        }
    }

    [Fact]
    public void The_folder_holds_one_file_per_supported_language_and_nothing_else()
    {
        // GetFiles gives full paths in no promised order, so both sides are cut to names and
        // sorted ordinally. Subfolders are not listed.
        var files = Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(LanguageNames.Codes.Select(c => c + ".json").Order(StringComparer.Ordinal), files);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_file_is_strict_utf8_without_a_byte_order_mark(string code)
    {
        // Bytes, because ReadAllText would drop the mark and replace invalid sequences without a
        // word.
        var bytes = File.ReadAllBytes(PathOf(code));
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "byte-order mark");
        // Throws on the first invalid sequence, which fails the test.
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        // A replacement character that was saved into the file is valid UTF-8 and passes the
        // decoder; it shows that text was lost in an earlier conversion.
        Assert.DoesNotContain('\uFFFD', text);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_file_has_exactly_the_keys_of_the_pack_each_once_and_of_the_right_type(string code)
    {
        // JsonDocument lists a repeated member each time it occurs, whereas a pack has room for
        // one value per key.
        using var document = JsonDocument.Parse(File.ReadAllText(PathOf(code)));
        var members = document.RootElement.EnumerateObject().ToList();

        var names = members.Select(m => m.Name).ToList();
        // With "menu" written twice, names counts both and Distinct one, so the counts differ.
        Assert.Equal(names.Distinct(StringComparer.Ordinal).Count(), names.Count);
        // The tutorial is appended because TextKeys lists only the keys that hold a single string.
        Assert.Equal(LanguagePack.TextKeys.Append("tutorial").Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));

        foreach (var member in members)
        {
            var expected = member.Name == "tutorial" ? JsonValueKind.Array : JsonValueKind.String;
            Assert.True(member.Value.ValueKind == expected, $"{member.Name} is {member.Value.ValueKind}");
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_member_lands_in_its_field(string code)
    {
        var pack = Load(code);
        using var document = JsonDocument.Parse(File.ReadAllText(PathOf(code)));
        // The file is read a second time without LanguagePack, so a key wired to another key's
        // field shows up as a different text.
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Array)
            {
                Assert.Equal("tutorial", member.Name);
                Assert.Equal(member.Value.EnumerateArray().Select(e => e.GetString()), pack.TutorialTexts);
            }
            else
            {
                Assert.Equal(member.Value.GetString(), pack.GetText(member.Name));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_tutorial_has_ten_written_steps(string code)
    {
        var steps = Load(code).TutorialTexts;
        Assert.Equal(LanguagePack.TutorialSteps, steps.Length);
        Assert.All(steps, s => Assert.False(string.IsNullOrWhiteSpace(s)));
        // A step pasted over its neighbour would still leave ten written steps, but only nine
        // distinct ones.
        Assert.Equal(steps.Length, steps.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_text_is_translated_with_no_placeholder_left(string code)
    {
        // An unfilled pack supplies the placeholders, such as "{Menu}" for menu, to compare each
        // text with under its own key.
        var defaults = Texts(new LanguagePack()).ToDictionary(t => t.Key, t => t.Text);
        foreach (var (key, text) in Texts(Load(code)))
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{key} is empty");
            Assert.NotEqual(defaults[key], text);
            // Also catches a placeholder that was copied under a different key, which the
            // comparison with this key's default would let through.
            Assert.False(text.Contains('{') || text.Contains('}'), $"{key} holds a brace: {text}");
            Assert.Equal(text.Trim(), text);
        }
    }

    // The help body renders rich text: any tag but bold, or an unclosed bold, would garble the page.
    [Theory]
    [MemberData(nameof(Codes))]
    public void Markup_is_only_balanced_bold(string code)
    {
        var spans = new List<RichText.Span>();
        foreach (var (key, text) in Texts(Load(code)))
        {
            // Tags must alternate, starting with an opening one. In "<b>a</b>" the first tag meets
            // open = false and the second open = true, so both pass; in "<b><b>" the second
            // opening tag meets open = true and fails.
            var open = false;
            foreach (Match tag in Tag().Matches(text))
            {
                Assert.True(tag.Value is "<b>" or "</b>", $"{key}: unexpected tag {tag.Value}");
                Assert.True(open == (tag.Value == "</b>"), $"{key}: unbalanced {tag.Value}");
                open = !open;
            }

            Assert.False(open, $"{key}: <b> never closed");
            // What the label draws: no tag may survive as visible text.
            Assert.DoesNotContain('<', RichText.Parse(text, baseBold: false, spans));
        }
    }

    // Button captions and tile names sit in narrow boxes of a 540-pixel-wide window.
    [Theory]
    [InlineData("tutorial_back", 12)]
    [InlineData("tutorial_next", 12)]
    [InlineData("tutorial_end", 12)]
    [InlineData("tutorial_skip", 12)]
    [InlineData("global_back", 10)]
    [InlineData("global_quit", 10)]
    [InlineData("settings_resetProgress_y", 12)]
    [InlineData("settings_resetProgress_n", 12)]
    [InlineData("menu_level", 12)]
    [InlineData("menu_level_ranked", 16)]
    [InlineData("menu_level_cars", 22)]
    [InlineData("settings_resetProgress", 22)]
    public void Short_labels_stay_short_in_every_language(string key, int longest)
    {
        foreach (var code in LanguageNames.Codes)
        {
            var text = Load(code).GetText(key);
            // The limit is inclusive and counts UTF-16 units, not pixels, so it only approximates
            // the drawn width.
            Assert.True(text.Length <= longest, $"{code} {key} is {text.Length} characters: {text}");
        }
    }

    [Theory]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("ru")]
    [InlineData("uk")]
    [InlineData("de")]
    public void A_translation_is_not_the_english_text(string code)
    {
        // An English file saved under another code has the right keys, types and markup, so only a
        // comparison of the texts can reveal it. Sentences are compared rather than captions,
        // since a single word can be the same in two languages.
        var english = Load("en");
        var pack = Load(code);
        Assert.NotEqual(english.MenuHelp, pack.MenuHelp);
        Assert.NotEqual(english.LevelHelp, pack.LevelHelp);
        Assert.NotEqual(english.SettingsResetQuestion, pack.SettingsResetQuestion);
        Assert.All(Enumerable.Range(0, LanguagePack.TutorialSteps), i => Assert.NotEqual(english.TutorialTexts[i], pack.TutorialTexts[i]));
    }

    // Russian and Ukrainian share most letters; each has some the other lacks, which gives away a swapped file.
    [Theory]
    [InlineData("ru", "іїєґ")]
    [InlineData("uk", "ыэъё")]
    public void A_cyrillic_file_uses_only_its_own_alphabet(string code, string foreign)
    {
        foreach (var (key, text) in Texts(Load(code)))
        {
            // Lowercased first because the foreign letters are listed in lower case only: a
            // capital "Ы" in the Ukrainian file becomes "ы" and is found.
            Assert.True(text.ToLowerInvariant().IndexOfAny(foreign.ToCharArray()) < 0, $"{code} {key}: {text}");
        }
    }

    /// <summary>
    /// Matches from "&lt;" to the nearest "&gt;", so "&lt;b&gt;x&lt;/b&gt;" gives two matches.
    /// Variants such as "&lt;B&gt;" or "&lt;b &gt;" match too and are then refused as unexpected; a
    /// "&lt;" with no "&gt;" after it is no match.
    /// </summary>
    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tag();
}
