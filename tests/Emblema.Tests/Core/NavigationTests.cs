using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

public class NavigationTests
{
    private const string Menu = "UI/Menu", Answer = "UI/Logo", BackLabel = "UI/Global/Bar/Back/Label";

    // A fresh English player, the tutorial already done so opening a logo shows the answer screen alone.
    private static GameFixture Game()
    {
        var game = new GameFixture();
        GameManager.isDoneTutorialEditor = true;
        return game;
    }

    private static void ToLevel(GameFixture game) => GameManager.OnInputLevel(1);

    private static void ToEditor(GameFixture game)
    {
        GameManager.OnInputLevel(1);
        GameManager.StartLogoEditing(2);
    }

    [Fact]
    public void Start_is_on_the_menu_with_the_quit_label()
    {
        using var game = Game();
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.Equal(-1, GameManager.curentLevel);
        Assert.Equal(-1, GameManager.curentLogo);
        Assert.True(game.IsShown(Menu));
        Assert.Equal("Quit", game.Text(BackLabel));
    }

    [Fact]
    public void Menu_up_opens_the_level_and_the_back_label()
    {
        using var game = Game();
        UIGlobal.isMoney = false;
        ToLevel(game);
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.Equal(1, GameManager.curentLevel);
        Assert.False(game.IsShown(Menu));
        Assert.True(UIGlobal.isMoney);
        Assert.Equal("Back", game.Text(BackLabel));
    }

    [Fact]
    public void Level_up_shows_the_answer_screen_for_the_logo()
    {
        using var game = Game();
        ToEditor(game);
        Assert.Equal(Position.editor, GameManager.curentPosition);
        Assert.Equal(2, GameManager.curentLogo);
        Assert.True(game.IsShown(Answer));
        Assert.False(game.IsShown(Menu));
    }

    [Fact]
    public void Opening_a_logo_opens_the_tutorial_over_it_until_the_tutorial_was_completed_once()
    {
        using var game = new GameFixture();
        Assert.False(GameManager.isDoneTutorialEditor);
        ToEditor(game);
        Assert.Equal(UIHelp.Status.advancedEditor, UIHelp.status);
        Assert.True(SceneObject.Exists(UIHelp.curentAdvancedTutorial));
        Assert.True(UIHelp.curentAdvancedTutorial!.ActiveInHierarchy);
        Assert.True(game.IsShown(Answer));

        // The back key closes the tutorial first; the next one leaves the answer screen.
        game.Press(Key.Escape);
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
        Assert.Equal(Position.editor, GameManager.curentPosition);
        game.Press(Key.Escape);
        Assert.Equal(Position.level, GameManager.curentPosition);

        GameManager.isDoneTutorialEditor = true;
        GameManager.StartLogoEditing(1);
        game.Frame();
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
        Assert.False(SceneObject.Exists(UIHelp.curentAdvancedTutorial) && UIHelp.curentAdvancedTutorial!.ActiveInHierarchy);
        Assert.True(game.IsShown(Answer));
    }

    [Theory]
    [InlineData(Position.editor)]
    [InlineData(Position.settings)]
    public void Up_from_the_answer_screen_or_settings_changes_nothing(Position from)
    {
        using var game = Game();
        if (from == Position.editor)
            ToEditor(game);
        else
            GameManager.curentPosition = Position.settings;
        bool menuShown = game.IsShown(Menu), answerShown = game.IsShown(Answer);
        string label = game.Text(BackLabel);

        game.Game.NavigateUp();

        Assert.Equal(from, GameManager.curentPosition);
        Assert.Equal(menuShown, game.IsShown(Menu));
        Assert.Equal(answerShown, game.IsShown(Answer));
        Assert.Equal(label, game.Text(BackLabel));
    }

    [Fact]
    public void Down_from_the_menu_quits()
    {
        using var game = Game();
        Assert.False(game.QuitRequested);
        game.Game.NavigateDown();
        Assert.True(game.QuitRequested);
        Assert.Equal(Position.menu, GameManager.curentPosition);
    }

    [Fact]
    public void Down_from_the_level_returns_to_the_menu()
    {
        using var game = Game();
        ToLevel(game);
        UIGlobal.isMoney = false;
        game.Game.NavigateDown();
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.Equal(-1, GameManager.curentLevel);
        Assert.True(game.IsShown(Menu));
        Assert.True(UIGlobal.isMoney);
        Assert.Equal("Quit", game.Text(BackLabel));
        Assert.False(game.QuitRequested);
    }

    [Fact]
    public void Down_from_the_answer_screen_returns_to_the_grid()
    {
        using var game = Game();
        ToEditor(game);
        UIGlobal.isLarge = true;
        game.Game.NavigateDown();
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.Equal(-1, GameManager.curentLogo);
        Assert.Equal(1, GameManager.curentLevel);
        Assert.False(game.IsShown(Answer));
        Assert.False(UIGlobal.isLarge);
        Assert.Equal("Back", game.Text(BackLabel));
    }

    [Fact]
    public void Down_from_settings_changes_nothing()
    {
        using var game = Game();
        GameManager.curentPosition = Position.settings;
        game.Game.NavigateDown();
        Assert.Equal(Position.settings, GameManager.curentPosition);
        Assert.False(game.QuitRequested);
        Assert.True(game.IsShown(Menu));
    }

