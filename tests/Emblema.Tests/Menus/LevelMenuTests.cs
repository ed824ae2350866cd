using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using static Emblema.Tests.Menus.MenuWorld;

namespace Emblema.Tests.Menus;

/// <summary>The level menu: tiles paired with levels, their texts and colours, the pages and the top bar's mode.</summary>
public class LevelMenuTests
{
    [Fact]
    public void Thirteen_tiles_are_paired_with_the_levels_by_index_and_the_ranked_tile_is_alone_on_page_two()
    {
        var levels = Levels();
        using var game = Game(levels);
        var li = UIManager.pannelMenu.li;

        Assert.Equal(13, li.Length);
        for (int i = 0; i < li.Length; i++)
        {
            Assert.Equal(i, li[i].levelId);
            Assert.Same(levels[i], li[i].levelData);
            Assert.Same(li[i].gameObject, game.Find(TilePath(i)));
        }
        Assert.IsType<LevelIconRanked>(li[0]);
        Assert.Single(game.Find(Pages + "/Page2").Children);
        Assert.Equal(3, UIManager.pannelMenu.scrollSnap!.PageCount);
    }

    [Fact]
    public void A_tile_shows_its_solved_logos_out_of_its_logo_count()
    {
        var levels = Levels(logos: i => i == 2 ? 30 : 8);
        using var game = Game(levels);
        var tile = Tile(2);
        Assert.Equal("0/30", tile.progressText!.Text);
        Assert.Equal(0f, tile.progressBar!.FillAmount);

        levels[2].doneCount = 12;
        UIManager.pannelMenu.UpdateData();
        Assert.Equal("12/30", tile.progressText.Text);
        Assert.Equal(0.4f, tile.progressBar.FillAmount, 4);

        // The ranked tile has no progress to show and no lock, whatever the points.
        SetPoints(game, 1000);
        UIManager.pannelMenu.UpdateData();
        Assert.Null(Tile(0).progressText);
        Assert.False(IsLocked(0));
    }

    [Fact]
    public void Tiles_take_their_names_and_the_status_line_from_the_language_pack()
    {
        using var game = Game(Levels());
        var path = Path.Combine(game.Host.AssetsFolder, "LanguageFiles", "de.json");
        var german = LanguagePack.FromJson(File.ReadAllText(path));

        UIManager.pannelMenu.OnLanguageChange(german);

        Assert.Equal(german.menu_level_ranked, Tile(0).name!.Text);
        for (int i = 1; i <= 10; i++)
            Assert.Equal(german.menu_level, Tile(i).name!.Text);
        Assert.Equal(german.menu_level_cars, Tile(11).name!.Text);
        Assert.Equal(german.serverNone, UIManager.pannelMenu.networkStatus!.Text);
        Assert.Equal(german.serverNone, game.Text("UI/Menu/Network/Text"));
        Assert.NotEqual(german.menu_level, new LanguagePack().menu_level);
    }

    [Fact]
    public void Tile_colours_mix_the_level_colour_with_the_theme_and_never_locked_levels_take_the_default_background()
    {
        var levels = Levels(unlock: i => i == 3 ? -1 : 5);
        levels[4].levelIconColor = false;
        using var game = Game(levels);
        var skin = Skin("Check", dark: true);
        skin.menuMainColorModifyer = new Color(1, 0, 0, 0.5f);

        UIManager.pannelMenu.RefreshTheme(skin);

        var mixed = Color.LerpUnclamped(LevelColor(2), new Color(1, 0, 0, 1), 0.5f);
        var tile2 = Tile(2);
        Assert.Equal(mixed, tile2.GetComponent<Image>()!.color);
        Assert.Equal(mixed, tile2.pageIndexImage!.color);
        Assert.Equal(skin.menuBackgroundEllements, tile2.pageIndexImage.gameObject.Parent!.GetComponent<Image>()!.color);
        foreach (var g in new Graphic[] { tile2.name!, tile2.progressBar!, tile2.progressBarBg!, tile2.progressText!, tile2.iconText! })
            Assert.Equal(skin.mIcoContentColor, g.color);

        Assert.Equal(skin.mIcoDefaultBackground, Tile(3).GetComponent<Image>()!.color);
        Assert.Equal(skin.mIcoDefaultBackground, Tile(3).pageIndexImage!.color);
        Assert.Equal(Color.white, Tile(4).iconText!.color);
        Assert.Equal(skin.mIcoContentColor, Tile(11).iconImage!.color);
        levels[11].levelIconColor = false;
        UIManager.pannelMenu.RefreshTheme(skin);
        Assert.Equal(Color.white, Tile(11).iconImage!.color);

        Assert.Equal(skin.menuBackgroundEllements, game.Get<Image>("UI/Menu/Network").color);
    }

