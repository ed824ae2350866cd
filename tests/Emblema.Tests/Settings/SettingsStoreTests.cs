/*
 * Starts whole games with a chosen system language and chosen stored preferences, then checks the
 * settings, texture limit and volume that result. Values enter either at start-up, through the
 * fixture's preferences, or later through calls on the settings. The two routes differ: a stored
 * quality is clamped on load, while a quality set in play is kept as given. Changes stay in memory
 * until the game saves on pause or quit, so tests that look at the file trigger one of those
 * first.
 */
using System.Globalization;
using System.Text.Json;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

/// <summary>Loading, saving and applying the settings through the real start-up and a real preferences file.</summary>
public sealed class SettingsStoreTests
{
    /// <summary>
    /// The keys used in the stored dictionary are "lang", "skin", "graphics" and "audio". Leaving
    /// it null gives the first-run case.
    /// </summary>
    private static GameFixture Game(string system = "en-US", Dictionary<string, object>? stored = null) =>
        new(new GameOptions { SystemLanguage = CultureInfo.GetCultureInfo(system), Preferences = stored });

    private static int ThemeCount(GameFixture game) => game.Settings.Skins.Length;

    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("es-ES", "en")] // Spanish is only ever picked by the player
    [InlineData("fr-FR", "en")] // French has no file and ends on English
    [InlineData("de-DE", "de")]
    [InlineData("it-IT", "it")]
    [InlineData("ru-RU", "ru")]
    [InlineData("uk-UA", "uk")]
    [InlineData("ja-JP", "en")]
    public void A_first_run_takes_the_system_language_and_the_defaults(string system, string code)
    {
        using var game = Game(system);

        Assert.Equal(code, game.Settings.LangCode);
        // Compares the loaded texts with the file for the expected code, so a right code paired
        // with another language's texts would still fail.
        Assert.Equal(LanguageFile.Text(code), LanguageFile.Text(game.Settings.Language));
        Assert.Equal(0, game.Settings.SkinId);
        Assert.Same(game.Settings.Skins[0], game.Settings.Skin);
        Assert.Equal(3, game.Settings.Quality);
        // The limit runs opposite to the quality: 4 minus the level, so 3 gives 1.
        Assert.Equal(1, game.Host.Device.TextureQualityLimit);
        Assert.Equal(0.65f, game.Audio.Volume);
        Assert.Equal(3, game.Settings.KeyboardLevel);
        Assert.Equal(0.34f, game.Settings.KeyboardHeight, 5);
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 1)]
    [InlineData(4, 4, 0)]
    [InlineData(9, 4, 0)]
    [InlineData(-5, 2, 2)]
    [InlineData(int.MinValue, 2, 2)]
    public void A_stored_quality_is_held_to_two_to_four(int stored, int quality, int textureLimit)
    {
        // The limit follows the clamped value, not the stored one: 9 becomes quality 4 and limit
        // 0, and -5 becomes quality 2 and limit 2.
        using var game = Game(stored: new() { ["graphics"] = stored });

        Assert.Equal(quality, game.Settings.Quality);
        Assert.Equal(textureLimit, game.Host.Device.TextureQualityLimit);
    }

    // Stored theme indices relative to the authored list, whose length is not fixed here.
    [Theory]
    [InlineData("count", "last")]
    [InlineData("count+7", "last")]
    [InlineData("last", "last")]
    [InlineData("1", "1")]
    [InlineData("0", "0")]
    [InlineData("-1", "0")]
    [InlineData("min", "0")]
    public void A_stored_theme_is_held_to_the_theme_list(string stored, string expected)
    {
        // A first game is started only to read the number of themes, and is disposed before the
        // game under test starts.
        int count;
        using (var probe = Game())
            count = ThemeCount(probe);
        // With a single theme "last" and "0" would be the same index, so the upper and lower clamp
        // could not be told apart.
        Assert.True(count >= 2, "the clamp needs at least two themes to show");

        // Turns both the stored and the expected column into numbers. With 5 themes, "count+7"
        // stores 12 and "last" expects 4.
        int Resolve(string s) => s switch
        {
            "count" => count,
            "count+7" => count + 7,
            "last" => count - 1,
            "min" => int.MinValue,
            _ => int.Parse(s, CultureInfo.InvariantCulture),
        };

        using var game = Game(stored: new() { ["skin"] = Resolve(stored) });

        Assert.Equal(Resolve(expected), game.Settings.SkinId);
        Assert.Same(game.Settings.Skins[Resolve(expected)], game.Settings.Skin);
    }

    [Theory]
    [InlineData("de", "it-IT", "de")]
    [InlineData("es", "es-ES", "es")] // a stored choice of Spanish stays, though the system never selects it
    [InlineData("uk", "en-US", "uk")]
    [InlineData("fr", "de-DE", "de")]
    [InlineData("EN", "it-IT", "it")]
    [InlineData("", "ru-RU", "ru")]
    [InlineData("../../etc/passwd", "en-US", "en")]
    [InlineData("fr", "fr-FR", "en")]
    public void A_stored_language_outside_the_table_gives_way_to_the_system_language(string stored, string system, string code)
    {
        // The match is exact, so "EN" is rejected and the Italian system language wins. A rejected
        // code then follows the first-run rule, which is why "fr" on a French system ends on
        // English.
        using var game = Game(system, new() { ["lang"] = stored });

        Assert.Equal(code, game.Settings.LangCode);
        Assert.Equal(LanguageFile.Text(code), LanguageFile.Text(game.Settings.Language));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(5, 4)]
    [InlineData(-1, 4)]
    public void A_quality_level_sets_the_texture_quality_limit(int level, int limit)
    {
        using var game = Game();

        // Unlike loading, this call does not clamp: 5 and -1 are kept as the quality, and both get
        // limit 4, the same as level 0. Levels 0 to 4 give 4 minus the level.
        game.Settings.ChangeQuality(level);

        Assert.Equal(level, game.Settings.Quality);
        Assert.Equal(limit, game.Host.Device.TextureQualityLimit);
    }

    [Fact]
    public void The_keyboard_height_starts_at_level_three_each_run_while_the_other_settings_survive()
    {
        using var first = Game("en-US");
        // Level 5 gives 0.40 against 0.34 at level 3, or 0.03 a level. It has to differ from 3, or
        // the reset in the second run would not show.
        first.Settings.ChangeLayout(5);
        first.Settings.ChangeSkin(ThemeCount(first) - 1);
        first.Settings.SetLanguage("ru");
        first.Settings.ChangeQuality(4);
        first.Settings.ChangeVolume(0.3f);
        Assert.Equal(0.40f, first.Settings.KeyboardHeight, 5);

        // Starts a second game from what the first one stored; the values below can only match if
        // they were carried across.
        using var second = first.Reopen();

        Assert.Equal(3, second.Settings.KeyboardLevel);
        Assert.Equal(0.34f, second.Settings.KeyboardHeight, 5);
        Assert.Equal(ThemeCount(second) - 1, second.Settings.SkinId);
        Assert.Equal("ru", second.Settings.LangCode);
        Assert.Equal(LanguageFile.Text("ru"), LanguageFile.Text(second.Settings.Language));
        Assert.Equal(4, second.Settings.Quality);
        Assert.Equal(0, second.Host.Device.TextureQualityLimit);
        Assert.Equal(0.3f, second.Audio.Volume);
    }

    [Fact]
    public void Saving_writes_the_four_keys_with_their_types_and_nothing_for_the_keyboard()
    {
        using var game = Game("de-DE");
        game.Settings.ChangeSkin(1);
        game.Settings.ChangeQuality(2);
        game.Settings.ChangeVolume(0.5f);
        game.Settings.ChangeLayout(6);

        // Pausing triggers the save; before it the file does not hold the changes made above.
        game.Pause();

        using var file = JsonDocument.Parse(File.ReadAllText(game.Preferences.FilePath));
        var root = file.RootElement;
        // The language came from the system and was not chosen through the settings, yet it is
        // saved like a choice.
        Assert.Equal("de", root.GetProperty("strings").GetProperty("lang").GetString());
        Assert.Equal(1, root.GetProperty("ints").GetProperty("skin").GetInt32());
        Assert.Equal(2, root.GetProperty("ints").GetProperty("graphics").GetInt32());
        Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("audio").GetSingle());
        var settingKeys = new[] { "lang", "skin", "graphics", "audio" };
        // Values are grouped in one object per type. Top-level entries that are not objects are
        // skipped, because they have no keys to list.
        foreach (var section in root.EnumerateObject().Where(s => s.Value.ValueKind == JsonValueKind.Object))
        {
            // A keyboard entry in any group would fail here. The keys "datav3" and "t2" are also
            // accepted, as they may be present without being settings.
            foreach (var key in section.Value.EnumerateObject().Select(p => p.Name))
                Assert.True(settingKeys.Contains(key) || key is "datav3" or "t2", $"unexpected preference {key}");
        }
    }

    [Fact]
    public void Nothing_is_written_when_a_setting_changes_only_when_the_game_saves()
    {
        using var game = Game();
        // A missing file counts as empty text, so the comparison below works whether or not
        // start-up wrote one.
        var before = File.Exists(game.Preferences.FilePath) ? File.ReadAllText(game.Preferences.FilePath) : "";

        game.Settings.ChangeSkin(1);
        game.Settings.ChangeQuality(4);
        game.Settings.SetLanguage("it");
        game.Settings.ChangeVolume(0.2f);

        // Looks at the preferences object as well as the file, so a value set there but not yet
        // written would also be caught.
        Assert.False(game.Preferences.HasKey("lang"));
        Assert.Equal(before, File.Exists(game.Preferences.FilePath) ? File.ReadAllText(game.Preferences.FilePath) : "");

        game.Quit();
        Assert.Equal("it", game.Preferences.GetString("lang"));
    }

    // Taken as stored (and saved back unchanged), but what plays is held to 0..1.
    [Theory]
    [InlineData(2.5f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_stored_volume_out_of_range_is_kept_and_cannot_break_playback(float stored)
    {
        using var game = Game(stored: new() { ["audio"] = stored });

        // Holds for NaN too, because the equality used here treats NaN as equal to itself, unlike
        // the == operator.
        Assert.Equal(stored, game.Audio.Volume);
        // NaN would fail this check, since it sorts below every number and so falls under 0.
        Assert.InRange(game.Get<AudioSource>("Audio").Volume, 0f, 1f);
        game.Audio.PlayKeyboardKey();
        game.Frame();
        // Needed because the check on all played sounds passes on an empty list.
        Assert.NotEmpty(game.Played);
        Assert.All(game.Played, p => Assert.InRange(p.Volume, 0f, 1f));

        game.Quit();
        // Reads the file through a new preferences object, so the value must have reached the disk
        // and not just the running game's memory.
        var file = new FilePreferences(game.Preferences.FilePath, new RecordingLog());
        Assert.Equal(stored, file.GetFloat("audio"));
    }
}
