using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Desktop;

/// <summary>The game played with the keyboard alone, in the real window with real X keys.</summary>
public sealed class KeyboardWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string UI = "Root/UI/";
    private const string Counter = UI + "Global/Bar/Counter/Value";
    private const string Cell = UI + "Level/Scroll/Content/LogoCell";
    private const string Slot = UI + "Logo/Chars/Slot";
    private const string Settings = UI + "Settings/";

    [Fact]
    public void A_new_player_solves_a_logo_buys_a_hint_picks_a_theme_and_quits_without_the_mouse()
    {
        var skins = UiSkin.LoadAll(StoredProgress.Assets, new DiskFileReader(), new FileLog(null, echoToStderr: false));
        int theme = Array.FindIndex(skins, s => !s.IsDark);
        using var game = RunningGame.Start(display);
        // With no window manager the keys go where X puts the input focus; give it to the game as a desktop would.
        game.XDo("windowfocus", "--sync", game.WindowId);
        game.WaitForText(Counter, "25");
        Assert.DoesNotContain(game.Tree(), o => o.Focused); // no ring before the keyboard is used

        game.FocusWith("Tab", o => o.Path == UI + "Menu/Pages/Page0/Tile1");
        game.Key("Return");
        var cells = game.WaitFor(() => game.Tree().Where(o => o.Path == Cell).ToList(), c => c.Count >= 8, "the grid");
        game.FocusWith("Tab", o => o.Path == Cell && o.Rect == cells[0].Rect);
        game.Key("space");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Slot), "the answer screen");

        // The tutorial over the first logo: walked to its end with Enter on its Next button, Shift+Tab reaching it too.
        game.FocusWith("Tab", o => o.Path == UI + "Tutorial/Controls/Next");
        game.FocusWith("shift+Tab", o => o.Path == UI + "Tutorial/Controls/Next");
        for (int step = 0; step < 10; step++)
            game.Key("Return");
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(UI + "Tutorial", StringComparison.Ordinal)), "the tutorial to close");

        // Letters still go to the slots, and Enter is the keyboard's own again once typing starts.
        game.Type(StoredProgress.FirstLevelAnswers[0].ToLowerInvariant());
        WaitForGrid(game);
        game.WaitForText(Counter, "26");

        // The second logo by the arrow keys: a hint bought with Enter on its tool.
        cells = game.Tree().Where(o => o.Path == Cell).ToList();
        game.FocusWith("Down", o => o.Path == Cell && o.Rect == cells[1].Rect, limit: 3);
        game.Key("Return");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Slot), "the second answer screen");
        game.FocusWith("Tab", o => o.Path == UI + "Logo/LogoArea/Tools/FirstAndLast");
        game.Key("Return");
        game.WaitForText(Counter, "25");

        game.Key("Escape");
        WaitForGrid(game);
        game.Key("Escape");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == UI + "Menu/Pages/Page0/Tile1"), "the menu");

        // A light theme in the settings; Escape closes them and only the next one quits.
        game.FocusWith("Tab", o => o.Path == UI + "Global/Bar/Settings");
        game.Key("Return");
        game.WaitForText(Settings + "Header/Title", "Settings");
        string swatch = $"{Settings}Rows/Themes/Swatches/Theme{theme}/Swatch";
        game.FocusWith("Tab", o => o.Path == swatch);
        game.Key("Return");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == swatch + "/Selected"), "the theme picked");
        game.Key("Escape");
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(Settings, StringComparison.Ordinal)), "the settings to close");
        Assert.False(game.HasExited);
        game.Key("Escape");
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(theme, SavedPreferences.Int(game.DataFolder, "skin"));
    }

    [Fact]
    public void Escape_closes_the_settings_opened_over_the_menu_instead_of_quitting()
    {
        using var game = RunningGame.Start(display);
        game.Click(UI + "Global/Bar/Settings");
        game.WaitForText(Settings + "Header/Title", "Settings");
        game.Key("Escape");
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(Settings, StringComparison.Ordinal)), "the settings to close");
        // Time for a quit to have come, were it coming.
        game.WaitFrames(20);
        Assert.False(game.HasExited);
        Assert.Contains(game.Tree(), o => o.Path == UI + "Menu/Pages/Page0/Tile1");
        Assert.Equal(0, game.Quit());
    }

    private static void WaitForGrid(RunningGame game) =>
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(UI + "Logo/", StringComparison.Ordinal)) && t.Any(o => o.Path == Cell), "back on the grid");
}
