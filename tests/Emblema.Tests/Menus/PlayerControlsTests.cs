using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

/// <summary>
/// The controls as a desktop player uses them: arrows that move to the nearest tile and turn the page only at its
/// edge, page dots that turn pages, no Tab stop on the counter, a focused cell scrolled fully into view, the focus
/// back on what opened an overlay, and sideways scrolling on the grid and the menu.
/// </summary>
public sealed class PlayerControlsTests
{
    private const string Pages = "UI/Menu/Pages/";
    private const string PagesView = "UI/Menu/Pages";
    private const string Counter = "UI/Global/Bar/Counter";

    private static GameFixture Game() => new(new GameOptions { Preferences = new Dictionary<string, object> { ["t2"] = 1 } });

    private static SceneObject? Focused(GameFixture game) => game.Engine.Focus.Visible ? game.Engine.Focus.Current?.GameObject : null;

    // The level tile the focus is on: the tile itself, or its lock overlay's button for a locked level.
    private static SceneObject? FocusedTile(GameFixture game)
    {
        for (var o = Focused(game); o is not null; o = o.Parent)
        {
            if (o.Name.StartsWith("Tile", StringComparison.Ordinal))
                return o;
        }
        return null;
    }

    [Fact]
    public void Arrows_on_the_menu_move_to_the_nearest_tile_and_turn_the_page_only_at_its_edge()
    {
        using var game = Game();
        game.Press(Key.Right);
        Assert.Equal(0, game.Menu.Pages!.CurrentPage);
        Assert.Same(game.Find(Pages + "Page0/Tile1"), FocusedTile(game));

        // Tiles two a row: right, then down to the one below it, then left to its neighbour.
        (Key Key, string Tile)[] moves = [(Key.Right, "Tile2"), (Key.Down, "Tile4"), (Key.Left, "Tile3"), (Key.Down, "Tile5"), (Key.Up, "Tile3")];
        foreach (var (key, tile) in moves)
        {
            game.Press(key);
            Assert.Same(game.Find(Pages + "Page0/" + tile), FocusedTile(game));
            Assert.Equal(0, game.Menu.Pages.CurrentPage);
        }

        game.Press(Key.Right);
        game.Press(Key.Right);
        Assert.Equal(1, game.Menu.Pages.CurrentPage);
        game.FramesUntil(() => FocusedTile(game)?.Parent?.Name == "Page1");
    }

