/*
 * Builds whole games through GameFixture and checks how the scene is put together, that two games
 * in one process share no state, and that a game without its themes still runs. Each test sets its
 * options or asset copy before constructing the fixture, then drives the game through its
 * navigation, session and settings objects and steps frames before reading what the bar shows.
 * Fixtures are held by using declarations, so they close in reverse order of creation.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Scene;

public class GameSceneTests
{
    [Fact]
    public void The_scene_has_the_six_panels_in_drawing_order_and_the_game_manager_last()
    {
        using var game = new GameFixture();
        // The filter drops other children of UI, so a new panel does not break this test, while a
        // reordering of these six does.
        Assert.Equal(["Menu", "Level", "Logo", "Global", "Settings", "Help"],
            game.Find("UI").Children.Select(c => c.Name).Where(n => n is "Menu" or "Level" or "Logo" or "Global" or "Settings" or "Help"));
        var top = game.Engine.Root.Children.Select(c => c.Name).ToList();
        Assert.True(top.IndexOf("Audio") < top.IndexOf("Game"), "the sound manager wakes before the game manager");
        Assert.Equal("Game", top[^1]);
        Assert.Same(game.Get<GameManager>("Game"), game.Game);
        Assert.Same(game.Get<AudioManager>("Audio"), game.Audio);
        Assert.Same(game.Get<Screens>("UI"), game.Screens);
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_state_side_by_side()
    {
        using var first = new GameFixture();
        first.Session.IsTutorialDone = true;
        first.Navigation.SelectLevel(1);
        first.Navigation.OpenLogo(0);
        first.Answer.Key("X");
        first.Session.Money = 3;
        first.Settings.ChangeSkin(1);
        first.Settings.SetLanguage("de");
        first.Session.HelpStatus = HelpStatus.Generic;

        // A returning player with other progress, built while the first game is still open on its answer screen.
        using var second = new GameFixture(new GameOptions
        {
            Preferences = new Dictionary<string, object> { ["datav3"] = Convert.ToHexString("40/3"u8), ["lang"] = "it" },
        });
        // Frames run on the second game alone here, so any state it shared with the first would
        // show up in the checks below.
        second.Frames(10);
        Assert.Equal(40, second.Session.Money);
        Assert.Equal(Position.Menu, second.Session.CurrentPosition);
        Assert.Equal(-1, second.Session.CurrentLevel);
        Assert.Equal(HelpStatus.None, second.Session.HelpStatus);
        Assert.False(second.Session.IsTutorialDone);
        Assert.Equal(0, second.Settings.SkinId);
        Assert.Equal("it", second.Settings.LangCode);
        // The stored progress completes level 1 here, while the first game must still count zero
        // logos done in the same level.
        Assert.Equal(second.Session.Levels[1].LogoCount, second.Session.Levels[1].DoneCount);
        Assert.True(second.Bar.IsMoney);
        Assert.False(second.Bar.IsLarge);
        Assert.True(second.IsShown("UI/Menu"));

        // Playing the second game leaves the first one where it was, down to the top bar's counter.
        second.Navigation.SelectLevel(2);
        second.Session.Money = 41;
        second.Frames(10);
        first.Frames(10);
        Assert.Equal(3, first.Session.Money);
        Assert.Equal(3, first.Bar.CurrentMoney);
        Assert.Equal(41, second.Bar.CurrentMoney);
        // The first game still stands on logo 0 of level 1, although the second has since moved
        // from the menu to level 2.
        Assert.Equal((Position.Answer, 1, 0), (first.Session.CurrentPosition, first.Session.CurrentLevel, first.Session.CurrentLogo));
        Assert.Equal((Position.Level, 2), (second.Session.CurrentPosition, second.Session.CurrentLevel));
        Assert.Equal("de", first.Settings.LangCode);
        Assert.Equal(1, first.Settings.SkinId);
        Assert.Equal(HelpStatus.Generic, first.Session.HelpStatus);
        Assert.Equal(0, first.Session.Levels[1].DoneCount);
        Assert.True(first.Bar.IsLarge);
        Assert.True(first.IsShown("UI/Logo"));
        Assert.Equal('X', first.Answer.VisualChars[0].Text);
    }

    [Fact]
    public void Without_readable_themes_the_game_runs_in_the_default_colours_and_says_why()
    {
        using var assets = new AssetsCopy(skipFolder: "themes");
        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        // Exactly one skin is left to choose from, and the next check compares it with the drawn
        // bar, so the fallback must be applied and not merely listed.
        var skin = Assert.Single(game.Settings.Skins);
        Assert.Equal(skin.GlobalButtonBackground, game.Get<Image>("UI/Global/Bar/Back").Color);
        Assert.Contains("themes could not be loaded", game.ReadLog());
        // Six counter frames from -1: the bar still counts.
        game.Frames(30);
        // Six steps up from -1 give 5, a point on the way through the count, so the expected text
        // depends on the number of frames run above.
        Assert.Equal("5", game.Text("UI/Global/Bar/Counter/Value"));
    }
}
