/*
 * Checks the grid of logos inside a level, from the arithmetic of its cell sizes to opening a logo
 * from it. Each test starts its own game, and OpenLevel enters a level by tapping its menu tile,
 * so the grid is reached along the player's path. Logos fill columns of four from top to bottom,
 * and all sizes follow from the canvas height, which differs from the window's height in pixels.
 * Cells live until the player goes back to the menu or a redraw replaces them; opening a logo only
 * hides them. Several tests therefore compare object identity to tell an update in place from a
 * rebuild.
 */
using Emblema.Tests.Support;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using static Emblema.Tests.Menus.MenuWorld;

namespace Emblema.Tests.Menus;

/// <summary>The logo grid: its sizes from the screen height, its cells, marking a solved logo, themes, scrolling.</summary>
public class LogoGridTests
{
    /// <summary>
    /// Parent of the cell objects. Its child count shows whether old cells were really removed,
    /// which the Cells array alone can't tell.
    /// </summary>
    private const string Content = "UI/Level/Scroll/Content";

    /// <summary>
    /// Columns are logos / 4 rounded up: 5 logos need a second column, 25 need a seventh, and 0
    /// logos give no column and a width of 0.
    /// </summary>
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
        // A 600 × 800 window has a canvas 960 tall, where a column takes a cell of 159.5 and a gap
        // of 33.6, together 193.1. Ten logos make three columns, 579.3 wide.
        using var game = Game(Levels(logos: i => i == 1 ? logos : 8), 600, 800);
        OpenLevel(game, 1);