    [Fact]
    public void A_page_dot_turns_to_its_page_and_the_counter_is_no_tab_stop()
    {
        using var game = Game();
        foreach (int page in new[] { 2, 1, 0 })
        {
            game.Click($"UI/Menu/Dots/Dot{page}");
            Assert.Equal(page, game.Menu.Pages!.CurrentPage);
        }

        var stops = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            game.Press(Key.Tab);
            stops.Add(Focused(game)!);
        }
        Assert.Contains(game.Find("UI/Menu/Dots/Dot1"), stops);
        Assert.Contains(game.Find("UI/Global/Bar/Settings"), stops);
        Assert.DoesNotContain(game.Find(Counter), stops);
    }

    [Fact]
    public void A_focused_grid_cell_is_scrolled_fully_into_view_ring_and_all()
    {
        using var game = Game();
        game.Click(Pages + "Page0/Tile1");
        var scroll = game.Find("UI/Level/Scroll").GetComponent<ScrollView>()!;
        game.Press(Key.Right);
        int reached = 0;
        for (int i = 0; i < 12; i++)
        {
            game.Press(Key.Right);
            game.FramesUntil(() => !scroll.IsSnapping);
            game.Engine.Layout();
            var cell = Focused(game)!.Rect.World;
            var view = scroll.Rect.World;
            Assert.True(cell.X >= view.X - 0.5f && cell.XMax <= view.XMax + 0.5f, $"cell {cell} outside the view {view}");
            reached = Math.Max(reached, Array.FindIndex(game.Grid.Cells, c => c.GameObject == Focused(game)));
        }
        Assert.True(scroll.Offset > 0, "the grid never scrolled");
        Assert.True(reached >= 8, $"the arrows got only to cell {reached}");
    }

    [Theory]
    [InlineData("UI/Global/Bar/Settings")]
    [InlineData("UI/Global/Bar/Help")]
    public void Closing_an_overlay_gives_the_focus_back_to_what_opened_it(string opener)
    {
        using var game = Game();
        while (Focused(game) != game.Find(opener))
            game.Press(Key.Tab);
        game.Press(Key.Enter);
        Assert.True(game.IsShown("UI/Settings") || game.IsShown("UI/Help"));
        game.Press(Key.Tab);
        Assert.NotSame(game.Find(opener), Focused(game));

        game.Press(Key.Escape);

        Assert.False(game.IsShown("UI/Settings") || game.IsShown("UI/Help"));
        Assert.Same(game.Find(opener), Focused(game));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_screen_entered_starts_on_its_first_control_and_the_way_back_returns_to_what_opened_it(int width, int height)
    {
        // As a pad plays it (the keyboard's keys are reached by the arrows then): the ring used to stay at the spot
        // where it was, on whatever control of the new screen lay nearest (the grid's second cell, under the tile).
        using var game = new GameFixture(new GameOptions { Width = width, Height = height, Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        void Pad(Key key)
        {
            game.Engine.Input.PadInUse = true;
            game.Press(key);
        }
        Pad(Key.Right);
        var tile = game.Find(Pages + "Page0/Tile1");
        Assert.Same(tile, Focused(game));
        Pad(Key.Enter);
        game.Frame();
        Assert.Same(game.Grid.Cells[0].GameObject, Focused(game));

        Pad(Key.Right);
        Pad(Key.Down);
        var cell = Focused(game)!;
        Assert.NotSame(game.Grid.Cells[0].GameObject, cell);
        Pad(Key.Enter);
        game.Frame();
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.Equal("q", Focused(game)?.Name);

        Pad(Key.Escape);
        game.Frame();
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Same(cell, Focused(game));
        Pad(Key.Escape);
        game.Frame();
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.Same(tile, Focused(game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_opened_from_the_keyboard_focuses_nothing_that_costs_coins_and_going_back_focuses_what_opened_it(bool solve)
    {
        using var game = Game();
        game.Press(Key.Right);
        var tile = Focused(game);
        game.Press(Key.Enter);
        game.Frames(2);
        game.Press(Key.Right);
        game.Press(Key.Right);
        game.Press(Key.Down);
        var cell = Focused(game);
        Assert.Equal("LogoCell", cell?.Name);
        int coins = game.Session.Money;

        game.Press(Key.Enter);
        game.Frames(2);
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.False(Focused(game) is { } f && f.Path.Contains("/Tools/", StringComparison.Ordinal), $"focus on {Focused(game)?.Path}");
        // A second Enter, as to confirm, buys nothing.
        game.Press(Key.Enter);
        game.Frames(2);
        Assert.Equal(coins, game.Session.Money);

        if (solve)
            game.Type(game.Answer.Rules.Answer.ToLowerInvariant());
        else
            game.Press(Key.Escape);
        game.FramesUntil(() => game.Session.CurrentPosition == Position.Level);
        game.Frames(2);
        // Typing hid the ring; the next navigation key shows it on the cell that was opened.
        game.Press(solve ? Key.Right : Key.Tab);
        Assert.Same(cell, Focused(game));
        game.Press(Key.Escape);
        game.Frames(2);
        Assert.Same(tile, Focused(game));
    }

    [Fact]
    public void After_Escape_closes_the_tutorial_the_focus_is_not_left_on_the_top_bar()
    {
        using var game = new GameFixture();
        game.Click(Pages + "Page0/Tile1");
        game.Press(Key.Right);
        game.Press(Key.Enter);
        Assert.Equal(HelpStatus.Tutorial, game.Session.HelpStatus);
        game.Press(Key.Tab);

        game.Press(Key.Escape);

        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.False(Focused(game) is { } f && f.Path.StartsWith("Root/UI/Global", StringComparison.Ordinal), $"focus on {Focused(game)?.Path}");
    }

    [Fact]
    public void Sideways_scrolling_turns_a_menu_page_a_swipe_and_moves_the_grid()
    {
        using var game = Game();
        game.Engine.Layout();
        game.Engine.Input.PointerPosition = game.Find(Pages + "Page0/Tile1").Rect.World.Center;
        // A touchpad's small steps add up to a page turn.
        for (int i = 0; i < 3; i++)
        {
            game.Engine.Input.WheelSideways = 0.4f;
            game.Frame();
        }
        Assert.Equal(1, game.Menu.Pages!.CurrentPage);
        game.Frames(30);
        game.Engine.Input.WheelSideways = -1;
        game.Frame();
        Assert.Equal(0, game.Menu.Pages.CurrentPage);

        game.Frames(60);
        game.Click(Pages + "Page0/Tile1");
        var scroll = game.Find("UI/Level/Scroll").GetComponent<ScrollView>()!;
        game.Engine.Layout();
        game.Engine.Input.PointerPosition = game.Grid.Cells[0].Rect.World.Center;
        game.Engine.Input.WheelSideways = 1;
        game.Frame();
        game.FramesUntil(() => !scroll.IsSnapping);
        Assert.True(scroll.Offset > 0);
    }
}
