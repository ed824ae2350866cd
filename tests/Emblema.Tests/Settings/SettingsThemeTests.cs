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
            i++;
            skin.SetColor(key, new Color(i / 64f, 0.123f, 1f - i / 64f, 1f));
        }
        return skin;
    }

    private static GameFixture GameWithProbe(UiSkin probe) => new(new GameOptions
    {
        BeforeStart = g =>
        {
            var manager = g.Get<UIManager>("UI");
            manager.uiSkins = [.. manager.uiSkins, probe];
        },
    });

    private static void AssertEveryScreenShows(UiSkin skin)
    {
        Assert.Equal(skin.globalButtonBackground, UIManager.pannelGlobal.imageSettings!.color);
        Assert.Equal(skin.globalMoneyContent, UIManager.pannelGlobal.pointeText!.color);
        var menu = UIManager.pannelMenu;
        Assert.Equal(skin.mIcoContentColor, menu.networkStatus!.color);
        Assert.Equal(skin.menuBackgroundEllements, menu.networkStatus.gameObject.Parent!.GetComponent<Image>()!.color);
        Assert.Equal(skin.baseBackgroundColor, UIManager.globalCamera!.backgroundColor);
        Assert.Equal(skin.levelIconBackground, UIManager.pannelLevel.sliderBackground!.color);
        Assert.Equal(skin.setElementsColor, UIManager.pannelLevel.sliderPosition!.color);
        var help = UIManager.pannelHelp;
        Assert.Equal(skin.baseBackgroundColor, help.GetComponent<Image>()!.color);
        Assert.Equal(skin.tutorialColortText, help.text!.color);
        Assert.Equal(skin.setBackgroundMain, UIManager.pannelSettings.BackgroundMain!.color);
        Assert.Equal(skin.setHeaderBackground, UIManager.pannelSettings.HeaderBackground!.color);
    }

    [Fact]
    public void From_the_menu_every_screen_takes_the_new_theme_though_only_the_menu_is_shown()
    {
        var probe = Probe();
        using var game = GameWithProbe(probe);
        var count = UIManager.baseScr!.uiSkins.Length;

        SettingsManager.ChangeSkin(count - 1);

        Assert.Equal(count - 1, SettingsManager.skinId);
        Assert.Same(probe, SettingsManager.Skin);
        Assert.True(game.IsShown("UI/Menu"));
        foreach (var hidden in new[] { "UI/Level", "UI/Logo", "UI/Settings", "UI/Help" })
            Assert.False(game.IsShown(hidden), hidden);
        AssertEveryScreenShows(probe);

        // And back: nothing keeps the probe's colours.
        SettingsManager.ChangeSkin(0);
        AssertEveryScreenShows(UIManager.baseScr.uiSkins[0]);
    }

    [Fact]
    public void From_the_answer_screen_the_menu_and_grid_beneath_are_recoloured_too()
    {
        var probe = Probe();
        using var game = GameWithProbe(probe);
        GameManager.OnInputLevel(1);
        GameManager.StartLogoEditing(0);
        game.Frame();
        Assert.Equal(Position.editor, GameManager.curentPosition);

        SettingsManager.ChangeSkin(UIManager.baseScr!.uiSkins.Length - 1);

        Assert.False(game.IsShown("UI/Menu"));
        Assert.False(game.IsShown("UI/Level"));
        AssertEveryScreenShows(probe);
    }

    [Fact]
    public void A_stored_theme_is_applied_to_every_screen_at_start()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["skin"] = 1 } });

        AssertEveryScreenShows(UIManager.baseScr!.uiSkins[1]);
    }
}
