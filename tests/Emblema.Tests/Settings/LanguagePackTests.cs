/*
 * Feeds small JSON texts to LanguagePack.FromJson and checks both the pack that comes back and
 * what was logged. Three outcomes are kept apart: a missing, unknown or mistyped member leaves the
 * defaults standing and is logged, text that is not JSON throws a JsonException, and valid JSON
 * whose root is not an object throws a FormatException. Each test builds its own packs and log, so
 * none depends on another.
 */
using System.Text.Json;
using Emblema.Core;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

/// <summary>Filling a pack from the text of a language file.</summary>
public sealed class LanguagePackTests
{
    /// <summary>
    /// The placeholders in step order, equal to those of an unfilled pack. TutorialCases picks from
    /// them by index, so a change of order here changes its expectations as well.
    /// </summary>
    private static readonly string[] DefaultSteps =
        ["{input field}", "{keyboard}", "{backspace}", "{clear}", "{money}", "{store}", "{tool1}", "{tool2}", "{tool3}", "{tool4}"];

    private static string Field(LanguagePack pack, string name) => pack.GetText(name);

    /// <summary>
    /// The defaults are written out because they do not follow from the keys: menu gives "{Menu}",
    /// serverNone gives "{server null}", and seven keys start out empty.
    /// </summary>
    [Theory]
    [InlineData("menu", "{Menu}")]
    [InlineData("menu_help", "{Menu_help}")]
    [InlineData("menu_level", "{menu_level}")]
    [InlineData("menu_level_ranked", "{menu_level_ranked}")]
    [InlineData("menu_level_cars", "{menu_level_cars}")]
    [InlineData("serverNone", "{server null}")]
    [InlineData("level", "{level}")]
    [InlineData("level_help", "{level_help}")]
    [InlineData("answer", "{answer}")]
    [InlineData("tutorial_back", "{tutorial_back}")]
    [InlineData("tutorial_next", "{tutorial_next}")]
    [InlineData("tutorial_end", "{tutorial_end}")]
    [InlineData("tutorial_skip", "{tutorial_skip}")]
    [InlineData("settings", "")]
    [InlineData("settings_keyboardSize", "{settings_keyboardSize}")]
    [InlineData("settings_keyboardSize_help", "{settings_keyboardSize_help}")]
    [InlineData("settings_graphics", "{settings_graphics}")]
    [InlineData("settings_graphics_help", "{settings_graphics_help}")]
    [InlineData("settings_audio", "{settings_audio}")]
    [InlineData("settings_resetProgress", "")]
    [InlineData("settings_resetProgress_q", "")]
    [InlineData("settings_resetProgress_y", "")]
    [InlineData("settings_resetProgress_n", "")]
    [InlineData("global_back", "")]
    [InlineData("global_quit", "")]
    public void A_missing_key_keeps_its_default_while_the_others_are_filled(string key, string placeholder)
    {
        var empty = LanguagePack.FromJson("{}");
        Assert.Equal(placeholder, Field(empty, key));
        Assert.Equal(DefaultSteps, empty.TutorialTexts);

        // A file with every other key filled still shows this one's default.
        var others = LanguagePack.TextKeys.Where(k => k != key).ToList();
        // Each text carries its own key, such as "x menu_help", so a value that landed in the
        // wrong field would be noticed.
        var json = JsonSerializer.Serialize(others.ToDictionary(k => k, k => "x " + k));
        var pack = LanguagePack.FromJson(json);
        Assert.Equal(placeholder, Field(pack, key));
        Assert.All(others, k => Assert.Equal("x " + k, Field(pack, k)));
    }