    [Fact]
    public void The_back_key_walks_down_answer_screen_grid_menu_then_quits()
    {
        using var game = Game();
        ToEditor(game);
        game.Press(Key.Escape);
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.Equal(-1, GameManager.curentLogo);
        game.Press(Key.Escape);
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.Equal(-1, GameManager.curentLevel);
        Assert.False(game.QuitRequested);
        game.Press(Key.Escape);
        Assert.True(game.QuitRequested);
    }

    [Theory]
    [InlineData(Position.menu, UIHelp.Status.generic)]
    [InlineData(Position.level, UIHelp.Status.generic)]
    [InlineData(Position.editor, UIHelp.Status.advancedEditor)]
    public void The_back_key_with_help_open_only_closes_help(Position at, UIHelp.Status help)
    {
        using var game = Game();
        if (at == Position.level)
            ToLevel(game);
        else if (at == Position.editor)
            ToEditor(game);
        UIHelp.status = help;
        game.Press(Key.Escape);
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
        Assert.Equal(at, GameManager.curentPosition);
        Assert.False(game.QuitRequested);
        // With help closed, the next press navigates again.
        game.Press(Key.Escape);
        if (at == Position.menu)
            Assert.True(game.QuitRequested);
        else
            Assert.Equal(at - 1, GameManager.curentPosition);
    }

    [Fact]
    public void The_back_key_with_settings_open_over_the_menu_quits()
    {
        using var game = Game();
        game.Click("UI/Global/Bar/Settings");
        Assert.True(game.IsShown("UI/Settings"));
        game.Press(Key.Escape);
        Assert.True(game.QuitRequested);
    }

    [Fact]
    public void The_back_button_on_the_menu_quits_with_the_cancel_sound()
    {
        using var game = Game();
        game.Click("UI/Global/Bar/Back");
        Assert.True(game.QuitRequested);
        Assert.Equal("keyboardCancel", game.Played[^1].Clip);
    }

    [Fact]
    public void The_back_button_does_not_close_help_first()
    {
        using var game = Game();
        ToLevel(game);
        UIHelp.status = UIHelp.Status.generic;
        game.Game.objUi!.uiGlobal!.OnButtonBack();
        Assert.Equal(Position.menu, GameManager.curentPosition);
    }

    [Fact]
    public void Opening_the_downloadable_level_without_its_package_stays_on_the_menu()
    {
        using var game = Game();
        int flags = Array.FindIndex(game.Game.levels, l => l.Downloadable);
        Assert.True(flags > 0);
        Assert.Null(game.Game.levels[flags].level);
        GameManager.OnInputLevel(flags);
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.Equal(-1, GameManager.curentLevel);
        Assert.True(game.IsShown(Menu));
        Assert.Equal("Quit", game.Text(BackLabel));
    }

    [Theory]
    [InlineData(Position.menu)]
    [InlineData(Position.level)]
    [InlineData(Position.editor)]
    public void A_progress_reset_ends_on_the_menu_with_10_coins_and_no_points(Position from)
    {
        using var game = Game();
        var levels = game.Game.levels;
        levels[1].logoDatas![0].Done();
        levels[1].logoDatas![1].isAZ = true;
        levels[2].SetData("3");
        levels[1].RecalculateDone();
        Assert.True(GameManager.Points > 0);
        if (from == Position.level)
            ToLevel(game);
        else if (from == Position.editor)
            ToEditor(game);

        game.Game.ResetLogos();

        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.True(game.IsShown(Menu));
        Assert.False(game.QuitRequested);
        Assert.Equal(10, GameManager.Money);
        Assert.Equal(10, UIGlobal.curentMoney);
        Assert.Equal(0, GameManager.Points);
        Assert.All(levels, l => Assert.Equal(0, l.doneCount));
        Assert.Equal("2", levels[1].GetData());
        Assert.Equal(-1, GameManager.curentLevel);
        Assert.Equal(-1, GameManager.curentLogo);
    }

    [Fact]
    public void Solving_a_logo_pays_one_coin_and_one_point()
    {
        using var game = Game();
        ToEditor(game);
        GameManager.Money = 7;
        int points = GameManager.Points;
        game.Game.levels[1].logoDatas![2].isKeyboard = true;

        game.Game.DoneLogo(1, 2);

        Assert.Equal(8, GameManager.Money);
        Assert.Equal(8, UIGlobal.curentMoney);
        Assert.Equal(points + 1, GameManager.Points);
        var record = game.Game.levels[1].logoDatas![2];
        Assert.True(record.isDone);
        Assert.False(record.isKeyboard);
        Assert.Equal(1, game.Game.levels[1].doneCount);
        Assert.Equal(points + 1, game.Game.RecountLevelPoints(1));
    }

    [Fact]
    public void Points_count_every_level_the_ranked_and_the_downloadable_included()
    {
        using var game = Game();
        var levels = game.Game.levels;
        levels[0].doneCount = 2;
        levels[3].doneCount = 5;
        levels[^1].doneCount = 4;
        Assert.Equal(11, GameManager.Points);
    }
}