    [Fact]
    public void The_ranked_tile_always_mixes_its_colour_and_colours_only_its_name_and_second_line()
    {
        var levels = Levels();
        using var game = Game(levels);
        var skin = Skin("Check", dark: true);
        skin.menuMainColorModifyer = new Color(0, 0, 1, 0.25f);
        var ranked = (LevelIconRanked)Tile(0);
        Assert.True(levels[0].unlockCount < 0);

        UIManager.pannelMenu.RefreshTheme(skin);

        var mixed = Color.LerpUnclamped(LevelColor(0), new Color(0, 0, 1, 1), 0.25f);
        Assert.Equal(mixed, ranked.GetComponent<Image>()!.color);
        Assert.NotEqual(skin.mIcoDefaultBackground, ranked.GetComponent<Image>()!.color);
        Assert.Equal(skin.mIcoContentColor, ranked.name!.color);
        Assert.Equal(skin.mIcoContentColor, ranked.secondaryText!.color);
        Assert.Equal(skin.mIcoContentColor, ranked.iconImage!.color);
    }

    [Fact]
    public void Setup_colours_a_tile_in_its_level_colour_before_any_theme()
    {
        using var game = Game(Levels());
        var tile = Tile(5);
        var data = new LevelData { color = new Color(0.2f, 0.4f, 0.6f, 1), unlockCount = 0, logoCount = 3 };

        tile.Setup(data, 0);

        Assert.Same(data, tile.levelData);
        Assert.Equal(data.color, tile.GetComponent<Image>()!.color);
        Assert.Equal(data.color, tile.pageIndexImage!.color);
        Assert.Equal("0/3", tile.progressText!.Text);
    }

    [Fact]
    public void Page_two_switches_the_top_bar_to_the_ranked_rating_and_other_pages_back_to_coins()
    {
        using var game = Game(Levels());
        var view = UIManager.pannelMenu.scrollSnap!;
        var counter = UIManager.pannelGlobal.pointeText!;
        GameManager.Money = 7;
        game.FramesUntil(() => counter.Text == "7");

        game.Press(Key.Right);
        Assert.Equal(1, view.CurrentPage);
        Assert.True(UIGlobal.isMoney);
        game.Press(Key.Right);
        Assert.Equal(2, view.CurrentPage);
        Assert.False(UIGlobal.isMoney);
        game.Frames(5);
        Assert.Equal("Unranked", counter.Text);

        game.Press(Key.Left);
        Assert.Equal(1, view.CurrentPage);
        Assert.True(UIGlobal.isMoney);
        game.FramesUntil(() => counter.Text == "7");
    }

