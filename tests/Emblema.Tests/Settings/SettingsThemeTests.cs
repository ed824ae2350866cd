/*
 * Checks that a theme change recolours the game's screens whether or not they are in view. Each
 * test starts a GameFixture, puts a skin in force and hands that same skin to
 * AssertEveryScreenShows, which compares element colours with the skin's slots. Two tests add the
 * Probe skin before the game starts and switch to it through Settings.ChangeSkin, once from the
 * menu and once from the answer screen. The third makes no switch and relies on the stored "skin"
 * preference being applied at start.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

/// <summary>A theme change reaches all six screens, the hidden ones as well as the one in view.</summary>
public sealed class SettingsThemeTests
{
    // A theme whose every colour slot differs from every other and from the shipped themes' colours, so a screen
    // that keeps an old colour, or takes the wrong slot, is caught.
    private static UiSkin Probe()
    {
        var skin = new UiSkin { Name = "Probe" };
        int i = 0;
        foreach (var key in UiSkin.ColorKeys)
        {
            // Counting starts at 1, so the first key gets red 1/64 = 0.015625 and blue 0.984375.
            // Red rises and blue falls by 1/64 per key, which keeps the slots apart.
            i++;
            skin.SetColor(key, new Color(i / 64f, 0.123f, 1f - i / 64f, 1f));
        }
        return skin;
    }

    private static GameFixture GameWithProbe(UiSkin probe) => new(new GameOptions
    {
        BeforeStart = g =>
        {
            // Appended, so the shipped themes keep their indexes: 0 is still the first of them,
            // and the probe is found at Length - 1.
            g.Settings.Skins = [.. g.Settings.Skins, probe];
        },
    });

    /// <summary>
    /// Reads colours straight from the components, so a hidden screen is checked just like a shown
    /// one. The screens must already be built, since a missing element fails the test here.
    /// </summary>
    private static void AssertEveryScreenShows(GameFixture game, UiSkin skin)
    {
        Assert.Equal(skin.GlobalButtonBackground, game.Bar.Parts.ImageSettings.Color);
        Assert.Equal(skin.GlobalMoneyContent, game.Bar.Parts.PointsText.Color);
        var menu = game.Menu;
        Assert.Equal(skin.TutorialColorText, menu.NetworkStatus!.Color);
        Assert.Equal(skin.MenuBackgroundElements, menu.NetworkRule!.Color);
        Assert.Equal(skin.BaseBackgroundColor, game.Engine.MainCamera!.BackgroundColor);
        Assert.Equal(skin.LevelIconBackground, game.Grid.SliderBackground!.Color);
        Assert.Equal(skin.SetElementsColor, game.Grid.SliderPosition!.Color);
        var help = game.Help;
        Assert.Equal(skin.BaseBackgroundColor, help.GetComponent<Image>()!.Color);
        Assert.Equal(skin.TutorialColorText, help.Text!.Color);
        Assert.Equal(skin.SetBackgroundMain, game.SettingsScreen.BackgroundMain!.Color);
        Assert.Equal(skin.SetHeaderBackground, game.SettingsScreen.Header.Background.Color);
    }

    [Fact]
    public void From_the_menu_every_screen_takes_the_new_theme_though_only_the_menu_is_shown()
    {
        var probe = Probe();
        using var game = GameWithProbe(probe);
        var count = game.Settings.Skins.Length;

        game.Settings.ChangeSkin(count - 1);

        Assert.Equal(count - 1, game.Settings.SkinId);
        // The same instance, not an equal copy, so the expected colours below are the very ones
        // the game holds.
        Assert.Same(probe, game.Settings.Skin);
        Assert.True(game.IsShown("UI/Menu"));
        foreach (var hidden in new[] { "UI/Level", "UI/Logo", "UI/Settings", "UI/Help" })
            Assert.False(game.IsShown(hidden), hidden);
        AssertEveryScreenShows(game, probe);

        // And back: nothing keeps the probe's colours.
        game.Settings.ChangeSkin(0);
        AssertEveryScreenShows(game, game.Settings.Skins[0]);
    }

    [Fact]
    public void From_the_answer_screen_the_menu_and_grid_beneath_are_recoloured_too()
    {
        var probe = Probe();
        using var game = GameWithProbe(probe);
        game.Navigation.SelectLevel(1);
        game.Navigation.OpenLogo(0);
        // Lets the opened logo take effect before the position is read.
        game.Frame();
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);

        game.Settings.ChangeSkin(game.Settings.Skins.Length - 1);

        Assert.False(game.IsShown("UI/Menu"));
        Assert.False(game.IsShown("UI/Level"));
        AssertEveryScreenShows(game, probe);
    }

    [Fact]
    public void A_stored_theme_is_applied_to_every_screen_at_start()
    {
        // The preference holds an index into Skins, hence the comparison with Skins[1] below.
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["skin"] = 1 } });

        AssertEveryScreenShows(game, game.Settings.Skins[1]);
    }
}
