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
        Assert.Same(game.Get<GameManager>("Game"), GameManager.gameManager);
        Assert.Same(game.Get<AudioManager>("Audio"), AudioManager.audioManager);
        Assert.NotNull(game.Game.objLogo);
        Assert.Same(game.Get<UIManager>("UI"), game.Game.objUi);
    }

    [Fact]
    public void A_new_scene_starts_from_the_initial_statics()
    {
        using (var first = new GameFixture())
        {
            GameManager.isDoneTutorialEditor = true;
            GameManager.OnInputLevel(1);
            GameManager.StartLogoEditing(0);
            GameManager.Money = 3;
            UIGlobal.isMoney = false;
            UIGlobal.isLarge = true;
            UIHelp.status = UIHelp.Status.generic;
        }
        using var game = new GameFixture(new GameOptions { Start = false });
        Assert.Null(GameManager.gameManager);
        Assert.Null(UIManager.baseScr);
        Assert.Null(AudioManager.audioManager);
        Assert.Equal(0, GameManager.Money);
        Assert.False(GameManager.isDoneTutorialEditor);
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.Equal(-1, GameManager.curentLevel);
        Assert.Equal(-1, GameManager.curentLogo);
        Assert.Equal(-1f, AudioManager.volume);
        Assert.Equal(-1, UIGlobal.curentPoints);
        Assert.Equal(-1, UIGlobal.curentMoney);
        Assert.True(UIGlobal.isMoney);
        Assert.False(UIGlobal.isLarge);
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
    }

    [Fact]
    public void Without_readable_themes_the_game_runs_in_the_default_colours_and_says_why()
    {
        using var assets = new AssetsCopy(skipFolder: "themes");
        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var skin = Assert.Single(game.Game.objUi!.uiSkins);
        Assert.Equal(skin.globalButtonBackground, game.Get<Image>("UI/Global/Bar/Back").color);
        Assert.Contains("themes could not be loaded", game.ReadLog());
        // Six counter frames from -1: the bar still counts.
        game.Frames(30);
        Assert.Equal("5", game.Text("UI/Global/Bar/Counter/Value"));
    }
}