    [Fact]
    public void A_swipe_the_wheel_and_the_arrow_keys_turn_one_page_and_the_dots_follow()
    {
        using var game = Game(Levels());
        var view = UIManager.pannelMenu.scrollSnap!;
        var dots = UIManager.pannelMenu.pageDots;
        var area = game.Find(Pages).Rect.World;
        var bright = dots[0].color;
        Assert.NotEqual(bright, dots[1].color);

        // A swipe to the left, starting on a tile, shows the next page and the tile is not opened.
        var from = game.Find(TilePath(2)).Rect.World.center;
        game.Host.Drag(from, from - new Vector2(area.width * 0.6f, 0));
        Assert.Equal(1, view.CurrentPage);
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.Equal(bright, dots[1].color);
        Assert.NotEqual(bright, dots[0].color);

        game.Host.Scroll(area.center, -1);
        Assert.Equal(2, view.CurrentPage);
        Assert.Equal(bright, dots[2].color);
        game.Host.Scroll(area.center, -1);
        Assert.Equal(2, view.CurrentPage);

        game.Host.Scroll(area.center, 1);
        Assert.Equal(1, view.CurrentPage);
        game.Frames(60);
        // After snapping, page 1 fills the view: its first tile is where page 0's first tile was.
        Assert.Equal(from.x, game.Find(TilePath(8)).Rect.World.center.x, 1);

        game.Host.Drag(area.center, area.center + new Vector2(area.width * 0.05f, 0));
        Assert.Equal(1, view.CurrentPage);
    }

    [Fact]
    public void The_arrow_keys_leave_the_pages_alone_under_a_help_page_or_the_settings()
    {
        using var game = Game(Levels());
        var view = UIManager.pannelMenu.scrollSnap!;

        game.Click("UI/Global/Bar/Help");
        Assert.NotEqual(UIHelp.Status.none, UIHelp.status);
        game.Press(Key.Right);
        game.Press(Key.Right);
        Assert.Equal(0, view.CurrentPage);
        game.Press(Key.Escape);
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
        game.Press(Key.Right);
        Assert.Equal(1, view.CurrentPage);

        game.Click("UI/Global/Bar/Settings");
        Assert.True(game.IsShown("UI/Settings"));
        game.Press(Key.Right);
        Assert.Equal(1, view.CurrentPage);
        Assert.True(UIGlobal.isMoney);
    }

    [Fact]
    public void Tiles_on_a_page_out_of_view_take_no_taps_until_their_page_is_shown()
    {
        using var game = Game(Levels());
        var tile7 = game.Find(TilePath(7));

        game.Host.Click(tile7);
        Assert.Equal(Position.menu, GameManager.curentPosition);

        game.Press(Key.Right);
        game.Frames(60);
        game.Host.Click(tile7);
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.Equal(7, GameManager.curentLevel);
    }

    [Fact]
    public void The_download_overlay_is_a_wired_copy_that_covers_the_tile_and_leaves_its_tap_working()
    {
        using var game = Game(Levels());
        var tile = Tile(3);

        tile.AddDownloader();
        var d = tile.downloader!;
        Assert.True(Component.Exists(d));
        Assert.Same(tile.gameObject, d.gameObject.Parent);
        var template = UIManager.pannelMenu.objDownloader!;
        foreach (var part in new Component?[] { d.ProgressBar, d.ProgressSteep, d.icon, d.text })
        {
            Assert.NotNull(part);
            Assert.StartsWith(d.gameObject.Path + "/", part!.gameObject.Path, StringComparison.Ordinal);
        }
        Assert.NotNull(d.icoDownload);
        Assert.NotNull(d.icoError);
        Assert.NotNull(d.icoUnpack);
        Assert.Null(template.Engine);

        // Opaque, in a deep shade of the level colour: nothing of the tile shows through the words.
        var face = d.GetComponent<Image>()!;
        Assert.Equal(1f, face.color.a);
        Assert.Equal(LevelLocker.ShadeOf(LevelColor(3)), face.color);

        var hit = game.Host.HitAt(tile.rect.World.center);
        Assert.Equal(tile.rect.World, d.rect.World);
        Assert.Same(d.gameObject, hit);
        game.Host.Click(tile.gameObject);
        Assert.Equal(Position.level, GameManager.curentPosition);

        tile.RemoveDownloader();
        Assert.False(Component.Exists(tile.downloader));
        Assert.False(d.gameObject.IsAlive);
        tile.RemoveDownloader();
    }
}
