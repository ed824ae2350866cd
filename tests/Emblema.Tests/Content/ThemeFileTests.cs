using System.Text.Json;
using Emblema.Settings;

namespace Emblema.Tests.Content;

/// <summary>The shipped colour themes: complete, loadable by the game, readable.</summary>
public sealed class ThemeFileTests
{
    private readonly List<JsonElement> themes = ShippedContent.Themes();

    public static TheoryData<string, string, double> ReadablePairs => new()
    {
        { "tutorialColortText", "baseBackgroundColor", 4.5 },
        { "setHeaderElements", "setHeaderBackground", 4.5 },
        { "setColortText", "setBackgroundMain", 4.5 },
        { "setColortText", "setBackgroundTile", 4.5 },
        { "logoCharText", "logoCharBg", 4.5 },
        { "logoCharText", "logoCharBgActive", 4.5 },
        { "editorToolContent", "editorToolBackground", 4.5 },
        { "keyText", "keyBackground", 4.5 },
        { "keyText", "keyBackgroundAccept", 3 },
        { "keyText", "keyBackBackground", 3 },
        { "keyBackground", "keyBoardBackground", 1.2 },
        { "globalButtonContent", "globalButtonBackground", 4.5 },
        { "globalMoneyContent", "globalMoneyBackground", 4.5 },
        { "globalMoneyContent", "globalMoneyMMRBackground", 4.5 },
        { "tutorialButtonTextColor", "tutorialColorMain", 4.5 },
        { "tutorialText", "tutorialTextArea", 4.5 },
        { "mIcoContentColor", "mIcoDefaultBackground", 4.5 },
    };

    [Fact]
    public void There_are_at_least_four_themes_the_first_dark_with_two_dark_and_one_light()
    {
        Assert.True(themes.Count >= 4);
        Assert.True(themes[0].GetProperty("isDark").GetBoolean());
        Assert.True(themes.Count(t => t.GetProperty("isDark").GetBoolean()) >= 2);
        Assert.Contains(themes, t => !t.GetProperty("isDark").GetBoolean());
        Assert.Equal(themes.Count, themes.Select(t => t.GetProperty("Name").GetString()).Distinct().Count());
    }

    [Fact]
    public void Every_theme_sets_exactly_the_game_slots_and_the_game_loads_it()
    {
        var slots = UiSkin.FileKeys.Order();
        foreach (var t in themes)
            Assert.Equal(slots, t.EnumerateObject().Select(p => p.Name).Order());

        var log = new Emblema.Tests.Settings.RecordingLog();
        var loaded = UiSkin.LoadAll(ShippedContent.Assets, new DiskFileReader(), log);
        Assert.Empty(log.Errors);
        Assert.Equal(themes.Count, loaded.Length);
        foreach (var skin in loaded)
        {
            Assert.Equal(3, skin.LevelLogoBackgrounds.Length);
            Assert.All(skin.LevelLogoBackgrounds, p => Assert.Equal(128, p.Width));
            Assert.True(skin.KeyboardBackground.A > 0 && skin.KeyBackground.A > 0 && skin.KeyText.A > 0 && skin.KeyBackgroundAccept.A > 0 && skin.KeyBackBackground.A > 0);
            Assert.Equal(1f, skin.BaseBackgroundColor.A);
        }
    }

    [Theory]
    [MemberData(nameof(ReadablePairs))]
    public void Text_stands_out_from_its_background_in_every_theme(string text, string background, double ratio)
    {
        foreach (var t in themes)
        {
            double c = ShippedContent.Contrast(ShippedContent.Rgb(t.GetProperty(text).GetString()!), ShippedContent.Rgb(t.GetProperty(background).GetString()!));
            Assert.True(c >= ratio, $"{t.GetProperty("Name").GetString()}: {text} on {background} is {c:F2}:1");
        }
    }

    [Fact]
    public void Level_tile_content_is_readable_on_every_level_colour_in_every_theme()
    {
        var colours = ShippedContent.LevelList().Select(l => ShippedContent.Rgb(l.GetProperty("color").GetString()!)).ToList();
        foreach (var t in themes)
        {
            string modifier = t.GetProperty("menuMainColorModifyer").GetString()!;
            var content = ShippedContent.Rgb(t.GetProperty("mIcoContentColor").GetString()!);
            foreach (var level in colours)
            {
                // The tile colour: the level colour with the modifier's share of the modifier colour mixed in.
                var tile = ShippedContent.Mix(level, ShippedContent.Rgb(modifier), ShippedContent.Alpha(modifier));
                double c = ShippedContent.Contrast(content, tile);
                Assert.True(c >= 4.5, $"{t.GetProperty("Name").GetString()}: tile content on {level} is {c:F2}:1");
            }
        }
    }
}
