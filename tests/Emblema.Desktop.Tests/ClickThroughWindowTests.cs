using System.Globalization;

namespace Emblema.Tests.Desktop;

/// <summary>
/// Real X input that begins on one screen never acts on the screen it opens: xdotool's double clicks at gaps from 0 to
/// 300 ms on a level tile, on a grid cell and on the grid cell that lies where a hint tool stands on the answer screen
/// each open one screen and buy or type nothing. And the tutorial, left by Skip (mouse only) or Escape (keyboard
/// only) on the first logo, never opens by itself again, through a relaunch too.
/// </summary>
[Trait("Build", "Native")]
public sealed class ClickThroughWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string UI = "Root/UI/";
    private const string Counter = UI + "Global/Bar/Counter/Value";
    private const string BarBack = UI + "Global/Bar/Back";
    private const string Tile1 = UI + "Menu/Pages/Page0/Tile1";
    private const string Cell = UI + "Level/Scroll/Content/LogoCell";
    private const string Slot = UI + "Logo/Chars/Slot";
    private const string Tools = UI + "Logo/LogoArea/Tools/";
    private const string Keys = UI + "Logo/Keyboard/";
    private const string Tutorial = UI + "Tutorial";

    private static readonly string[] ToolNames = ["FirstAndLast", "Answer", "ErrorHunter", "KeyboardKiller"];

    private readonly string work = Directory.CreateTempSubdirectory("emblema-clicks-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void Double_clicks_at_any_gap_open_one_screen_and_buy_nothing()
    {
        var data = Path.Combine(work, "data");
        using (var log = new FileLog(null, echoToStderr: false))
        {
            var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
            prefs.SetInt("t2", 1);
            prefs.Flush();
        }
        using var game = RunningGame.Start(display, dataFolder: data);
        game.WaitForText(Counter, "25");
        var toolSpot = ToolSpot(game);

        foreach (int gap in new[] { 0, 30, 100, 200, 300 })
        {
            var tile = game.Find(Tile1).Rect;
            DoubleClick(game, tile.CenterX, tile.CenterY, gap);
            var tree = Settled(game);
            Assert.True(tree.Any(o => o.Path == Cell), $"gap {gap} ms on the tile: no grid");
            Assert.False(tree.Any(o => o.Path == Slot), $"gap {gap} ms on the tile: a logo opened too");

            foreach (var (what, spot) in new[] { ("a cell", Centre(Cells(game)[0].Rect)), ("the cell over a tool", toolSpot) })
            {
                DoubleClick(game, spot.X, spot.Y, gap);
                tree = Settled(game);
                Assert.True(tree.Any(o => o.Path == Slot), $"gap {gap} ms on {what}: no answer screen");
                Assert.Equal("25", tree.Single(o => o.Path == Counter).Text);
                Assert.True(Typed(tree).Trim().Length == 0, $"gap {gap} ms on {what}: \"{Typed(tree)}\" typed");
                Assert.DoesNotContain(tree, o => o.Path.StartsWith(Tutorial, StringComparison.Ordinal));
                game.Key("Escape");
                game.WaitFor(game.Tree, t => t.Any(o => o.Path == Cell), "back on the grid");
            }
            game.Key("Escape");
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tile1), "back on the menu");
        }
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_mouse_player_skips_the_tutorial_on_the_first_logo_and_never_sees_it_again()
    {
        var data = Path.Combine(work, "data");
        var answer = StoredProgress.FirstLevelAnswers[0].ToLowerInvariant();
        using (var game = RunningGame.Start(display, dataFolder: data))
        {
            game.WaitForText(Counter, "25");
            game.Click(Tile1);
            OpenLogo(game, 0);
            game.WaitForText(Tutorial + "/Skip/Label", "Skip");
            game.Click(Tutorial + "/Skip");
            NoTutorial(game, "after Skip");

            // The answer on the on-screen keys; the solved logo goes back to the grid by itself.
            var keys = game.Tree().Where(o => o.Path.StartsWith(Keys + "Row", StringComparison.Ordinal) && o.Path.Count(c => c == '/') == 5).ToList();
            int typed = 0;
            foreach (char c in answer.Where(char.IsAsciiLetter))
            {
                var key = keys.Single(k => k.Path.EndsWith("/" + c, StringComparison.Ordinal)).Rect;
                game.ClickAt(key.CenterX, key.CenterY);
                typed++;
                // Each key lands before the next is clicked, as a player's do; the last one solves the logo and leaves.
                game.WaitFor(game.Tree, t => Typed(t).Count(char.IsLetter) >= typed || !t.Any(o => o.Path == Slot), $"letter {typed} typed");
            }
            game.WaitForText(Counter, "26");
            game.WaitFor(game.Tree, t => !t.Any(o => o.Path == Slot) && t.Any(o => o.Path == Cell), "back on the grid");

            OpenLogo(game, 1);
            NoTutorial(game, "on the second logo");
            ClickBack(game);
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Cell) && !t.Any(o => o.Path == Slot), "back on the grid");
            ClickBack(game);
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tile1), "back on the menu");
            ClickBack(game);
            Assert.Equal(0, game.WaitForExit());
        }
        using (var again = RunningGame.Start(display, dataFolder: data))
        {
            again.WaitForText(Counter, "26");
            again.Click(Tile1);
            OpenLogo(again, 2);
            NoTutorial(again, "after a relaunch");
            Assert.Equal(0, again.Quit());
        }
    }

    [Fact]
    public void A_keyboard_player_leaves_the_tutorial_with_Escape_on_the_first_logo_and_never_sees_it_again()
    {
        var data = Path.Combine(work, "data");
        using (var game = RunningGame.Start(display, dataFolder: data))
        {
            game.WaitForText(Counter, "25");
            FocusAndPress(game, o => o.Path == Tile1);
            var cells = Cells(game);
            var opened = FocusAndPress(game, o => o.Path == Cell);
            var answer = StoredProgress.FirstLevelAnswers[cells.FindIndex(c => c.Rect == opened.Rect)].ToLowerInvariant();
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tutorial + "/Skip"), "the tutorial");
            game.Key("Escape");
            NoTutorial(game, "after Escape");

            game.Type(answer);
            game.WaitForText(Counter, "26");
            game.WaitFor(game.Tree, t => !t.Any(o => o.Path == Slot) && t.Any(o => o.Path == Cell), "back on the grid");
            // Arrows until the ring rests on another cell (the first shows it on the solved one); Enter opens that
            // logo, and Enter again, as to confirm, buys no hint tool.
            VisibleObject? ring = null;
            for (int i = 0; i < 3 && (ring is null || ring.Rect == opened.Rect); i++)
            {
                var before = ring?.Rect;
                game.Key("Right");
                ring = game.WaitFor(() => game.Tree().FirstOrDefault(o => o.Focused && o.Path == Cell), r => r is not null && r.Rect != before, "the ring to move");
            }
            Assert.NotEqual(opened.Rect, ring!.Rect);
            game.Key("Return");
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Slot), "the answer screen");
            NoTutorial(game, "on the next logo");
            game.Key("Return");
            game.WaitFrames(10);
            Assert.Equal("26", game.Tree().Single(o => o.Path == Counter).Text);
            // Escape from the answer screen to the grid, to the menu, and out of the game.
            game.Key("Escape");
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Cell) && !t.Any(o => o.Path == Slot), "back on the grid");
            game.Key("Escape");
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tile1), "back on the menu");
            game.Key("Escape");
            Assert.Equal(0, game.WaitForExit());
        }
        using (var again = RunningGame.Start(display, dataFolder: data))
        {
            again.WaitForText(Counter, "26");
            FocusAndPress(again, o => o.Path == Tile1);
            again.WaitFor(again.Tree, t => t.Any(o => o.Path == Cell), "the grid");
            FocusAndPress(again, o => o.Path == Cell);
            again.WaitFor(again.Tree, t => t.Any(o => o.Path == Slot), "the answer screen");
            NoTutorial(again, "after a relaunch");
            Assert.Equal(0, again.Quit());
        }
    }

    // The top bar's Back, as a player clicks it once a screen: after the system's double-click time (500 ms), or the
    // second click would be the rest of a double click begun on the screen before, which the game ignores. The wait
    // is the point: a click is part of a double click by the time between them alone.
    private static void ClickBack(RunningGame game)
    {
        Thread.Sleep(600);
        game.Click(BarBack);
    }

    // xdotool's own double click: two press-and-release pairs sent back to back, the given milliseconds apart.
    private static void DoubleClick(RunningGame game, int x, int y, int gapMs) =>
        game.XDo("mousemove", "--window", game.WindowId, Str(x), Str(y), "click", "--repeat", "2", "--delay", Str(gapMs), "1");

    // The tree once the game has stepped well past both clicks (30 frames are half a second at the most).
    private static IReadOnlyList<VisibleObject> Settled(RunningGame game)
    {
        game.WaitFrames(30);
        return game.Tree();
    }

    private static List<VisibleObject> Cells(RunningGame game) =>
        game.WaitFor(() => game.Tree().Where(o => o.Path == Cell).ToList(), c => c.Count > 0, "the grid");

    // A point inside both a hint tool (as the answer screen shows it) and a grid cell: a double click on that cell
    // would put its second click on the tool.
    private static (int X, int Y) ToolSpot(RunningGame game)
    {
        game.Click(Tile1);
        var cells = Cells(game).Select(c => c.Rect).ToList();
        OpenLogo(game, 0);
        var tree = game.WaitFor(game.Tree, t => ToolNames.All(n => t.Any(o => o.Path == Tools + n)), "the hint tools");
        var tools = ToolNames.Select(n => tree.First(o => o.Path == Tools + n).Rect).ToList();
        game.Key("Escape");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Cell), "back on the grid");
        game.Key("Escape");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tile1), "back on the menu");
        foreach (var tool in tools)
        {
            foreach (var cell in cells)
            {
                int x0 = Math.Max(tool.X, cell.X), x1 = Math.Min(tool.X + tool.Width, cell.X + cell.Width);
                int y0 = Math.Max(tool.Y, cell.Y), y1 = Math.Min(tool.Y + tool.Height, cell.Y + cell.Height);
                if (x1 - x0 > 6 && y1 - y0 > 6)
                    return ((x0 + x1) / 2, (y0 + y1) / 2);
            }
        }
        throw new InvalidOperationException("no hint tool lies over a grid cell");
    }

    private static void OpenLogo(RunningGame game, int index)
    {
        var cell = game.WaitFor(() => game.Tree().Where(o => o.Path == Cell).ToList(), c => c.Count > index, "the grid")[index];
        game.ClickAt(cell.Rect.CenterX, cell.Rect.CenterY);
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Slot), "the answer screen");
    }

    // The tutorial would open in the frame that shows the answer screen; a few more frames make sure it did not.
    private static void NoTutorial(RunningGame game, string when)
    {
        game.WaitFrames(10);
        Assert.False(game.Tree().Any(o => o.Path.StartsWith(Tutorial, StringComparison.Ordinal)), "the tutorial shows " + when);
    }

    // Tab until the focus ring rests on a matching control, then Enter; returns the control pressed.
    private static VisibleObject FocusAndPress(RunningGame game, Func<VisibleObject, bool> target)
    {
        var focused = game.FocusWith("Tab", target);
        game.Key("Return");
        return focused;
    }

    private static string Typed(IReadOnlyList<VisibleObject> tree) =>
        string.Concat(tree.Where(o => o.Path == Slot + "/Text").Select(o => o.Text.Trim().Length == 0 ? " " : o.Text.Trim()));

    private static (int X, int Y) Centre(ScreenRect r) => (r.CenterX, r.CenterY);

    private static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);
}
