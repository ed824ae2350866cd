using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Scene;

public class LevelListTests
{
    [Fact]
    public void The_shipped_list_has_the_ranked_level_ten_brand_levels_cars_and_the_downloadable_flags()
    {
        using var game = new GameFixture();
        var levels = game.Game.levels;
        Assert.Equal(13, levels.Length);

        Assert.True(levels[0].unlockCount < 0);
        Assert.False(levels[0].Downloadable);
        Assert.Empty(levels[0].level!.logos);
        for (int i = 1; i <= 11; i++)
        {
            var l = levels[i];
            Assert.False(l.Downloadable);
            Assert.NotNull(l.level);
            Assert.True(l.logoCount >= 25, $"level {i} has {l.logoCount} logos");
            Assert.Equal(l.level!.logos.Length, l.logoCount);
            Assert.Equal(l.logoCount, l.logoDatas!.Length);
            Assert.All(l.level.logos, logo => Assert.All([logo.white, logo.whiteHidden, logo.dark, logo.darkHidden], Assert.NotNull));
            Assert.NotEqual("", l.symbol);
        }
        Assert.Equal(0, levels[12].downloadableContentId);
        Assert.Null(levels[12].level);
        Assert.True(levels[12].logoCount > 0);
        Assert.DoesNotContain(" error ", game.ReadLog());
    }

    [Fact]
    public void The_downloadable_package_address_follows_the_content_server()
    {
        using var game = new GameFixture(new GameOptions { ContentServer = "http://127.0.0.1:6123" });
        var dlc = Assert.Single(game.Game.dlc);
        Assert.Equal("http://127.0.0.1:6123/DLC/Android/countryflags.zip", dlc.url);
        Assert.Equal(1, dlc.version);
        Assert.Empty(game.Game.dlcRequests);
    }

    [Fact]
    public void A_missing_or_broken_level_file_leaves_that_level_empty_and_the_game_running()
    {
        using var assets = new AssetsCopy();
        File.Delete(Path.Combine(assets["levels"], "level02.json"));
        File.WriteAllText(Path.Combine(assets["levels"], "level03.json"), "{\"logos\":[{\"name\":");
        var missing = assets["levels/level01/apple.whiteHidden.png"];
        Assert.True(File.Exists(missing));
        File.Delete(missing);
        File.WriteAllBytes(assets["levels/level01/apple.dark.png"], [1, 2, 3]);

        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var levels = game.Game.levels;
        Assert.Equal(13, levels.Length);
        Assert.Empty(levels[2].level!.logos);
        Assert.Equal(0, levels[2].logoCount);
        Assert.Empty(levels[3].level!.logos);
        Assert.True(levels[5].logoCount >= 25);
        var apple = levels[1].level!.logos.Single(l => l.name == "Apple");
        Assert.Null(apple.dark);
        Assert.Null(apple.whiteHidden);
        Assert.NotNull(apple.white);
        var log = game.ReadLog();
        Assert.Contains("level02.json", log);
        Assert.Contains("level03.json", log);
        Assert.Contains("apple.dark.png", log);
        Assert.Contains("apple.whiteHidden.png", log);

        // The empty level still opens, and the game still goes back.
        GameManager.OnInputLevel(2);
        Assert.Equal(Position.level, GameManager.curentPosition);
        game.Press(Key.Escape);
        Assert.Equal(Position.menu, GameManager.curentPosition);
    }

    [Fact]
    public void Without_its_level_list_the_game_starts_with_thirteen_empty_levels()
    {
        using var assets = new AssetsCopy();
        File.Delete(Path.Combine(assets["levels"], "levels.json"));

        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var levels = game.Game.levels;
        Assert.Equal(13, levels.Length);
        Assert.True(levels[0].unlockCount < 0);
        Assert.True(levels[12].Downloadable);
        Assert.All(levels[..12], l => Assert.Empty(l.level!.logos));
        Assert.Contains("levels.json", game.ReadLog());
        Assert.True(game.IsShown("UI/Menu"));
        Assert.Equal(25, GameManager.Money);
    }

    [Fact]
    public void The_logo_count_comes_from_the_level_file_when_it_is_there()
    {
        using var assets = new AssetsCopy();
        var list = Path.Combine(assets["levels"], "levels.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list))!;
        json["levels"]![1]!["logoCount"] = 3;
        File.WriteAllText(list, json.ToJsonString());
        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var level1 = game.Game.levels[1];
        Assert.Equal(level1.level!.logos.Length, level1.logoCount);
        Assert.NotEqual(3, level1.logoCount);
    }
}
