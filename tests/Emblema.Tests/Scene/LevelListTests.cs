/*
 * Checks the list of thirteen levels a game holds once it is built, first from the shipped assets
 * and then from copies with a file deleted, cut short or edited. The copy must be changed before
 * the GameFixture is constructed, because the levels are already in place when the constructor
 * returns. Index 0 is the ranked level, 1 to 11 have logos from their own files, and 12 is the
 * downloadable one. A bad file must cost no more than its own level's logos, and the log must name
 * it.
 */
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Scene;

public class LevelListTests
{
    [Fact]
    public void The_shipped_list_has_the_ranked_level_ten_brand_levels_cars_and_the_downloadable_flags()
    {
        using var game = new GameFixture();
        var levels = game.Session.Levels;
        Assert.Equal(13, levels.Length);

        // A negative unlock count sets the ranked level apart; its Level object exists but holds
        // no logos.
        Assert.True(levels[0].UnlockCount < 0);
        Assert.False(levels[0].Downloadable);
        Assert.Empty(levels[0].Level!.Logos);
        // Ten brand levels and the cars make eleven, so the loop ends at 11 and leaves out both
        // special entries.
        for (int i = 1; i <= 11; i++)
        {
            var l = levels[i];
            Assert.False(l.Downloadable);
            Assert.NotNull(l.Level);
            Assert.True(l.LogoCount >= 25, $"level {i} has {l.LogoCount} logos");
            Assert.Equal(l.Level!.Logos.Length, l.LogoCount);
            Assert.Equal(l.LogoCount, l.Logos!.Length);
            // This proves that four pictures are assigned to each logo, not that their files can
            // be read: that happens when a level opens.
            Assert.All(l.Level.Logos, logo => Assert.All([logo.White, logo.WhiteHidden, logo.Dark, logo.DarkHidden], Assert.NotNull));
            Assert.NotEqual("", l.Symbol);
        }
        Assert.Equal(0, levels[12].DownloadableContentId);
        Assert.Null(levels[12].Level);
        // With no Level loaded there are no logos to count, so this number has to come from the
        // list itself.
        Assert.True(levels[12].LogoCount > 0);
        Assert.DoesNotContain(" error ", game.ReadLog());
    }

    [Fact]
    public void The_downloadable_package_address_follows_the_content_server()
    {
        using var game = new GameFixture(new GameOptions { ContentServer = "http://127.0.0.1:6123" });
        var downloadableContent = Assert.Single(game.Download.DownloadableContent);
        Assert.Equal("http://127.0.0.1:6123/DLC/Android/countryflags.zip", downloadableContent.Url);
        Assert.Equal(1, downloadableContent.Version);
        // Building the game prepares the address but must not start a download.
        Assert.Empty(game.Download.DownloadableContentRequests);
    }

    [Fact]
    public void A_missing_or_broken_level_file_leaves_that_level_empty_and_the_game_running()
    {
        using var assets = new AssetsCopy();
        File.Delete(Path.Combine(assets["levels"], "level02.json"));
        // The JSON breaks off inside the first logo, so this file fails in parsing, whereas
        // level02.json fails because it is absent.
        File.WriteAllText(Path.Combine(assets["levels"], "level03.json"), "{\"logos\":[{\"name\":");

        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var levels = game.Session.Levels;
        Assert.Equal(13, levels.Length);
        Assert.Empty(levels[2].Level!.Logos);
        Assert.Equal(0, levels[2].LogoCount);
        Assert.Empty(levels[3].Level!.Logos);
        // Level 5 keeps its logos, which shows that the two failures do not spread to later
        // levels.
        Assert.True(levels[5].LogoCount >= 25);
        var log = game.ReadLog();
        Assert.Contains("level02.json", log);
        Assert.Contains("level03.json", log);

        // The empty level still opens, and the game still goes back.
        game.Navigation.SelectLevel(2);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        game.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
    }

    [Fact]
    public void Without_its_level_list_the_game_starts_with_thirteen_empty_levels()
    {
        using var assets = new AssetsCopy();
        File.Delete(Path.Combine(assets["levels"], "levels.json"));

        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var levels = game.Session.Levels;
        Assert.Equal(13, levels.Length);
        Assert.True(levels[0].UnlockCount < 0);
        Assert.True(levels[12].Downloadable);
        // The range stops before index 12, whose Level is null in the shipped list and would make
        // this check throw.
        Assert.All(levels[..12], l => Assert.Empty(l.Level!.Logos));
        Assert.Contains("levels.json", game.ReadLog());
        Assert.True(game.IsShown("UI/Menu"));
        Assert.Equal(25, game.Session.Money);
    }

    [Fact]
    public void The_logo_count_comes_from_the_level_file_when_it_is_there()
    {
        using var assets = new AssetsCopy();
        var list = Path.Combine(assets["levels"], "levels.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list))!;
        // Three is deliberately wrong: the level's own file has at least 25 logos, so the two
        // sources cannot agree by chance.
        json["levels"]![1]!["logoCount"] = 3;
        File.WriteAllText(list, json.ToJsonString());
        using var game = new GameFixture(new GameOptions { AssetsFolder = assets.Folder });
        var level1 = game.Session.Levels[1];
        Assert.Equal(level1.Level!.Logos.Length, level1.LogoCount);
        Assert.NotEqual(3, level1.LogoCount);
    }
}
