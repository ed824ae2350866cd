using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using static Emblema.Tests.Menus.MenuWorld;

namespace Emblema.Tests.Menus;

/// <summary>The logo grid: its sizes from the screen height, its cells, marking a solved logo, themes, scrolling.</summary>
public class LogoGridTests
{
    private const string Content = "UI/Level/Scroll/Content";

    public static TheoryData<int, int> ColumnCases => new()
    {
        // logos, columns
        { 0, 0 },
        { 1, 1 },
        { 4, 1 },
        { 5, 2 },
        { 8, 2 },
        { 10, 3 },
        { 25, 7 },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void The_content_is_one_column_wide_per_four_logos(int logos, int columns)
    {
        using var game = Game(Levels(logos: i => i == 1 ? logos : 8), 600, 800);
        OpenLevel(game, 1);

        var content = game.Find(Content);
        Assert.Equal(160.5f * columns, content.Rect.SizeDelta.x, 3);
        Assert.Equal(logos, LevelUI.lg.Length);
        Assert.Equal(logos, content.Children.Count);
        for (int i = 0; i < logos; i++)
            Assert.Equal(i, LevelUI.lg[i].index);
    }

    [Fact]
    public void On_an_800_pixel_screen_ten_logos_get_cells_of_132_5_with_gaps_of_28_in_a_content_481_5_wide()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 10 : 8), 600, 800);
        OpenLevel(game, 1);
        game.Frame();

        var grid = game.Get<GridLayout>(Content);
        Assert.Equal(new Vector2(132.5f, 132.5f), grid.cellSize);
        Assert.Equal(new Vector2(28f, 28f), grid.spacing);
        Assert.Equal(481.5f, game.Find(Content).Rect.SizeDelta.x, 3);

        // Placed on screen: four rows from the top of the grid area, columns to the right.
        var area = game.Find(Content).Rect.World;
        var cells = LevelUI.lg;
        var first = cells[0].rect.World;
        Assert.Equal(132.5f, first.width, 2);
        Assert.Equal(area.x + 28, first.x, 2);
        Assert.Equal(area.yMax - 28, first.yMax, 2);
        Assert.Equal(first.x, cells[3].rect.World.x, 2);
        Assert.Equal(first.yMax - 3 * 160.5f, cells[3].rect.World.yMax, 2);
        Assert.Equal(first.x + 160.5f, cells[4].rect.World.x, 2);
        Assert.Equal(first.x + 2 * 160.5f, cells[9].rect.World.x, 2);
        // Four cells and five gaps fill 85% of the height less the ten pixels of the indicator.
        Assert.Equal(800 * 0.85f - 10, area.height, 2);
        Assert.True(game.Find("UI/Level/Indicator").Rect.World.yMax <= area.y);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(800, 400)]
    [InlineData(1000, 750)]
    public void Cell_size_and_gaps_depend_only_on_the_screen_height(int height, int width)
    {
        using var game = Game(Levels(logos: i => i == 1 ? 3 : 40), width, height);
        var (cell, spacing) = LevelUI.CellMetrics(height);
        foreach (int level in new[] { 1, 2 })
        {
            OpenLevel(game, level);
            var grid = game.Get<GridLayout>(Content);
            Assert.Equal(cell, grid.cellSize.x, 3);
            Assert.Equal(spacing, grid.spacing.x, 3);
            game.Press(Key.Escape);
        }
        Assert.Equal(height * 0.035f, spacing, 3);
        Assert.Equal((height * 0.85f - 10 - 5 * spacing) / 4, cell, 3);
    }

    [Fact]
    public void A_resized_window_resizes_the_open_grid_to_its_new_height()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 10 : 8), 540, 960);
        OpenLevel(game, 1);
        var cells = LevelUI.lg;

        game.Host.SetScreenSize(600, 800);
        game.Frame();

        var grid = game.Get<GridLayout>(Content);
        Assert.Equal(new Vector2(132.5f, 132.5f), grid.cellSize);
        Assert.Equal(new Vector2(28f, 28f), grid.spacing);
        Assert.Equal(481.5f, game.Find(Content).Rect.SizeDelta.x, 3);
        Assert.Same(cells, LevelUI.lg);
        Assert.Equal(132.5f, cells[9].rect.World.width, 2);
    }

    [Fact]
    public void Cells_show_the_picture_and_marker_of_their_solved_state_and_a_theme_background()
    {
        var levels = Levels(logos: i => i == 1 ? 3 : 8);
        using var game = Game(levels);
        levels[1].logoDatas![1].Done();
        OpenLevel(game, 1);

        var skin = SettingsManager.Skin;
        Assert.True(skin.isDark);
        var cells = LevelUI.lg;
        Assert.Equal("L1N0.whiteHidden", cells[0].icon!.picture!.Name);
        Assert.Equal("L1N1.white", cells[1].icon!.picture!.Name);
        Assert.Equal(Color.red, cells[0].corner!.color);
        Assert.Equal(Color.green, cells[1].corner!.color);
        foreach (var c in cells)
        {
            Assert.Contains(c.bg!.picture!, skin.levelLogoBg);
            Assert.Equal(skin.levelIconBackground, c.bg.color);
            Assert.Same(levels[1].level!.logos[c.index], c.logo);
        }
    }

    [Fact]
    public void Solving_a_logo_marks_its_cell_without_a_redraw()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 6 : 8));
        OpenLevel(game, 1);
        var cells = LevelUI.lg;
        var cellObjects = cells.Select(c => c.gameObject).ToArray();
        var backgrounds = cells.Select(c => c.bg!.picture).ToArray();

        game.Host.Click(cells[4].gameObject);
        Assert.Equal(Position.editor, GameManager.curentPosition);
        Assert.Equal(4, GameManager.curentLogo);
        Assert.False(game.IsShown("UI/Level"));
        game.Game.DoneLogo(1, 4);

        Assert.Same(cells, LevelUI.lg);
        Assert.Equal(Color.green, cells[4].corner!.color);
        Assert.Equal("L1N4.white", cells[4].icon!.picture!.Name);
        Assert.Equal(Color.red, cells[3].corner!.color);
        Assert.Equal("L1N3.whiteHidden", cells[3].icon!.picture!.Name);

        game.Press(Key.Escape);
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.True(game.IsShown("UI/Level"));
        Assert.All(cellObjects, o => Assert.True(o.IsAlive));
        Assert.Equal(backgrounds, LevelUI.lg.Select(c => c.bg!.picture).ToArray());
    }

    [Fact]
    public void A_theme_change_on_the_grid_redraws_it_at_once_in_the_other_picture_variant()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 5 : 8));
        OpenLevel(game, 1);
        var before = LevelUI.lg;

        var light = ApplyTheme(1);

        Assert.NotSame(before, LevelUI.lg);
        Assert.All(before, c => Assert.False(c.IsAlive));
        Assert.Equal(5, game.Find(Content).Children.Count);
        Assert.Equal("L1N0.darkHidden", LevelUI.lg[0].icon!.picture!.Name);
        Assert.All(LevelUI.lg, c => Assert.Same(light.levelLogoBg[0], c.bg!.picture));
        Assert.Equal(light.setElementsColor, game.Get<Image>("UI/Level/Indicator/Handle").color);
        Assert.Equal(light.levelIconBackground, game.Get<Image>("UI/Level/Indicator").color);
        Assert.False(LevelUI.isNewSkin);
    }

    [Fact]
    public void A_theme_change_on_the_answer_screen_is_taken_up_when_the_player_returns_to_the_grid()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 5 : 8));
        OpenLevel(game, 1);
        game.Host.Click(LevelUI.lg[2].gameObject);
        Assert.Equal(Position.editor, GameManager.curentPosition);
        var before = LevelUI.lg;

        ApplyTheme(1);
        Assert.True(LevelUI.isNewSkin);
        Assert.Same(before, LevelUI.lg);
        Assert.Equal("L1N0.whiteHidden", before[0].icon!.picture!.Name);

        game.Press(Key.Escape);
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.NotSame(before, LevelUI.lg);
        Assert.Equal("L1N0.darkHidden", LevelUI.lg[0].icon!.picture!.Name);
        Assert.Equal(5, game.Find(Content).Children.Count);
    }

    [Fact]
    public void A_theme_change_on_the_menu_only_recolours_the_scroll_indicator()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 5 : 8));
        OpenLevel(game, 1);
        game.Press(Key.Escape);
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.Empty(game.Find(Content).Children);
        var skin = SettingsManager.Skin;

        var light = ApplyTheme(1);

        Assert.False(game.IsShown("UI/Level"));
        Assert.Empty(game.Find(Content).Children);
        Assert.False(LevelUI.isNewSkin);
        Assert.Equal(light.setElementsColor, game.Get<Image>("UI/Level/Indicator/Handle").color);
        Assert.NotEqual(skin.setElementsColor, light.setElementsColor);
    }

    [Fact]
    public void Leaving_to_the_menu_destroys_the_cells_and_opening_a_logo_only_hides_them()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 7 : 3));
        OpenLevel(game, 1);
        var cells = LevelUI.lg;

        LevelUI.Hide();
        Assert.False(game.IsShown("UI/Level"));
        Assert.All(cells, c => Assert.True(c.IsAlive));
        LevelUI.Show();
        Assert.True(game.IsShown("UI/Level"));

        game.Press(Key.Escape);
        Assert.Equal(Position.menu, GameManager.curentPosition);
        Assert.False(game.IsShown("UI/Level"));
        Assert.All(cells, c => Assert.False(c.IsAlive));
        Assert.Empty(game.Find(Content).Children);

        // Marking a cell of a closed grid is harmless.
        LevelUI.AddDoneStatus(3);
        OpenLevel(game, 2);
        Assert.Equal(3, LevelUI.lg.Length);
        Assert.Equal(3, game.Find(Content).Children.Count);
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_the_grid_and_move_the_indicator()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 40 : 8));
        OpenLevel(game, 1);
        game.Frame();
        var content = game.Find(Content);
        var view = game.Find("UI/Level/Scroll");
        var handle = game.Find("UI/Level/Indicator/Handle");
        float left = content.Rect.World.x;
        float handleLeft = handle.Rect.World.x;
        Assert.True(handle.Rect.World.width < game.Find("UI/Level/Indicator").Rect.World.width);

        var start = LevelUI.lg[0].rect.World.center;
        game.Host.Drag(start, start - new Vector2(200, 0));
        game.Frame();
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.True(content.Rect.World.x <= left - 190, $"content at {content.Rect.World.x}, was {left}");
        Assert.True(handle.Rect.World.x > handleLeft);

        game.Host.Scroll(view.Rect.World.center, -50);
        game.Frame();
        var scroll = game.Get<ScrollView>("UI/Level/Scroll");
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 1);
        Assert.Equal(view.Rect.World.xMax, content.Rect.World.xMax, 1);

        game.Host.Scroll(view.Rect.World.center, 50);
        game.Frame();
        Assert.Equal(left, content.Rect.World.x, 1);
    }

    [Fact]
    public void Tapping_a_cell_opens_that_logo_on_the_answer_screen()
    {
        using var game = Game(Levels(logos: i => i == 2 ? 9 : 4));
        OpenLevel(game, 2);

        game.Host.Click(LevelUI.lg[6].gameObject);

        Assert.Equal(Position.editor, GameManager.curentPosition);
        Assert.Equal(2, GameManager.curentLevel);
        Assert.Equal(6, GameManager.curentLogo);
        Assert.True(game.IsShown("UI/Logo"));
    }

    private static void OpenLevel(Support.GameFixture game, int level)
    {
        game.Click(TilePath(level));
        Assert.Equal(Position.level, GameManager.curentPosition);
        Assert.Equal(level, GameManager.curentLevel);
        Assert.True(game.IsShown("UI/Level"));
    }

    private static UiSkin ApplyTheme(int index)
    {
        SettingsManager.skinId = index;
        var skin = SettingsManager.Skin;
        UIManager.pannelLevel.RefreshTheme(skin);
        return skin;
    }
}
