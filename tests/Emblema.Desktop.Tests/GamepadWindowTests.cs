namespace Emblema.Tests.Desktop;

/// <summary>
/// The game in its window played with a gamepad alone: SDL's virtual game controller, plugged in and pressed through the
/// automation channel, read by the game through MonoGame's GamePad API as a real pad is.
/// </summary>
public sealed class GamepadWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string UI = "Root/UI/";
    private const string Counter = UI + "Global/Bar/Counter/Value";
    private const string Tile1 = UI + "Menu/Pages/Page0/Tile1";
    private const string Cell = UI + "Level/Scroll/Content/LogoCell";
    private const string Keys = UI + "Logo/Keyboard/";
    private const string Slot = UI + "Logo/Chars/Slot";

    private readonly string data = Directory.CreateTempSubdirectory("emblema-pad-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void A_whole_logo_is_solved_with_a_pad_alone_from_the_menu_and_back()
    {
        using var game = RunningGame.Start(display, ["--size", "1280x720"], dataFolder: data);
        game.WaitForText(Counter, "25");
        game.Pad("plug");
        game.WaitFor(() => game.Log, l => l.Contains("gamepad connected: ", StringComparison.Ordinal), "the log to name the pad");

        // The first press only shows the ring, on the first tile; the second opens the level.
        game.Pad("a");
        Assert.True(game.Find(Tile1).Focused, "the first press did not put the ring on the first tile");
        game.Pad("a");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Cell), "the grid");

        var cells = game.Tree().Where(o => o.Path == Cell).ToList();
        MoveFocusTo(game, o => o.Path == Cell && o.Rect == cells[0].Rect, "the first logo");
        game.Pad("a");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Slot), "the answer screen");
        // The tutorial opens over a new player's first logo; B closes it.
        game.Pad("b");
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(UI + "Tutorial", StringComparison.Ordinal)), "the tutorial closed");

        string answer = StoredProgress.FirstLevelAnswers[0].ToLowerInvariant();
        foreach (char letter in answer.Where(char.IsLetter))
        {
            MoveFocusTo(game, o => o.Path == Keys + "Row" + RowOf(letter) + "/" + letter, "the key " + letter);
            game.Pad("a");
        }
        // Solved: a coin more, and back on the grid with the cell marked; B goes back to the menu.
        game.WaitForText(Counter, "26");
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path == Slot) && t.Any(o => o.Path == Cell), "back on the grid");
        game.Pad("b");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tile1), "the menu");
        Assert.Contains("1/", game.Find(Tile1 + "/Progress").Text);

        // Pulled out and plugged in again while the game runs: the pad is let go and found again.
        game.Pad("unplug");
        game.WaitFor(() => game.Log, l => l.Contains("gamepad disconnected", StringComparison.Ordinal), "the log to say the pad went");
        game.Pad("plug");
        game.Pad("rb");
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == UI + "Menu/Pages/Page1/Tile9" && o.Rect.X >= 0 && o.Rect.X < 1280), "the second page");
        Assert.Equal(0, game.Quit());
    }

    /// <summary>Presses the D-pad toward a target until the focus ring rests on it.</summary>
    private static void MoveFocusTo(RunningGame game, Func<VisibleObject, bool> target, string what)
    {
        for (int press = 0; press < 40; press++)
        {
            var tree = game.Tree();
            var goal = tree.FirstOrDefault(target) ?? throw new InvalidOperationException(what + " is not shown");
            var focused = tree.FirstOrDefault(o => o.Focused);
            if (focused is not null && target(focused))
                return;
            if (focused is null)
            {
                game.Pad("down");
                continue;
            }
            int dx = goal.Rect.CenterX - focused.Rect.CenterX, dy = goal.Rect.CenterY - focused.Rect.CenterY;
            game.Pad(Math.Abs(dx) > Math.Abs(dy) ? dx > 0 ? "right" : "left" : dy > 0 ? "down" : "up");
        }
        throw new InvalidOperationException("the focus did not reach " + what);
    }

    private static int RowOf(char letter) =>
        "qwertyuiop".Contains(letter) ? 1 : "asdfghjkl".Contains(letter) ? 2 : 3;
}