        var content = game.Find(Content);
        Assert.Equal(193.1f * columns, content.Rect.SizeDelta.X, 3);
        Assert.Equal(logos, game.Grid.Cells.Length);
        Assert.Equal(logos, content.Children.Count);
        for (int i = 0; i < logos; i++)
            Assert.Equal(i, game.Grid.Cells[i].Index);
    }

    [Fact]
    public void On_a_canvas_960_tall_ten_logos_get_cells_of_159_5_with_gaps_of_33_6_in_a_content_579_3_wide()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 10 : 8), 600, 800);
        OpenLevel(game, 1);
        game.Frame();

        var grid = game.Get<GridLayout>(Content);
        // Worked through for 960: the gap is 960 × 0.035 = 33.6. From 816, which is 85% of the
        // height, ten units and five gaps (168) come off, and the remaining 638 shared by four
        // cells gives 159.5.
        Assert.Equal(159.5f, grid.CellSize.X, 3);
        Assert.Equal(33.6f, grid.Spacing.X, 3);
        Assert.Equal(579.3f, game.Find(Content).Rect.SizeDelta.X, 3);

        // Placed on screen: four rows from the top of the grid area, columns to the right.
        var area = game.Find(Content).Rect.World;
        var cells = game.Grid.Cells;
        var first = cells[0].Rect.World;
        Assert.Equal(159.5f, first.Width, 2);
        // The gap comes before each column, so the first cell starts 33.6 in, and the last ends
        // flush with the content's right edge: 33.6 + 2 × 193.1 + 159.5 = 579.3.
        Assert.Equal(area.X + 33.6f, first.X, 2);
        Assert.Equal(area.YMax - 33.6f, first.YMax, 2);
        // Cell 3 closes the first column and cell 4 opens the second; cell 9 falls in the third,
        // as 9 / 4 is 2 in whole numbers. Y grows upwards, so lower rows have a smaller YMax.
        Assert.Equal(first.X, cells[3].Rect.World.X, 2);
        Assert.Equal(first.YMax - 3 * 193.1f, cells[3].Rect.World.YMax, 2);
        Assert.Equal(first.X + 193.1f, cells[4].Rect.World.X, 2);
        Assert.Equal(first.X + 2 * 193.1f, cells[9].Rect.World.X, 2);
        // Four cells and five gaps fill 85% of the height less the ten units of the indicator.
        Assert.Equal(960 * 0.85f - 10, area.Height, 2);
        Assert.True(game.Find("UI/Level/Indicator").Rect.World.YMax <= area.Y);
    }

    /// <summary>
    /// On the 1280 × 720 canvas a column is 144.2 wide: 28 logos take 7 columns, 1009.4, and fit,
    /// while 60 take 15, 2163, and must scroll. On a canvas 540 wide and 960 tall, 2 columns take
    /// 386.2 and fit, but 7 take 1351.7.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 28, true)]
    [InlineData(3440, 1440, 28, true)]
    [InlineData(540, 960, 8, true)]
    [InlineData(540, 960, 28, false)]
    [InlineData(1280, 720, 60, false)]
    public void A_grid_that_fits_the_window_stands_in_its_middle_and_a_wider_one_starts_at_the_left_to_scroll(int width, int height, int logos, bool fits)
    {
        // Seven columns on a 21:9 monitor stood against the left edge with two fifths of the window empty beside them.
        using var game = Game(Levels(logos: i => i == 1 ? logos : 8), width, height);
        OpenLevel(game, 1);
        game.Frame();

        var view = game.Find("UI/Level/Scroll").Rect.World;
        var cells = game.Grid.Cells.Select(c => c.Rect.World).ToArray();
        // Measured from the cells and not from the content, whose leading gap has no counterpart
        // on the right. Centring the content alone would push the cells half a gap off the middle
        // and fail here.
        float left = cells.Min(c => c.X) - view.X, right = view.XMax - cells.Max(c => c.XMax);
        var scroll = game.Get<ScrollView>("UI/Level/Scroll");
        if (fits)
        {
            Assert.Equal(0, scroll.MaxOffset);
            Assert.True(MathF.Abs(left - right) < 0.5f, $"{left} left of the cells, {right} right of them");
        }
        else
        {
            Assert.True(scroll.MaxOffset > 0);
            // A grid that scrolls starts at offset 0, with just its leading gap between the view's
            // edge and the first cells.
            Assert.Equal(game.Get<GridLayout>(Content).Spacing.X, left, 2);
        }
    }

    /// <summary>
    /// The columns are window height, window width and expected canvas height, in that order. A
    /// tall window keeps a canvas 540 wide: 400 × 960 gives 540 × 960 / 400 = 1296.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 960)]
    [InlineData(1920, 1080, 960)]
    // Wider than 3:4: the landscape canvas, 720 tall at 16:9, taller when the window is nearer square.
    [InlineData(720, 1280, 720)]
    [InlineData(1080, 1920, 720)]
    [InlineData(1000, 1280, 1000)]
    [InlineData(960, 400, 1296)]
    public void Cell_size_and_gaps_depend_only_on_the_canvas_height(int height, int width, int canvasHeight)
    {
        using var game = Game(Levels(logos: i => i == 1 ? 3 : 40), width, height);
        Assert.Equal(canvasHeight, game.Host.Device.ScreenHeight);
        // From here on height means canvas units. CellMetrics expects those, and the window's
        // pixels would give wrong sizes.
        height = canvasHeight;
        var (cell, spacing) = LogoGrid.CellMetrics(height);
        // One column of 3 logos and ten columns of 40 must get the same cells, so the number of
        // logos has no influence on size.
        foreach (int level in new[] { 1, 2 })
        {
            OpenLevel(game, level);
            var grid = game.Get<GridLayout>(Content);
            Assert.Equal(cell, grid.CellSize.X, 3);
            Assert.Equal(spacing, grid.Spacing.X, 3);
            // OpenLevel taps a menu tile, so the grid has to be left before the next round.
            game.Press(Key.Escape);
        }
        // The formula is written out again here, so a change inside CellMetrics can't move both
        // sides of the comparison. For 720 it gives gaps of 25.2 and cells of (612 - 10 - 126) / 4
        // = 119.
        Assert.Equal(height * 0.035f, spacing, 3);
        Assert.Equal((height * 0.85f - 10 - 5 * spacing) / 4, cell, 3);
    }

    [Fact]
    public void A_resized_window_resizes_the_open_grid_to_its_new_canvas_height()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 10 : 8), 540, 960);
        OpenLevel(game, 1);
        var cells = game.Grid.Cells;

        // Narrower than 9:16, so the canvas grows to 1200 tall: spacing 42, cells (1020 − 10 − 210) / 4.
        game.Host.SetScreenSize(450, 1000);
        game.Frame();

        var grid = game.Get<GridLayout>(Content);
        Assert.Equal(200f, grid.CellSize.X, 3);
        Assert.Equal(42f, grid.Spacing.X, 3);
        // Three columns of 200 + 42.
        Assert.Equal(726f, game.Find(Content).Rect.SizeDelta.X, 3);
        // The same array after the resize: the cells were given a new size in place, not created
        // again.
        Assert.Same(cells, game.Grid.Cells);
        Assert.Equal(200f, cells[9].Rect.World.Width, 2);
    }

    [Fact]
    public void Cells_show_the_picture_and_marker_of_their_solved_state_and_a_theme_background()
    {
        var levels = Levels(logos: i => i == 1 ? 3 : 8);
        using var game = Game(levels);
        // Solved before the level is opened, so this tests the first drawing of a cell and not its
        // later marking.
        levels[1].Logos![1].Done();
        OpenLevel(game, 1);

        var skin = game.Settings.Skin;
        // The expected picture names depend on this: a dark skin uses the white variants, and
        // "Hidden" is added while a logo is unsolved.
        Assert.True(skin.IsDark);
        var cells = game.Grid.Cells;
        Assert.Equal("L1N0.whiteHidden", cells[0].Icon!.Picture!.Name);
        Assert.Equal("L1N1.white", cells[1].Icon!.Picture!.Name);
        Assert.Equal(Color.Red, cells[0].Corner!.Color);
        Assert.Equal(Color.Green, cells[1].Corner!.Color);
        foreach (var c in cells)
        {
            // The skin holds a set of backgrounds, so the test only asks that the picture comes
            // from that set, not which one a cell got.
            Assert.Contains(c.Background!.Picture!, skin.LevelLogoBackgrounds);
            Assert.Equal(skin.LevelIconBackground, c.Background.Color);
            Assert.Same(levels[1].Level!.Logos[c.Index], c.Logo);
        }
    }

    [Fact]
    public void Solving_a_logo_marks_its_cell_without_a_redraw()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 6 : 8));
        OpenLevel(game, 1);
        var cells = game.Grid.Cells;
        // Objects and backgrounds are noted beforehand. After the return they must be the same
        // ones, which a redraw would not guarantee.
        var cellObjects = cells.Select(c => c.GameObject).ToArray();
        var backgrounds = cells.Select(c => c.Background!.Picture).ToArray();

        game.Host.Click(cells[4].GameObject);
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.Equal(4, game.Session.CurrentLogo);
        Assert.False(game.IsShown("UI/Level"));
        // The logo is solved while the grid is hidden behind the answer screen, so the mark has to
        // reach cells that aren't shown. Cell 3 is checked as a neighbour that must stay unsolved.
        game.Progress.DoneLogo(new LogoRef(1, 4));

        Assert.Same(cells, game.Grid.Cells);
        Assert.Equal(Color.Green, cells[4].Corner!.Color);
        Assert.Equal("L1N4.white", cells[4].Icon!.Picture!.Name);
        Assert.Equal(Color.Red, cells[3].Corner!.Color);
        Assert.Equal("L1N3.whiteHidden", cells[3].Icon!.Picture!.Name);

        game.Press(Key.Escape);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.True(game.IsShown("UI/Level"));
        Assert.All(cellObjects, o => Assert.True(o.IsAlive));
        Assert.Equal(backgrounds, game.Grid.Cells.Select(c => c.Background!.Picture).ToArray());
    }

    [Fact]
    public void A_theme_change_on_the_grid_redraws_it_at_once_in_the_other_picture_variant()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 5 : 8));
        OpenLevel(game, 1);
        var before = game.Grid.Cells;

        var light = ApplyTheme(game, 1);

        // With the grid on screen the theme can't wait: a new array is built and the old cells are
        // destroyed. Had they been left behind, the content would hold ten children and not five.
        Assert.NotSame(before, game.Grid.Cells);
        Assert.All(before, c => Assert.False(c.IsAlive));
        Assert.Equal(5, game.Find(Content).Children.Count);
        Assert.Equal("L1N0.darkHidden", game.Grid.Cells[0].Icon!.Picture!.Name);
        Assert.All(game.Grid.Cells, c => Assert.Same(light.LevelLogoBackgrounds[0], c.Background!.Picture));
        Assert.Equal(light.SetElementsColor, game.Get<Image>("UI/Level/Indicator/Handle").Color);
        Assert.Equal(light.LevelIconBackground, game.Get<Image>("UI/Level/Indicator").Color);
        // The flag stands for a redraw still owed, and here it has been done already.
        Assert.False(game.Grid.IsNewSkin);
    }

    [Fact]
    public void A_theme_change_on_the_answer_screen_is_taken_up_when_the_player_returns_to_the_grid()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 5 : 8));
        OpenLevel(game, 1);
        game.Host.Click(game.Grid.Cells[2].GameObject);
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        var before = game.Grid.Cells;

        ApplyTheme(game, 1);
        // The grid is hidden, so the change is only noted in IsNewSkin. The old cells and their
        // white pictures stay until Escape brings the player back and the redraw takes place.
        Assert.True(game.Grid.IsNewSkin);
        Assert.Same(before, game.Grid.Cells);
        Assert.Equal("L1N0.whiteHidden", before[0].Icon!.Picture!.Name);

        game.Press(Key.Escape);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.NotSame(before, game.Grid.Cells);
        Assert.Equal("L1N0.darkHidden", game.Grid.Cells[0].Icon!.Picture!.Name);
        Assert.Equal(5, game.Find(Content).Children.Count);
    }

    [Fact]
    public void A_theme_change_on_the_menu_only_recolours_the_scroll_indicator()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 5 : 8));
        OpenLevel(game, 1);
        game.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.Empty(game.Find(Content).Children);
        // The skin before the change, kept for the last check. Without a difference between the
        // two handle colours, the test would pass even if nothing were recoloured.
        var skin = game.Settings.Skin;

        var light = ApplyTheme(game, 1);

        Assert.False(game.IsShown("UI/Level"));
        Assert.Empty(game.Find(Content).Children);
        // No cells exist on the menu and the next level opened draws its own, so no redraw is left
        // pending.
        Assert.False(game.Grid.IsNewSkin);
        Assert.Equal(light.SetElementsColor, game.Get<Image>("UI/Level/Indicator/Handle").Color);
        Assert.NotEqual(skin.SetElementsColor, light.SetElementsColor);
    }

    [Fact]
    public void Leaving_to_the_menu_destroys_the_cells_and_opening_a_logo_only_hides_them()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 7 : 3));
        OpenLevel(game, 1);
        var cells = game.Grid.Cells;

        // Hide and Show only switch visibility. It's the step back to the menu that destroys the
        // cells.
        game.Grid.Hide();
        Assert.False(game.IsShown("UI/Level"));
        Assert.All(cells, c => Assert.True(c.IsAlive));
        game.Grid.Show();
        Assert.True(game.IsShown("UI/Level"));

        game.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.False(game.IsShown("UI/Level"));
        Assert.All(cells, c => Assert.False(c.IsAlive));
        Assert.Empty(game.Find(Content).Children);

        // Marking a cell of a closed grid is harmless.
        game.Grid.AddDoneStatus(3);
        OpenLevel(game, 2);
        // Level 2 has three logos, so any of level 1's seven cells left behind would show up in
        // these counts.
        Assert.Equal(3, game.Grid.Cells.Length);
        Assert.Equal(3, game.Find(Content).Children.Count);
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_the_grid_move_the_indicator_and_come_to_rest_on_whole_columns()
    {
        using var game = Game(Levels(logos: i => i == 1 ? 40 : 8));
        OpenLevel(game, 1);
        game.Frame();
        var content = game.Find(Content);
        var view = game.Find("UI/Level/Scroll");
        var handle = game.Find("UI/Level/Indicator/Handle");
        var scroll = game.Get<ScrollView>("UI/Level/Scroll");
        // Sizes for a canvas 960 tall, so a column is 159.5 + 33.6 = 193.1 and the 40 logos make
        // ten of them, 1931 wide.
        var (cell, spacing) = LogoGrid.CellMetrics(960);
        float column = cell + spacing;
        float left = content.Rect.World.X;
        float handleLeft = handle.Rect.World.X;
        // The handle is shorter than its track because only part of the content fits the view.
        Assert.True(handle.Rect.World.Width < game.Find("UI/Level/Indicator").Rect.World.Width);

        // A drag of 1.3 columns, let go gently: the grid glides onto a whole column, never stopping between two.
        var start = game.Grid.Cells[0].Rect.World.Center;
        game.Host.Drag(start, start - new Vector2(column * 1.3f, 0), steps: 40);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        game.FramesUntil(() => !scroll.IsSnapping, limit: 60);
        float rest = scroll.Offset;
        Assert.True(rest >= column, $"offset {rest} after a drag of {column * 1.3f}");
        // The offset in columns less its nearest whole number is 0 only at a column's edge: 386.2
        // / 193.1 is exactly 2, whereas 251 / 193.1 would leave 0.3.
        Assert.Equal(0f, Columns(rest, column) - MathF.Round(Columns(rest, column)), 3);
        // The content moves left by exactly the offset, while the handle moves right.
        Assert.Equal(left - rest, content.Rect.World.X, 1);
        Assert.True(handle.Rect.World.X > handleLeft);

        // One notch of the wheel is one column, reached frame by frame at 60 fps within half a second.
        game.Host.Scroll(view.Rect.World.Center, -1);
        float previous = scroll.Offset;
        // Stops after 30 frames, half a second, or as soon as the glide ends. A glide that takes
        // longer leaves IsSnapping true and fails the check after the loop.
        for (int frame = 0; frame < 30 && scroll.IsSnapping; frame++)
        {
            game.Frame();
            Assert.True(scroll.Offset >= previous, "the glide went back");
            previous = scroll.Offset;
        }
        Assert.False(scroll.IsSnapping);
        Assert.Equal(rest + column, scroll.Offset, 2);

        // Many notches at once run to the far end, and back to the start.
        game.Host.Scroll(view.Rect.World.Center, -50);
        game.FramesUntil(() => !scroll.IsSnapping, limit: 120);
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 1);
        Assert.Equal(view.Rect.World.XMax, content.Rect.World.XMax, 1);
        game.Host.Scroll(view.Rect.World.Center, 50);
        game.FramesUntil(() => !scroll.IsSnapping, limit: 120);
        Assert.Equal(left, content.Rect.World.X, 1);
    }

    /// <summary>
    /// An offset counted in columns, so that whole numbers mean column edges.
    /// </summary>
    private static float Columns(float offset, float column) => offset / column;

    [Fact]
    public void Markers_show_a_tick_or_a_cross_beside_the_picture_and_solving_turns_the_cross_into_a_tick()
    {
        using var game = Game(Levels(logos: i => i == 2 ? 5 : 4));
        // Only logo 1 is solved beforehand, which gives one tick among four crosses on the first
        // drawing.
        game.Session.Levels[2].Logos![1].IsDone = true;
        OpenLevel(game, 2);
        game.Frame();

        for (int i = 0; i < 5; i++)
        {
            var cell = game.Grid.Cells[i];
            bool done = i == 1;
            Assert.Equal(done ? Color.Green : Color.Red, cell.Corner!.Color);
            Assert.Equal(done ? "check" : "close", cell.Mark!.Picture!.Name);
            // The marker lies outside the picture's area, so a flag's corner stays in view.
            var marker = cell.Corner.Rect.World;
            var picture = cell.Icon!.Rect.World;
            // With Y growing upwards, the marker's centre lies beyond the picture's top right
            // corner, yet it must still fall inside the cell.
            Assert.True(marker.Center.X > picture.XMax && marker.Center.Y > picture.YMax, $"marker {marker} picture {picture}");
            Assert.True(cell.Rect.World.Contains(marker.Center));
        }

        game.Grid.AddDoneStatus(3);
        Assert.Equal("check", game.Grid.Cells[3].Mark!.Picture!.Name);
        Assert.Equal(Color.Green, game.Grid.Cells[3].Corner!.Color);
    }

    [Fact]
    public void The_ranked_level_explains_why_it_is_empty_instead_of_showing_a_blank_scroll_area()
    {
        using var game = Game(Levels());
        // The ranked tile is alone on page 2, and tiles on a page out of view take no taps, so the
        // page is turned first, without a glide to wait for.
        game.Menu.Pages!.GoTo(2, animate: false);
        game.Frame();
        game.Click(TilePath(0));
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        game.Frame();

        Assert.Empty(game.Grid.Cells);
        Assert.True(game.IsShown("UI/Level/Empty"));
        Assert.False(game.IsShown("UI/Level/Indicator"));
        Assert.Equal(game.Settings.Language.MenuRankedEmpty, game.Text("UI/Level/Empty/Text"));
        Assert.StartsWith("Ranked play needs an online server", game.Text("UI/Level/Empty/Text"), StringComparison.Ordinal);

        // In another language the line follows at once; a level with logos shows its grid and no notice.
        game.Settings.SetLanguage("de");
        // No frame is run between the change of language and this check, and the notice is still
        // open, so its text has to be replaced in place.
        Assert.StartsWith("Das Ranglistenspiel", game.Text("UI/Level/Empty/Text"), StringComparison.Ordinal);
        game.Host.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        // The menu comes back on page 2, where it was left, so tile 1 needs page 0 in view before
        // it can be tapped.
        game.Menu.Pages!.GoTo(0, animate: false);
        game.Frame();
        game.Click(TilePath(1));
        Assert.Equal(1, game.Session.CurrentLevel);
        game.Frame();
        Assert.False(game.IsShown("UI/Level/Empty"));
        Assert.True(game.IsShown("UI/Level/Indicator"));
    }

    [Fact]
    public void Tapping_a_cell_opens_that_logo_on_the_answer_screen()
    {
        // Nine logos put index 6 in the second column, so the test would notice a cell that passed
        // on its row and not its index.
        using var game = Game(Levels(logos: i => i == 2 ? 9 : 4));
        OpenLevel(game, 2);

        game.Host.Click(game.Grid.Cells[6].GameObject);

        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.Equal(2, game.Session.CurrentLevel);
        Assert.Equal(6, game.Session.CurrentLogo);
        Assert.True(game.IsShown("UI/Logo"));
    }

    /// <summary>
    /// Needs the menu on screen with the level's tile on the page in view, otherwise the tap opens
    /// nothing. The checks make such a failure show up here and not later in the calling test.
    /// </summary>
    private static void OpenLevel(Support.GameFixture game, int level)
    {
        game.Click(TilePath(level));
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Equal(level, game.Session.CurrentLevel);
        Assert.True(game.IsShown("UI/Level"));
    }

    /// <summary>
    /// SkinId has to be set before Skin is read, or the grid would be handed the old theme. The new
    /// skin is returned so that callers can compare colours and pictures with it.
    /// </summary>
    private static UiSkin ApplyTheme(GameFixture game, int index)
    {
        game.Settings.SkinId = index;
        var skin = game.Settings.Skin;
        game.Grid.RefreshTheme(skin);
        return skin;
    }
}
