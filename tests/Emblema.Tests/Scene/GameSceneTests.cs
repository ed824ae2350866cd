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
        Assert.Equal(["Menu", "Level", "Logo", "Global", "Settings", "Help"],
            game.Find("UI").Children.Select(c => c.Name).Where(n => n is "Menu" or "Level" or "Logo" or "Global" or "Settings" or "Help"));
        var top = game.Engine.Root.Children.Select(c => c.Name).ToList();
        Assert.True(top.IndexOf("Audio") < top.IndexOf("Game"), "the sound manager wakes before the game manager");
        Assert.Equal("Game", top[^1]);
        Assert.Same(game.Get<GameManager>("Game"), GameManager.Instance);
        Assert.Same(game.Get<AudioManager>("Audio"), AudioManager.Instance);
        Assert.NotNull(game.Game.LogoTemplate);
        Assert.Same(game.Get<Screens>("UI"), game.Game.Screens);
    }

    [Fact]
    public void A_new_scene_starts_from_the_initial_statics()
    {
        using (var first = new GameFixture())
        {
            GameManager.IsDoneTutorialEditor = true;
            GameManager.OnInputLevel(1);
            GameManager.StartLogoEditing(0);
            GameManager.Money = 3;
            TopBar.IsMoney = false;
            TopBar.IsLarge = true;
            HelpPanel.CurrentStatus = HelpPanel.Status.Generic;
        }
        using var game = new GameFixture(new GameOptions { Start = false });
        Assert.Null(GameManager.Instance);
        Assert.Null(Screens.Current);
        Assert.Null(AudioManager.Instance);
        Assert.Equal(0, GameManager.Money);
        Assert.False(GameManager.IsDoneTutorialEditor);
        Assert.Equal(Position.Menu, GameManager.CurrentPosition);
        Assert.Equal(-1, GameManager.CurrentLevel);
        Assert.Equal(-1, GameManager.CurrentLogo);
        Assert.Equal(-1f, AudioManager.CurrentVolume);
        Assert.Equal(-1, TopBar.CurrentPoints);
        Assert.Equal(-1, TopBar.CurrentMoney);
        Assert.True(TopBar.IsMoney);
        Assert.False(TopBar.IsLarge);
        Assert.Equal(HelpPanel.Status.None, HelpPanel.CurrentStatus);
    }

    [Fact]
    public void Without_readable_themes_the_game_runs_in_the_default_colours_and_says_why()
    {
        using var assets = new AssetsCopy(skipFolder: "themes");
        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var skin = Assert.Single(game.Game.Screens!.Skins);
        Assert.Equal(skin.GlobalButtonBackground, game.Get<Image>("UI/Global/Bar/Back").Color);
        Assert.Contains("themes could not be loaded", game.ReadLog());
        // Six counter frames from -1: the bar still counts.
        game.Frames(30);
        Assert.Equal("5", game.Text("UI/Global/Bar/Counter/Value"));
    }
}
