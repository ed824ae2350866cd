using Emblema.Answer;
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

/// <summary>
/// A press counts only on the screen where it began. Double clicks, a held button and held keys reach only the
/// screen they started on: each opens one screen and buys or types nothing on the one it opened.
/// </summary>
public sealed class ClickThroughTests
{
    private const string FirstTile = "UI/Menu/Pages/Page0/Tile1";

    // Frames between the two clicks of a double click: 0 puts both in one frame's events; 18 is 300 ms at 60 Hz.
    public static TheoryData<string, int> DoubleClicks()
    {
        var cases = new TheoryData<string, int>();
        foreach (var target in new[] { "tile", "cell", "cell over a tool" })
        {
            foreach (int gap in new[] { 0, 1, 3, 9, 18 })
                cases.Add(target, gap);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(DoubleClicks))]
    public void A_double_click_opens_one_screen_and_does_nothing_on_it(string target, int gapFrames)
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        var toolSpot = ToolSpot(game);
        int money = game.Session.Money;

        if (target == "tile")
        {
            DoubleClick(game, Centre(game, game.Find(FirstTile)), gapFrames);
            Assert.Equal((Position.Level, 1, -1), (game.Session.CurrentPosition, game.Session.CurrentLevel, game.Session.CurrentLogo));
        }
        else
        {
            game.Click(FirstTile);
            var at = target == "cell" ? Centre(game, game.Grid.Cells[0].GameObject) : toolSpot;
            var cell = CellAt(game, at);
            DoubleClick(game, at, gapFrames);
            Assert.Equal((Position.Answer, cell), (game.Session.CurrentPosition, game.Session.CurrentLogo));
            Assert.All(game.Answer.VisualChars, slot => Assert.True(slot.Content == AnswerRules.Empty || slot.IsDone));
            var record = game.Session.Levels[1].Logos![cell];
            Assert.False(record.UsedRevealEnds || record.UsedRemoveMistakes || record.UsedTrimKeyboard || record.IsDone);
        }
        Assert.Equal(money, game.Session.Money);
        Assert.False(game.IsShown("UI/Settings"));
    }

    // The question stands where the reset button was: its confirming button lies under the button's lower right.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(18)]
    public void A_double_click_on_reset_progress_asks_and_does_not_answer(int gapFrames)
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        game.Progress.DoneLogo(new LogoRef(1, 0));
        int money = game.Session.Money;
        game.Click("UI/Global/Bar/Settings");
        game.Engine.Layout();
        var ask = game.Find("UI/Settings/Rows/Reset/Reset").Rect.World;
        var yes = game.Find("UI/Settings/Rows/Reset/Yes").Rect;
        yes.Owner.SetActive(true);
        game.Engine.Layout();
        var yesRect = yes.World;
        yes.Owner.SetActive(false);
        var at = new Vector2((MathF.Max(ask.X, yesRect.X) + MathF.Min(ask.XMax, yesRect.XMax)) / 2,
            (MathF.Max(ask.Y, yesRect.Y) + MathF.Min(ask.YMax, yesRect.YMax)) / 2);
        Assert.True(ask.Contains(at) && yesRect.Contains(at), "the reset button and its Yes no longer overlap");
        game.Frame();

        DoubleClick(game, at, gapFrames);

        Assert.True(game.IsShown("UI/Settings/Rows/Reset/Yes"));
        Assert.Equal((money, 1), (game.Session.Money, game.Session.Points));
    }

    [Fact]
    public void A_triple_click_on_a_tile_still_opens_only_the_level()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        var at = Centre(game, game.Find(FirstTile));
        var input = game.Engine.Input;
        for (int click = 1; click <= 3; click++)
        {
            input.ChangeButton(at, true, click);
            input.ChangeButton(at, false);
            game.Frames(2);
        }
        Assert.Equal((Position.Level, -1), (game.Session.CurrentPosition, game.Session.CurrentLogo));
    }

    [Fact]
    public void A_press_held_while_the_screen_changes_clicks_nothing_when_let_go()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        game.Click(FirstTile);
        var at = Centre(game, game.Grid.Cells[0].GameObject);
        var input = game.Engine.Input;
        input.ChangeButton(at, true);
        game.Frame();
        // The help page covers the grid while the button is down, and is gone again before it is let go.
        game.Help.Draw();
        game.Frame();
        Assert.True(game.IsShown("UI/Help"));
        game.Help.Close();
        game.Frame();
        input.ChangeButton(at, false);
        game.Frames(2);
        Assert.Equal((Position.Level, -1), (game.Session.CurrentPosition, game.Session.CurrentLogo));

        // The next click, begun on this screen, is the player's own.
        input.ChangeButton(at, true);
        input.ChangeButton(at, false);
        game.Frames(2);
        Assert.Equal((Position.Answer, 0), (game.Session.CurrentPosition, game.Session.CurrentLogo));
    }

    [Fact]
    public void A_held_Enter_opens_one_screen_while_a_held_arrow_keeps_moving()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        var input = game.Engine.Input;
        game.Press(Key.Tab);
        while (game.Engine.Focus.Current?.GameObject != game.Find(FirstTile))
            game.Press(Key.Tab);
        game.Press(Key.Enter);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        game.Press(Key.Down);
        var focused = game.Engine.Focus.Current;
        for (int i = 0; i < 10; i++)
        {
            input.PressKey(Key.Enter, repeat: true);
            game.Frame();
        }
        Assert.Equal((Position.Level, -1), (game.Session.CurrentPosition, game.Session.CurrentLogo));
        input.PressKey(Key.Down, repeat: true);
        game.Frame();
        Assert.NotSame(focused, game.Engine.Focus.Current);
    }

    // A double click at a canvas point: both clicks in one frame's events, or gapFrames frames apart; the second press
    // carries the click count the system gives a double click.
    private static void DoubleClick(GameFixture game, Vector2 at, int gapFrames)
    {
        var input = game.Engine.Input;
        input.ChangeButton(at, true);
        input.ChangeButton(at, false);
        if (gapFrames > 0)
            game.Frames(gapFrames);
        input.ChangeButton(at, true, clicks: 2);
        input.ChangeButton(at, false);
        game.Frames(3);
    }

    private static Vector2 Centre(GameFixture game, SceneObject o)
    {
        game.Engine.Layout();
        return o.Rect.World.Center;
    }

    // A point where a hint tool stands on the answer screen and a grid cell on the grid (found by opening a logo and
    // going back): the second click of a double click on that cell would land on the tool.
    private static Vector2 ToolSpot(GameFixture game)
    {
        game.Navigation.SelectLevel(1);
        game.Frame();
        game.Engine.Layout();
        var cells = game.Grid.Cells.Select(c => c.Rect.World).ToList();
        game.Navigation.OpenLogo(0);
        game.Frame();
        game.Engine.Layout();
        var tools = new[] { game.Answer.ToolFor(HintTool.RevealEnds), game.Answer.ToolFor(HintTool.RevealAnswer), game.Answer.ToolFor(HintTool.RemoveMistakes), game.Answer.ToolFor(HintTool.TrimKeyboard) }
            .Select(t => t!.Button!.Rect.World).ToList();
        game.Press(Key.Escape);
        game.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        foreach (var tool in tools)
        {
            foreach (var cell in cells)
            {
                float x0 = MathF.Max(tool.X, cell.X), x1 = MathF.Min(tool.XMax, cell.XMax);
                float y0 = MathF.Max(tool.Y, cell.Y), y1 = MathF.Min(tool.YMax, cell.YMax);
                if (x1 - x0 > 4 && y1 - y0 > 4)
                    return new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            }
        }
        throw new InvalidOperationException("no tool overlaps a grid cell");
    }

    private static int CellAt(GameFixture game, Vector2 at)
    {
        for (var hit = game.Engine.HitTest(at); hit is not null; hit = hit.Parent)
        {
            int index = Array.FindIndex(game.Grid.Cells, c => c.GameObject == hit);
            if (index >= 0)
                return index;
        }
        throw new InvalidOperationException($"no grid cell at {at}");
    }
}
