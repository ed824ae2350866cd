/*
 * Drives the whole game through a fixture to check moves between the menu, a level's grid and the
 * answer screen. SelectLevel and OpenLogo go in, and NavigateDown, the back key and the back
 * button go out. Each move has to keep the session's position and indexes, the visible screens and
 * the top bar in step. The back key first closes help or settings if they are open, while the back
 * button navigates at once. The last tests cover the progress reset and what a solve pays.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

public class NavigationTests
{
    /// <summary>
    /// These are paths of objects in the scene; the tests read visibility and label texts through
    /// them, so they must match the scene's names.
    /// </summary>
    private const string Menu = "UI/Menu", Answer = "UI/Logo", BackLabel = "UI/Global/Bar/Back/Label";

    // A fresh English player, the tutorial already done so opening a logo shows the answer screen alone.
    private static GameFixture Game()
    {
        var game = new GameFixture();
        game.Session.IsTutorialDone = true;
        return game;
    }

    private static void ToLevel(GameFixture game) => game.Navigation.SelectLevel(1);

    /// <summary>
    /// OpenLogo takes just a logo index, so a level must be selected first to say whose logo it is.
    /// </summary>
    private static void ToAnswerScreen(GameFixture game)
    {
        game.Navigation.SelectLevel(1);
        game.Navigation.OpenLogo(2);
    }

    [Fact]
    public void Start_is_on_the_menu_with_the_quit_label()
    {
        using var game = Game();
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        // -1 means that no level or logo is open; leaving a screen has to restore it.
        Assert.Equal(-1, game.Session.CurrentLevel);
        Assert.Equal(-1, game.Session.CurrentLogo);
        Assert.True(game.IsShown(Menu));
        Assert.Equal("Quit", game.Text(BackLabel));
    }

    [Fact]
    public void Menu_up_opens_the_level_and_the_back_label()
    {
        using var game = Game();
        // Turned off first, so the check below proves that opening the level switches the money
        // display on.
        game.Bar.IsMoney = false;
        ToLevel(game);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Equal(1, game.Session.CurrentLevel);
        Assert.False(game.IsShown(Menu));
        Assert.True(game.Bar.IsMoney);
        Assert.Equal("Back", game.Text(BackLabel));
    }

    [Fact]
    public void Level_up_shows_the_answer_screen_for_the_logo()
    {
        using var game = Game();
        ToAnswerScreen(game);
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.Equal(2, game.Session.CurrentLogo);
        Assert.True(game.IsShown(Answer));
        Assert.False(game.IsShown(Menu));
    }

    [Fact]
    public void Opening_a_logo_opens_the_tutorial_over_it_until_the_tutorial_was_completed_once()
    {
        // Built directly and not through Game(), because this test needs a player who has not
        // finished the tutorial.
        using var game = new GameFixture();
        Assert.False(game.Session.IsTutorialDone);
        ToAnswerScreen(game);
        Assert.Equal(HelpStatus.Tutorial, game.Session.HelpStatus);
        Assert.True(SceneObject.Exists(game.Help.TutorialObject));
        Assert.True(game.Help.TutorialObject!.ActiveInHierarchy);
        Assert.True(game.IsShown(Answer));

        // The back key closes the tutorial first; the next one leaves the answer screen.
        game.Press(Key.Escape);
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        game.Press(Key.Escape);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);

        // From here on the flag says the tutorial is done, so opening a logo must leave the help
        // status at None.
        game.Session.IsTutorialDone = true;
        game.Navigation.OpenLogo(1);
        game.Frame();
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        // Passes if the tutorial object is gone or merely inactive; either way the player does not
        // see it.
        Assert.False(SceneObject.Exists(game.Help.TutorialObject) && game.Help.TutorialObject!.ActiveInHierarchy);
        Assert.True(game.IsShown(Answer));
    }

    [Fact]
    public void Up_from_the_answer_screen_changes_nothing()
    {
        using var game = Game();
        ToAnswerScreen(game);
        // Taken before the call so that the screen can be compared with itself: the answer screen
        // is the deepest one and going up has nowhere to lead.
        bool menuShown = game.IsShown(Menu), answerShown = game.IsShown(Answer);
        string label = game.Text(BackLabel);

        game.Navigation.NavigateUp();

        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.Equal(menuShown, game.IsShown(Menu));
        Assert.Equal(answerShown, game.IsShown(Answer));
        Assert.Equal(label, game.Text(BackLabel));
    }

    [Fact]
    public void Down_from_the_menu_quits()
    {
        using var game = Game();
        Assert.False(game.QuitRequested);
        game.Navigation.NavigateDown();
        Assert.True(game.QuitRequested);
        // Quitting is a request and not a move, so the session stays on the menu.
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
    }

    [Fact]
    public void Down_from_the_level_returns_to_the_menu()
    {
        using var game = Game();
        ToLevel(game);
        // Turned off so that the way back to the menu also has to switch the money display on
        // again.
        game.Bar.IsMoney = false;
        game.Navigation.NavigateDown();
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.Equal(-1, game.Session.CurrentLevel);
        Assert.True(game.IsShown(Menu));
        Assert.True(game.Bar.IsMoney);
        Assert.Equal("Quit", game.Text(BackLabel));
        Assert.False(game.QuitRequested);
    }

    [Fact]
    public void Down_from_the_answer_screen_returns_to_the_grid()
    {
        using var game = Game();
        ToAnswerScreen(game);
        // Set by hand, so leaving the answer screen has to shrink the bar again.
        game.Bar.IsLarge = true;
        game.Navigation.NavigateDown();
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Equal(-1, game.Session.CurrentLogo);
        // One step down clears the logo but keeps the level, since the grid still belongs to it.
        Assert.Equal(1, game.Session.CurrentLevel);
        Assert.False(game.IsShown(Answer));
        Assert.False(game.Bar.IsLarge);
        Assert.Equal("Back", game.Text(BackLabel));
    }

    [Fact]
    public void The_back_key_walks_down_answer_screen_grid_menu_then_quits()
    {
        // Three presses are needed from the answer screen: to the grid, to the menu, then to quit.
        // The indexes are cleared one per step, first the logo and then the level.
        using var game = Game();
        ToAnswerScreen(game);
        game.Press(Key.Escape);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Equal(-1, game.Session.CurrentLogo);
        game.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.Equal(-1, game.Session.CurrentLevel);
        Assert.False(game.QuitRequested);
        game.Press(Key.Escape);
        Assert.True(game.QuitRequested);
    }

    [Theory]
    [InlineData(Position.Menu, HelpStatus.Generic)]
    [InlineData(Position.Level, HelpStatus.Generic)]
    [InlineData(Position.Answer, HelpStatus.Tutorial)]
    public void The_back_key_with_help_open_only_closes_help(Position at, HelpStatus help)
    {
        using var game = Game();
        if (at == Position.Level)
            ToLevel(game);
        else if (at == Position.Answer)
            ToAnswerScreen(game);
        // The status is set directly, so the case does not depend on how help gets opened from
        // each screen.
        game.Session.HelpStatus = help;
        game.Press(Key.Escape);
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal(at, game.Session.CurrentPosition);
        Assert.False(game.QuitRequested);
        // With help closed, the next press navigates again.
        game.Press(Key.Escape);
        if (at == Position.Menu)
            Assert.True(game.QuitRequested);
        else
            Assert.Equal(at - 1, game.Session.CurrentPosition);
    }

    [Fact]
    public void The_back_key_with_settings_open_over_the_menu_closes_them_and_only_the_next_one_quits()
    {
        using var game = Game();
        game.Click("UI/Global/Bar/Settings");
        Assert.True(game.IsShown("UI/Settings"));
        // Settings lie over the menu without changing the position, so the key has to look for
        // them before it navigates, or this press would quit.
        game.Press(Key.Escape);
        Assert.False(game.IsShown("UI/Settings"));
        Assert.False(game.QuitRequested);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        game.Press(Key.Escape);
        Assert.True(game.QuitRequested);
    }

    [Fact]
    public void The_back_button_on_the_menu_quits_with_the_cancel_sound()
    {
        using var game = Game();
        game.Click("UI/Global/Bar/Back");
        Assert.True(game.QuitRequested);
        // The last sound played is checked, so earlier ones do not matter.
        Assert.Equal("keyboardCancel", game.Played[^1].Clip);
    }

    [Fact]
    public void The_back_button_does_not_close_help_first()
    {
        using var game = Game();
        ToLevel(game);
        game.Session.HelpStatus = HelpStatus.Generic;
        // Unlike the back key, the button goes from the grid to the menu even while help is open.
        game.Bar.OnButtonBack();
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
    }

    [Fact]
    public void Opening_the_downloadable_level_without_its_package_stays_on_the_menu()
    {
        using var game = Game();
        // The level is looked up by its property and not by a fixed index. FindIndex gives -1 when
        // there is none, which the next check would catch.
        int flags = Array.FindIndex(game.Session.Levels, l => l.Downloadable);
        Assert.True(flags > 0);
        // The precondition of this test: without a package there is no level asset to show, so the
        // selection must leave position, index, screen and label alone.
        Assert.Null(game.Session.Levels[flags].Level);
        game.Navigation.SelectLevel(flags);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.Equal(-1, game.Session.CurrentLevel);
        Assert.True(game.IsShown(Menu));
        Assert.Equal("Quit", game.Text(BackLabel));
    }

    [Theory]
    [InlineData(Position.Menu)]
    [InlineData(Position.Level)]
    [InlineData(Position.Answer)]
    public void A_progress_reset_ends_on_the_menu_with_10_coins_and_no_points(Position from)
    {
        using var game = Game();
        var levels = game.Session.Levels;
        // Leaves several kinds of progress behind: a solve, a tool used on an unsolved logo and a
        // fully solved level. Solving a record directly does not update its level's count, so
        // level 1 needs the recount below, whereas SetData counts for itself.
        levels[1].Logos![0].Done();
        levels[1].Logos![1].UsedRevealEnds = true;
        levels[2].SetData("3");
        levels[1].RecalculateDone();
        // Makes sure there are points to lose; with none, the zero checked after the reset would
        // prove nothing.
        Assert.True(game.Session.Points > 0);
        if (from == Position.Level)
            ToLevel(game);
        else if (from == Position.Answer)
            ToAnswerScreen(game);

        game.Progress.ResetLogos();

        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.True(game.IsShown(Menu));
        // The reset must stop on the menu from every starting screen; one step down too many would
        // ask to quit.
        Assert.False(game.QuitRequested);
        Assert.Equal(10, game.Session.Money);
        Assert.Equal(10, game.Bar.CurrentMoney);
        Assert.Equal(0, game.Session.Points);
        Assert.All(levels, l => Assert.Equal(0, l.DoneCount));
        // DoneCount alone would miss the tool used on the second logo; "2" shows that the records
        // themselves are fresh.
        Assert.Equal("2", levels[1].GetData());
        Assert.Equal(-1, game.Session.CurrentLevel);
        Assert.Equal(-1, game.Session.CurrentLogo);
    }

    [Fact]
    public void Solving_a_logo_pays_one_coin_and_one_point()
    {
        using var game = Game();
        ToAnswerScreen(game);
        game.Session.Money = 7;
        int points = game.Session.Points;
        // Set before the solve, so the test can see that solving clears the tools on the record.
        game.Session.Levels[1].Logos![2].UsedTrimKeyboard = true;

        game.Progress.DoneLogo(new LogoRef(1, 2));

        Assert.Equal(8, game.Session.Money);
        Assert.Equal(8, game.Bar.CurrentMoney);
        Assert.Equal(points + 1, game.Session.Points);
        var record = game.Session.Levels[1].Logos![2];
        Assert.True(record.IsDone);
        Assert.False(record.UsedTrimKeyboard);
        Assert.Equal(1, game.Session.Levels[1].DoneCount);
        // Counting level 1 again from its records must agree with the total that the solve kept up
        // to date.
        Assert.Equal(points + 1, game.Progress.RecountLevelPoints(1));
    }

    [Fact]
    public void Points_count_every_level_the_ranked_and_the_downloadable_included()
    {
        using var game = Game();
        var levels = game.Session.Levels;
        // The counts are set directly, without solving anything. The other levels of a new game
        // hold 0, so the sum is 2 + 5 + 4 = 11, and leaving out the first or the last entry would
        // show.
        levels[0].DoneCount = 2;
        levels[3].DoneCount = 5;
        levels[^1].DoneCount = 4;
        Assert.Equal(11, game.Session.Points);
    }
}