    [Fact]
    public void Unknown_members_are_ignored_and_logged_and_names_match_exactly()
    {
        var log = new RecordingLog();
        // Three near misses for menu: another case, a trailing space, and the right name one level
        // down inside an unknown object. None may fill the field.
        var pack = LanguagePack.FromJson("""{"Menu": "wrong case", "menu ": "trailing space", "extra": {"menu": "nested"}, "settings": "Settings"}""", log);
        Assert.Equal("{Menu}", pack.Menu);
        Assert.Equal("Settings", pack.Settings);
        foreach (var unknown in new[] { "\"Menu\"", "\"menu \"", "\"extra\"" })
            Assert.Contains(log.Errors, e => e.Contains("unknown key " + unknown, StringComparison.Ordinal));
        // The quotes matter: the keys missing here include settings_audio, and a search for the
        // bare word would find that one in the log.
        Assert.DoesNotContain(log.Errors, e => e.Contains("\"settings\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_missing_key_is_logged_by_name()
    {
        var log = new RecordingLog();
        LanguagePack.FromJson("""{"menu": "Levels", "tutorial": []}""", log);
        // The missing keys share one line, and Single hands it back for the checks below. The
        // filter leaves room for other errors, such as one about the tutorial's length.
        var line = Assert.Single(log.Errors, e => e.Contains("keys missing", StringComparison.Ordinal));
        Assert.All(LanguagePack.TextKeys.Where(k => k != "menu"), k => Assert.Contains($"\"{k}\"", line, StringComparison.Ordinal));
        Assert.DoesNotContain("\"menu\"", line, StringComparison.Ordinal);
        // An empty array is still a tutorial that is present, so it must not be listed as missing.
        Assert.DoesNotContain("\"tutorial\"", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("""["Sound"]""")]
    [InlineData("""{"text": "Sound"}""")]
    public void A_text_of_the_wrong_type_keeps_its_default_and_is_logged(string value)
    {
        var log = new RecordingLog();
        // With two dollar signs only doubled braces are filled in, so the single ones stay JSON.
        // The value goes in unquoted, which makes 3 a number. The key after it shows that reading
        // goes on past the bad value, even when that is a whole array or object.
        var pack = LanguagePack.FromJson($$"""{"settings_audio": {{value}}, "global_back": "Back"}""", log);
        Assert.Equal("{settings_audio}", pack.SettingsAudio);
        Assert.Equal("Back", pack.GlobalBack);
        Assert.Contains(log.Errors, e => e.Contains("settings_audio", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the raw JSON of the tutorial member, the steps expected in the pack, and
    /// whether the log must mention the tutorial.
    /// </summary>
    public static TheoryData<string, string[], bool> TutorialCases => new()
    {
        // Every step given: taken as it stands, nothing to report.
        { """["a","b","c","d","e","f","g","h","i","j"]""", ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j"], false },
        // Too few: the missing steps keep their placeholders, so the tutorial can still show all ten.
        { """["a","b","c"]""", ["a", "b", "c", .. DefaultSteps[3..]], true },
        // Too many: only the ten steps the tutorial has.
        { """["a","b","c","d","e","f","g","h","i","j","k","l"]""", ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j"], true },
        // One entry of the wrong type costs only that step.
        { """["a",7,"c","d","e","f","g","h","i","j"]""", ["a", DefaultSteps[1], "c", "d", "e", "f", "g", "h", "i", "j"], true },
        // Not an array at all.
        { "\"Type here\"", DefaultSteps, true },
        { "null", DefaultSteps, true },
    };

    [Theory]
    [MemberData(nameof(TutorialCases))]
    public void Tutorial_steps_always_number_ten(string value, string[] expected, bool reported)
    {
        var log = new RecordingLog();
        var pack = LanguagePack.FromJson($$"""{"tutorial": {{value}}, "menu": "Levels"}""", log);
        Assert.Equal(expected, pack.TutorialTexts);
        Assert.Equal("Levels", pack.Menu);
        // An empty log cannot be the test, because each case gives only menu and the tutorial and
        // so logs the other keys as missing. Only an error with the quoted name followed by a
        // space counts.
        Assert.Equal(reported, log.Errors.Any(e => e.Contains("\"tutorial\" ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Packs_do_not_share_their_tutorial_steps()
    {
        // The steps are a mutable array. If the defaults were one shared instance, this write
        // would show up in later packs, whether parsed or newly constructed.
        var first = LanguagePack.FromJson("{}");
        first.TutorialTexts[0] = "changed";
        Assert.Equal("{input field}", LanguagePack.FromJson("{}").TutorialTexts[0]);
        Assert.Equal("{input field}", new LanguagePack().TutorialTexts[0]);
    }

    /// <summary>
    /// Besides broken syntax, the cases cover a trailing comma, a second object after the first,
    /// and half of a surrogate pair escaped in a value, a member name and a tutorial step. Raw
    /// strings keep the backslashes, so it is the JSON parser that meets those escapes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("""{"menu": }""")]
    [InlineData("""{"menu": "Levels",}""")]
    [InlineData("""{"menu": "Levels"} {"level": "Logos"}""")]
    [InlineData("menu = Levels")]
    [InlineData("""{"menu": "Lev\ud800els"}""")]
    [InlineData("""{"me\udc00nu": "Levels"}""")]
    [InlineData("""{"tutorial": ["\ud83d"]}""")]
    public void Text_that_is_not_json_throws_a_json_exception(string json)
    {
        // ThrowsAny accepts derived types, which is needed because System.Text.Json throws its own
        // subclass of JsonException for syntax errors.
        Assert.ThrowsAny<JsonException>(() => LanguagePack.FromJson(json));
    }

    [Theory]
    [InlineData("""["menu", "Levels"]""")]
    [InlineData("\"Levels\"")]
    [InlineData("null")]
    [InlineData("42")]
    public void Json_that_is_not_an_object_throws_a_format_exception(string json)
    {
        // These are complete JSON documents, so the parser has no complaint and the refusal rests
        // on the kind of the root. Throws wants exactly this type, not a derived one.
        Assert.Throws<FormatException>(() => LanguagePack.FromJson(json));
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_accepted()
    {
        // System.Text.Json rejects the mark as an invalid start of a value, so it has to be
        // removed before parsing. The escape takes exactly four digits, which leaves the brace
        // after it as the start of the object.
        Assert.Equal("Ajustes", LanguagePack.FromJson("\uFEFF{\"settings\": \"Ajustes\"}").Settings);
    }

    [Fact]
    public void Escapes_and_non_latin_text_come_through_unchanged()
    {
        var pack = LanguagePack.FromJson("""{"menu_help": "Line one\nLine two \"quoted\" \u00e9", "global_quit": "Вийти"}""");
        Assert.Equal("Line one\nLine two \"quoted\" é", pack.MenuHelp);
        Assert.Equal("Вийти", pack.GlobalQuit);
    }
}
