/*
 * Runs a whole game through GameFixture and checks which language pack it ends up with, at startup
 * from the saved "lang" preference or later through SetLanguage. Texts are compared through
 * LanguageFile.Text, which takes either a language code or a loaded pack, so the pack in use can
 * be held against a file or against a fresh LanguagePack. The broken-file tests damage a
 * ShippedAssetsCopy first and start the game afterwards, because startup already reads the files.
 */
using System.Globalization;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

/// <summary>Choosing a language: the file that is read, the code that is kept, and what a broken file does.</summary>
public sealed class SettingsLanguageTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("ru")]
    [InlineData("uk")]
    [InlineData("de")]
    public void A_supported_language_reads_its_own_file_and_is_saved(string code)
    {
        using var game = new GameFixture();

        game.Settings.SetLanguage(code);

        Assert.Equal(code, game.Settings.LangCode);
        Assert.Equal(LanguageFile.Text(code), LanguageFile.Text(game.Settings.Language));
        // A log without the folder name shows that the file was read with no complaint, so the
        // texts did not come from a fallback.
        Assert.DoesNotContain("LanguageFiles", game.ReadLog());
        game.Quit();
        // The preference is read only after Quit, so this checks what a finished session leaves
        // behind.
        Assert.Equal(code, game.Preferences.GetString("lang"));
    }

    /// <summary>
    /// "EN" shows that codes are case-sensitive, and "../en" that a path leading to a real file is
    /// still no code.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("EN")]
    [InlineData("")]
    [InlineData("../en")]
    public void An_unsupported_code_ends_on_english_and_english_is_saved(string code)
    {
        // With a German system language, a fallback to the system's choice would give "de" and
        // fail the test.
        using var game = new GameFixture(new GameOptions { SystemLanguage = CultureInfo.GetCultureInfo("de-DE") });
        var previous = game.Settings.Language;

        game.Settings.SetLanguage(code);

        Assert.Equal("en", game.Settings.LangCode);
        // A different pack object shows that the call loaded a pack and did not just keep the
        // earlier one.
        Assert.NotSame(previous, game.Settings.Language);
        Assert.Equal(LanguageFile.Text("en"), LanguageFile.Text(game.Settings.Language));
        AssertSettingsScreenNamesEnglish(game);
        game.Quit();
        Assert.Equal("en", game.Preferences.GetString("lang"));
    }

    [Fact]
    public void The_native_names_come_from_the_store_the_ukrainian_one_with_its_accent()
    {
        using var game = new GameFixture();

        var uk = SettingsManager.GetFullLanguageName("uk");
        // The combining accent U+0301 is a char of its own after the ї, so ten letters give a
        // length of 11.
        Assert.Equal(11, uk.Length);
        Assert.Equal("Украї\u0301нська", uk);
        Assert.Equal("Deutsch", SettingsManager.GetFullLanguageName("de"));
        Assert.Equal("NONE", SettingsManager.GetFullLanguageName("fr"));
    }

    private static void AssertSettingsScreenNamesEnglish(GameFixture game)
    {
        var settings = game.SettingsScreen;
        Assert.Equal("English", settings.LanguageCode!.Text);
        // The flags stand in the order of LanguageNames.Codes. The null check comes first because
        // Same would also pass on two nulls.
        Assert.NotNull(settings.LanguageFlags[LanguageNames.Codes.IndexOf("en")]);
        Assert.Same(settings.LanguageFlags[LanguageNames.Codes.IndexOf("en")], settings.LanguageIcon!.Picture);
    }

    /// <summary>
    /// Four ways for de.json to fail: no file, JSON cut off in the middle, valid JSON with an array
    /// at its root, and a folder where the file should be. The key only names the case in a failure
    /// message.
    /// </summary>
    public static TheoryData<string, Action<ShippedAssetsCopy>> BrokenGerman => new()
    {
        { "missing", a => a.Remove("de") },
        { "not json", a => a.Write("de", "{ \"menu\": \"Menü\", ") },
        { "not an object", a => a.Write("de", "[\"Menü\"]") },
        { "unreadable", a => a.ReplaceWithFolder("de") },
    };

    [Theory]
    [MemberData(nameof(BrokenGerman))]
    public void A_broken_language_file_is_logged_and_english_is_shown(string fault, Action<ShippedAssetsCopy> breakIt)
    {
        // Declared before the game, so it is disposed after it and the folder outlives the game
        // that reads it.
        using var assets = new ShippedAssetsCopy();
        breakIt(assets);

        using var game = new GameFixture(new GameOptions
        {
            AssetsFolder = assets.Folder,
            Preferences = new Dictionary<string, object> { ["lang"] = "de" },
        });

        Assert.Equal("en", game.Settings.LangCode);
        Assert.Equal(LanguageFile.Text("en"), LanguageFile.Text(game.Settings.Language));
        var log = game.ReadLog();
        Assert.Contains(Path.Combine("LanguageFiles", "de.json"), log);
        Assert.Contains("English", log);
        Assert.True(game.IsShown("UI/Menu"), fault);
        // The settings screen names the language whose texts are shown.
        AssertSettingsScreenNamesEnglish(game);
    }

    /// <summary>
    /// Starting from "de" both files fail in turn; starting from "en" the fallback itself is the
    /// broken file. Either way the code ends as "en" with the texts of a new LanguagePack.
    /// </summary>
    [Theory]
    [InlineData("de")]
    [InlineData("en")]
    public void With_english_broken_too_the_screens_get_the_default_texts(string chosen)
    {
        using var assets = new ShippedAssetsCopy();
        assets.Remove("de");
        assets.Write("en", "not json at all");

        using var game = new GameFixture(new GameOptions
        {
            AssetsFolder = assets.Folder,
            Preferences = new Dictionary<string, object> { ["lang"] = chosen },
        });

        Assert.Equal(LanguageFile.Text(new LanguagePack()), LanguageFile.Text(game.Settings.Language));
        Assert.Equal("en", game.Settings.LangCode);
        Assert.Contains("default texts", game.ReadLog());
        Assert.True(game.IsShown("UI/Menu"));

        // A later choice of a language whose file is fine still works.
        game.Settings.SetLanguage("it");
        Assert.Equal("it", game.Settings.LangCode);
        Assert.Equal(LanguageFile.Text("it"), LanguageFile.Text(game.Settings.Language));
    }
}
