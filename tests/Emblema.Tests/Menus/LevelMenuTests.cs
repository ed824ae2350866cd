/*
 * Exercises the level menu as a player meets it: which tile stands for which level, what it says,
 * how it is coloured, and how pages turn and take taps. Each test builds its own game from a fresh
 * set of levels, so nothing carries over from one test to the next. The tests change level data,
 * the theme or the language and call the menu's refresh methods, or send clicks, drags, wheel
 * notches and keys. They then read the resulting objects, found by path or through the menu. Where
 * movement is animated, frames have to be run before positions or counter texts are compared.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using static Emblema.Tests.Menus.MenuWorld;

namespace Emblema.Tests.Menus;

/// <summary>The level menu: tiles paired with levels, their texts and colours, the pages and the top bar's mode.</summary>
public class LevelMenuTests
{
    /// <summary>
    /// The array index is the link between the two sides: tile i has to carry LevelId i, hold the
    /// very same LevelData instance, and be the object found under its path. Pages count from 0, so
    /// Page2 is the third and last.
    /// </summary>
    [Fact]
    public void Thirteen_tiles_are_paired_with_the_levels_by_index_and_the_ranked_tile_is_alone_on_page_two()
    {
        var levels = Levels();
        using var game = Game(levels);
        var li = game.Menu.Tiles;

        Assert.Equal(13, li.Length);
        for (int i = 0; i < li.Length; i++)
        {
            Assert.Equal(i, li[i].LevelId);
            Assert.Same(levels[i], li[i].LevelData);
            Assert.Same(li[i].GameObject, game.Find(TilePath(i)));
        }
        Assert.IsType<LevelIconRanked>(li[0]);
        Assert.Single(game.Find(Pages + "/Page2").Children);
        Assert.Equal(3, game.Menu.Pages!.PageCount);
    }

    [Fact]
    public void A_tile_shows_its_solved_logos_out_of_its_logo_count()
    {
        // Only level 2 gets 30 logos and the rest keep 8, so a tile reading another level's count
        // would show "0/8" here.
        var levels = Levels(logos: i => i == 2 ? 30 : 8);
        using var game = Game(levels);
        var tile = Tile(game, 2);
        Assert.Equal("0/30", tile.ProgressText!.Text);
        Assert.Equal(0f, tile.ProgressBar!.FillAmount);

        // The count is changed behind the tile's back, then UpdateData brings text and bar up to
        // date: 12 of 30 gives a fill of 12 / 30 = 0.4.
        levels[2].DoneCount = 12;
        game.Menu.UpdateData();
        Assert.Equal("12/30", tile.ProgressText.Text);
        Assert.Equal(0.4f, tile.ProgressBar.FillAmount, 4);

        // The ranked tile has no progress to show and no lock, whatever the points.
        SetPoints(game, 1000);
        game.Menu.UpdateData();
        Assert.Null(Tile(game, 0).ProgressText);
        Assert.False(IsLocked(game, 0));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(800, 1000)]
    public void The_tile_pages_stand_centred_and_the_status_dot_keeps_close_to_its_text(int width, int height)
    {
        // The sizes cover a portrait, a landscape, a square and a slightly narrower window, since
        // the tiles are arranged differently with the window's shape.
        using var game = Game(Levels(), width, height);
        game.Engine.Layout();

        // Both pages of brand tiles, the landscape one of four tiles (a single row) as well: the tiles in the middle
        // of the page's width and at the same height as the full first page's.
        float? middle = null;
        // The first pass only records its own middle, so the height comparison really tests Page1
        // against Page0. Heights are taken from the page's own lower edge, which keeps the page's
        // position out of the result.
        foreach (var name in new[] { "/Page0", "/Page1" })
        {
            var page = game.Find(Pages + name).Rect.World;
            var tiles = game.Find(Pages + name).Children.Select(t => t.Rect.World).ToArray();
            // Spare room on either side of the outermost tiles. A page from 0 to 540 with tiles
            // from 40 to 500 leaves 40 and 40, which counts as centred; a difference of one unit
            // or more fails.
            float left = tiles.Min(t => t.X) - page.X, right = page.XMax - tiles.Max(t => t.XMax);
            Assert.True(Math.Abs(left - right) < 1, $"{width}x{height} {name}: {left} left of the tiles, {right} right of them");
            float centre = (tiles.Min(t => t.Y) + tiles.Max(t => t.YMax)) * 0.5f - page.Y;
            middle ??= centre;
            Assert.True(Math.Abs(centre - middle.Value) < 1, $"{width}x{height} {name}: the tiles' middle at {centre}, the first page's at {middle}");
        }

        var line = game.Find("UI/Menu/Network").Rect.World;
        var dot = game.Find("UI/Menu/Network/Dot").Rect.World;
        var text = game.Find("UI/Menu/Network/Text").Rect.World;
        // Both limits scale with the dot. For a dot 12 wide, it may start at most 12 into the
        // line, and the gap to the text must lie between 3 and 12.
        Assert.True(dot.X - line.X <= dot.Width, $"{width}x{height}: the dot {dot.X - line.X} in from the line's start");
        Assert.InRange(text.X - dot.XMax, dot.Width * 0.25f, dot.Width);
    }

    [Fact]
    public void Tiles_take_their_names_and_the_status_line_from_the_language_pack()
    {
        using var game = Game(Levels());
        // Reads the pack from the game's own assets folder, so the test also fails when that file
        // is missing or can't be parsed.
        var path = Path.Combine(game.Host.AssetsFolder, "LanguageFiles", "de.json");
        var german = LanguagePack.FromJson(File.ReadAllText(path));

        game.Menu.OnLanguageChange(german);

        Assert.Equal(german.MenuLevelRanked, Tile(game, 0).NameLabel!.Text);
        // Tiles 1 to 10 share one name, while 0, 11 and 12 each have their own text.
        for (int i = 1; i <= 10; i++)
            Assert.Equal(german.MenuLevel, Tile(game, i).NameLabel!.Text);
        Assert.Equal(german.MenuLevelCars, Tile(game, 11).NameLabel!.Text);
        Assert.Equal("Flaggen", Tile(game, 12).NameLabel!.Text);
        Assert.Equal(german.ServerNone, game.Menu.NetworkStatus!.Text);
        Assert.Equal(german.ServerNone, game.Text("UI/Menu/Network/Text"));
        // Guards the checks above: if the German word equalled the one in a new LanguagePack, the
        // tiles could pass without having been renamed.
        Assert.NotEqual(german.MenuLevel, new LanguagePack().MenuLevel);
    }

    [Fact]
    public void Tile_colours_mix_the_level_colour_with_the_theme_and_never_locked_levels_take_the_default_background()
    {
        // A negative UnlockCount marks a level that never locks. Level 3 is the only brand tile
        // given one here, so it alone should drop its own colour for the skin's default
        // background.
        var levels = Levels(unlock: i => i == 3 ? -1 : 5);
        levels[4].LevelIconColor = false;
        using var game = Game(levels);
        var skin = Skin("Check", dark: true);
        // The modifier's alpha is the share of the mix, not a transparency. The expected colour
        // therefore blends towards the opaque red by 0.5: a red channel of 0.2 becomes 0.2 + 0.8 ×
        // 0.5 = 0.6.
        skin.MenuMainColorModifier = new Color(1, 0, 0, 0.5f);

        game.Menu.RefreshTheme(skin);

        var mixed = Color.LerpUnclamped(LevelColor(2), new Color(1, 0, 0, 1), 0.5f);
        var tile2 = Tile(game, 2);
        Assert.Equal(mixed, tile2.GetComponent<Image>()!.Color);
        Assert.Equal(mixed, tile2.PageIndexImage!.Color);
        Assert.Equal(skin.MenuBackgroundElements, tile2.PageIndexImage.GameObject.Parent!.GetComponent<Image>()!.Color);
        foreach (var g in new Graphic[] { tile2.NameLabel!, tile2.ProgressBar!, tile2.ProgressBarBackground!, tile2.ProgressText!, tile2.IconText! })
            Assert.Equal(skin.CellContentColor, g.Color);

        Assert.Equal(skin.CellDefaultBackground, Tile(game, 3).GetComponent<Image>()!.Color);
        Assert.Equal(skin.CellDefaultBackground, Tile(game, 3).PageIndexImage!.Color);
        // With LevelIconColor off, the icon keeps its own colours, which means a white tint in
        // place of the skin's content colour.
        Assert.Equal(Color.White, Tile(game, 4).IconText!.Color);
        Assert.Equal(skin.CellContentColor, Tile(game, 11).IconImage!.Color);
        // Tile 11 carries a picture where tile 4 has a text icon. The same flag rules both, and a
        // change to it shows after the next RefreshTheme.
        levels[11].LevelIconColor = false;
        game.Menu.RefreshTheme(skin);
        Assert.Equal(Color.White, Tile(game, 11).IconImage!.Color);

        // The status line is a line of text on the screen background, with a quiet rule above it: no pill.
        Assert.Null(game.Find("UI/Menu/Network").GetComponent<Image>());
        Assert.Equal(skin.MenuBackgroundElements, game.Get<Image>("UI/Menu/Network/Rule").Color);
        Assert.Equal(skin.TutorialColorText, game.Menu.NetworkStatus!.Color);
    }

    [Fact]
    public void The_ranked_tile_always_mixes_its_colour_and_colours_only_its_name_and_second_line()
    {
        var levels = Levels();
        using var game = Game(levels);
        var skin = Skin("Check", dark: true);
        skin.MenuMainColorModifier = new Color(0, 0, 1, 0.25f);
        var ranked = (LevelIconRanked)Tile(game, 0);
        // States the precondition that gives the test its point: with this negative count an
        // ordinary tile would take the default background, but the ranked one must still mix.
        Assert.True(levels[0].UnlockCount < 0);

        game.Menu.RefreshTheme(skin);

        var mixed = Color.LerpUnclamped(LevelColor(0), new Color(0, 0, 1, 1), 0.25f);
        Assert.Equal(mixed, ranked.GetComponent<Image>()!.Color);
        Assert.NotEqual(skin.CellDefaultBackground, ranked.GetComponent<Image>()!.Color);
        Assert.Equal(skin.CellContentColor, ranked.NameLabel!.Color);
        Assert.Equal(skin.CellContentColor, ranked.SecondaryText!.Color);
        Assert.Equal(skin.CellContentColor, ranked.IconImage!.Color);
    }

    [Fact]
    public void Setup_colours_a_tile_in_its_level_colour_before_any_theme()
    {
        using var game = Game(Levels());
        var tile = Tile(game, 5);
        var data = new LevelData { Color = new Color(0.2f, 0.4f, 0.6f, 1), UnlockCount = 0, LogoCount = 3 };

        // The tile gets new data in place of its own, and no RefreshTheme follows, so the expected
        // colour is the plain level colour without any mix.
        tile.Setup(data, 0);

        Assert.Same(data, tile.LevelData);
        Assert.Equal(data.Color, tile.GetComponent<Image>()!.Color);
        Assert.Equal(data.Color, tile.PageIndexImage!.Color);
        Assert.Equal("0/3", tile.ProgressText!.Text);
    }

    [Fact]
    public void Page_two_switches_the_top_bar_to_the_ranked_rating_and_other_pages_back_to_coins()
    {
        using var game = Game(Levels());
        var view = game.Menu.Pages!;
        var counter = game.Bar.Parts.PointsText;
        game.Session.Money = 7;
        // The counter needs frames to reach a new amount, so the test waits for the text. It then
        // has a known value to come back to after the ranked page.
        game.FramesUntil(() => counter.Text == "7");
        var area = game.Find(Pages).Rect.World.Center;

        // A notch of -1 goes one page forward and +1 one page back. Page 1 still shows coins, so
        // the switch must happen on reaching page 2 and not on any turn.
        game.Host.Scroll(area, -1);
        Assert.Equal(1, view.CurrentPage);
        Assert.True(game.Bar.IsMoney);
        game.Host.Scroll(area, -1);
        Assert.Equal(2, view.CurrentPage);
        Assert.False(game.Bar.IsMoney);
        game.Frames(5);
        Assert.Equal("Unranked", counter.Text);

        game.Host.Scroll(area, 1);
        Assert.Equal(1, view.CurrentPage);
        Assert.True(game.Bar.IsMoney);
        game.FramesUntil(() => counter.Text == "7");
    }

    [Fact]
    public void A_swipe_the_wheel_and_the_arrow_keys_turn_one_page_and_the_dots_follow()
    {
        using var game = Game(Levels());
        var view = game.Menu.Pages!;
        var dots = game.Menu.PageDots;
        var area = game.Find(Pages).Rect.World;
        // The colour of the current page's dot, taken while page 0 is shown. Later checks look for
        // this colour on other dots.
        var bright = dots[0].Color;
        Assert.NotEqual(bright, dots[1].Color);

        // A swipe to the left, starting on a tile, shows the next page and the tile is not opened.
        var from = game.Find(TilePath(2)).Rect.World.Center;
        game.Host.Drag(from, from - new Vector2(area.Width * 0.6f, 0));
        Assert.Equal(1, view.CurrentPage);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.Equal(bright, dots[1].Color);
        Assert.NotEqual(bright, dots[0].Color);

        game.Host.Scroll(area.Center, -1);
        Assert.Equal(2, view.CurrentPage);
        Assert.Equal(bright, dots[2].Color);
        // Already on the last page, so another notch must neither wrap round to page 0 nor run
        // past the end.
        game.Host.Scroll(area.Center, -1);
        Assert.Equal(2, view.CurrentPage);

        game.Host.Scroll(area.Center, 1);
        Assert.Equal(1, view.CurrentPage);
        game.Frames(60);
        // After snapping, page 1 fills the view: its first tile is where page 0's first tile was.
        Assert.Equal(from.X, game.Find(TilePath(8)).Rect.World.Center.X, 1);

        // A drag of 5% of the width is too short to turn the page, unlike the 60% swipe above.
        game.Host.Drag(area.Center, area.Center + new Vector2(area.Width * 0.05f, 0));
        Assert.Equal(1, view.CurrentPage);
    }

    [Fact]
    public void The_arrow_keys_leave_the_pages_alone_under_a_help_page_or_the_settings()
    {
        using var game = Game(Levels());
        var view = game.Menu.Pages!;

        game.Click("UI/Global/Bar/Help");
        Assert.NotEqual(HelpStatus.None, game.Session.HelpStatus);
        game.Press(Key.Right);
        game.Press(Key.Right);
        Assert.Equal(0, view.CurrentPage);
        // Once Escape has closed the help, a paging key works again. This shows that the open help
        // held the keys back and that they weren't simply dead.
        game.Press(Key.Escape);
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        game.Press(Key.PageDown);
        Assert.Equal(1, view.CurrentPage);

        game.Click("UI/Global/Bar/Settings");
        Assert.True(game.IsShown("UI/Settings"));
        game.Press(Key.Right);
        Assert.Equal(1, view.CurrentPage);
        Assert.True(game.Bar.IsMoney);
    }

    [Fact]
    public void Tiles_on_a_page_out_of_view_take_no_taps_until_their_page_is_shown()
    {
        using var game = Game(Levels());
        var tile7 = game.Find(TilePath(7));

        // Tile 7 exists and has a position even while its page is out of view. The same click is
        // sent twice, and only the turned page, given 60 frames to settle, makes it open the
        // level.
        game.Host.Click(tile7);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);

        game.Press(Key.PageDown);
        game.Frames(60);
        game.Host.Click(tile7);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Equal(7, game.Session.CurrentLevel);
    }

    [Fact]
    public void The_download_overlay_is_a_wired_copy_that_covers_the_tile_and_leaves_its_tap_working()
    {
        using var game = Game(Levels());
        var tile = Tile(game, 3);

        tile.AddDownloader();
        var d = tile.Downloader!;
        Assert.True(Component.Exists(d));
        Assert.Same(tile.GameObject, d.GameObject.Parent);
        foreach (var part in new Component?[] { d.ProgressBar, d.ProgressFill, d.Icon, d.Text })
        {
            Assert.NotNull(part);
            // A path below the overlay proves that its references point into this copy and not to
            // the object it was copied from. The added slash stops a sibling whose name merely
            // starts the same from matching.
            Assert.StartsWith(d.GameObject.Path + "/", part!.GameObject.Path, StringComparison.Ordinal);
        }
        Assert.NotNull(d.IconDownload);
        Assert.NotNull(d.IconError);
        Assert.NotNull(d.IconUnpack);

        // Opaque, in a deep shade of the level colour: nothing of the tile shows through the words.
        var face = d.GetComponent<Image>()!;
        Assert.Equal(1f, face.Color.A);
        Assert.Equal(LevelLocker.ShadeOf(LevelColor(3), game.Settings.Skin), face.Color);

        // The topmost object at the tile's centre is the overlay, yet a click there still opens
        // the level, so the overlay must not swallow the tap.
        var hit = game.Host.HitAt(tile.Rect.World.Center);
        Assert.Equal(tile.Rect.World, d.Rect.World);
        Assert.Same(d.GameObject, hit);
        game.Host.Click(tile.GameObject);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);

        tile.RemoveDownloader();
        Assert.False(Component.Exists(tile.Downloader));
        Assert.False(d.GameObject.IsAlive);
        // Removing an overlay that is already gone must do nothing and must not throw.
        tile.RemoveDownloader();
    }
}
