/*
 * Reads the theme files as raw JSON and measures the contrast between their colour slots, and
 * separately has the game load the same files to check that it accepts them. Most contrast tests
 * compare two slots directly; the level tile tests first mix a theme colour into each level's
 * colour, since the tile's colour is in neither file. The limits are 4.5 for text and 3 for shapes
 * and symbols. A new theme or level colour is covered as soon as its manifest or level list names
 * it.
 */
using System.Text.Json;
using Emblema.Core;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Content;

/// <summary>The shipped colour themes: complete, loadable by the game, readable.</summary>
public sealed class ThemeFileTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the files are read again for every row of
    /// ReadablePairs and no test can disturb another's list.
    /// </summary>
    private readonly List<JsonElement> themes = ShippedContent.Themes();

    // Text 4.5:1; controls and their parts 3:1 against what they sit on.
    public static TheoryData<string, string, double> ReadablePairs => new()
    {
        { "tutorialColorText", "baseBackgroundColor", 4.5 },
        { "setHeaderElements", "setHeaderBackground", 4.5 },
        { "setColorText", "setBackgroundMain", 4.5 },
        { "setColorText", "setBackgroundTile", 4.5 },
        { "setColorText", "backgroundColor", 4.5 },
        { "setColorText", "secondaryColor", 4.5 },
        { "logoCharText", "baseBackgroundColor", 4.5 },
        { "logoCharText", "logoCharBg", 4.5 },
        { "logoCharText", "logoCharBgActive", 4.5 },
        { "toolContent", "toolBackground", 4.5 },
        { "keyText", "keyBackground", 4.5 },
        { "globalButtonContent", "globalButtonBackground", 4.5 },
        { "globalMoneyContent", "globalMoneyBackground", 4.5 },
        { "globalMoneyContent", "globalMoneyRatingBackground", 4.5 },
        { "tutorialButtonTextColor", "tutorialColorMain", 4.5 },
        { "tutorialText", "tutorialTextArea", 4.5 },
        { "cellContentColor", "cellDefaultBackground", 4.5 },
        // The empty letter slots and the cursor on the answer screen.
        { "logoCharBg", "baseBackgroundColor", 3 },
        { "logoCharBgActive", "baseBackgroundColor", 3 },
        // Key faces, the accept key and the leave key on the keyboard.
        { "keyBackground", "keyboardBackground", 3 },
        { "keyBackgroundAccept", "keyboardBackground", 3 },
        { "keyBackBackground", "keyboardBackground", 3 },
        // The settings cards: slider grooves and pill buttons, the reset confirmation, the accent lines.
        { "backgroundColor", "setBackgroundTile", 3 },
        { "secondaryColor", "setBackgroundTile", 3 },
        { "setElementsColor", "setBackgroundMain", 3 },
    };

    /// <summary>
    /// Rgb drops any alpha digits, so a translucent slot is measured as if it were opaque.
    /// </summary>
    private static (int R, int G, int B) Slot(JsonElement theme, string slot) => ShippedContent.Rgb(theme.GetProperty(slot).GetString()!);

    private static string Name(JsonElement theme) => theme.GetProperty("Name").GetString()!;

    [Fact]
    public void There_are_at_least_four_themes_the_first_dark_with_two_dark_and_one_light()
    {
        Assert.True(themes.Count >= 4);
        Assert.True(themes[0].GetProperty("isDark").GetBoolean());
        Assert.True(themes.Count(t => t.GetProperty("isDark").GetBoolean()) >= 2);
        Assert.Contains(themes, t => !t.GetProperty("isDark").GetBoolean());
        // Names must differ between themes: a repeated one makes the distinct count smaller than
        // the number of themes.
        Assert.Equal(themes.Count, themes.Select(t => t.GetProperty("Name").GetString()).Distinct().Count());
    }

    [Fact]
    public void Every_theme_sets_exactly_the_game_slots_and_the_game_loads_it()
    {
        // Both sides are sorted, so the order of slots in a file is free, but a missing, extra or
        // repeated slot fails.
        var slots = UiSkin.FileKeys.Order();
        foreach (var t in themes)
            Assert.Equal(slots, t.EnumerateObject().Select(p => p.Name).Order());

        var log = new RecordingLog();
        var loaded = UiSkin.LoadAll(ShippedContent.Assets, new DiskFileReader(), log);
        // The log is checked as well as the count, so a theme that loads with a logged error still
        // fails.
        Assert.Empty(log.Errors);
        Assert.Equal(themes.Count, loaded.Length);
        foreach (var skin in loaded)
        {
            Assert.Equal(3, skin.LevelLogoBackgrounds.Length);
            Assert.All(skin.LevelLogoBackgrounds, p => Assert.Equal(128, p.Width));
            Assert.True(skin.KeyboardBackground.A > 0 && skin.KeyBackground.A > 0 && skin.KeyText.A > 0 && skin.KeyBackgroundAccept.A > 0 && skin.KeyBackBackground.A > 0);
            // The menu background must be fully opaque, which the contrast tests rely on when they
            // ignore its alpha.
            Assert.Equal(1f, skin.BaseBackgroundColor.A);
        }
    }

    [Theory]
    [MemberData(nameof(ReadablePairs))]
    public void Text_stands_out_from_its_background_in_every_theme(string text, string background, double ratio)
    {
        foreach (var t in themes)
        {
            // Contrast puts the lighter colour on top of the fraction, so the order of the pair
            // does not matter. White on black gives (1 + 0.05) / (0 + 0.05) = 21, and two equal
            // colours give 1.
            double c = ShippedContent.Contrast(ShippedContent.Rgb(t.GetProperty(text).GetString()!), ShippedContent.Rgb(t.GetProperty(background).GetString()!));
            // The message rounds to two decimals while the check does not, so a ratio of 4.497
            // fails and is reported as 4.50:1.
            Assert.True(c >= ratio, $"{t.GetProperty("Name").GetString()}: {text} on {background} is {c:F2}:1");
        }
    }

    [Fact]
    public void Level_tile_content_is_readable_on_every_level_colour_in_every_theme()
    {
        var colours = ShippedContent.LevelList().Select(l => ShippedContent.Rgb(l.GetProperty("color").GetString()!)).ToList();
        foreach (var t in themes)
        {
            // The last two digits of the modifier are its share in the mix. With 80 (128 / 255,
            // about 0.5) a level channel of 200 and a modifier channel of 0 give 100. Without
            // those digits the share is 1, and the tile takes the modifier colour whatever the
            // level's is.
            string modifier = t.GetProperty("menuMainColorModifier").GetString()!;
            var content = ShippedContent.Rgb(t.GetProperty("cellContentColor").GetString()!);
            foreach (var level in colours)
            {
                // The tile colour: the level colour with the modifier's share of the modifier colour mixed in.
                var tile = ShippedContent.Mix(level, ShippedContent.Rgb(modifier), ShippedContent.Alpha(modifier));
                double c = ShippedContent.Contrast(content, tile);
                Assert.True(c >= 4.5, $"{t.GetProperty("Name").GetString()}: tile content on {level} is {c:F2}:1");
            }
        }
    }

    [Fact]
    public void Locked_tiles_stand_out_from_the_menu_and_keep_their_text_readable_on_every_level_colour()
    {
        var colours = ShippedContent.LevelList().Select(l => ShippedContent.Rgb(l.GetProperty("color").GetString()!)).ToList();
        foreach (var t in themes)
        {
            string locker = t.GetProperty("menuLevelLockerColor").GetString()!;
            foreach (var level in colours)
            {
                // The locked tile: the level colour with the locker colour's share of it mixed in.
                var tile = ShippedContent.Mix(level, ShippedContent.Rgb(locker), ShippedContent.Alpha(locker));
                // The same tile is measured twice, against the menu behind it and against the text
                // on it, so changing the locker colour to help one can break the other.
                double edge = ShippedContent.Contrast(tile, Slot(t, "baseBackgroundColor"));
                double text = ShippedContent.Contrast(Slot(t, "menuLevelLockerElements"), tile);
                Assert.True(edge >= 3, $"{Name(t)}: a locked tile of {level} is {edge:F2}:1 on the menu");
                Assert.True(text >= 4.5, $"{Name(t)}: locked-tile text on {level} is {text:F2}:1");
            }
        }
    }

    [Fact]
    public void The_symbols_of_the_accept_and_leave_keys_stand_out_in_the_better_of_the_two_key_colours()
    {
        foreach (var t in themes)
        {
            foreach (var key in new[] { "keyBackgroundAccept", "keyBackBackground" })
            {
                // One good candidate is enough: if keyText reaches 2.1 on the key and
                // keyBackground 5.4, the higher value counts and the key passes.
                double c = Math.Max(ShippedContent.Contrast(Slot(t, "keyText"), Slot(t, key)), ShippedContent.Contrast(Slot(t, "keyBackground"), Slot(t, key)));
                Assert.True(c >= 3, $"{Name(t)}: the symbol on {key} is {c:F2}:1");
            }
        }
    }
}
