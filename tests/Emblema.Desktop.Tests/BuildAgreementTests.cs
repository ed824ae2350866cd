namespace Emblema.Tests.Desktop;

/// <summary>
/// The game compiled ahead of time against the JIT build: the same player steps must show the same visible tree
/// (paths, rectangles, texts, button states) and the same pixels on the menu, a level's grid and the answer screen.
/// Trimming that silently drops what a look-up needs shows here as texts or colours that moved.
/// </summary>
public sealed class BuildAgreementTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string UI = "Root/UI/";
    private const string Cell = UI + "Level/Scroll/Content/LogoCell";
    private const string Slot = UI + "Logo/Chars/Slot";

    [Fact]
    public void The_native_and_JIT_builds_show_the_same_menu_grid_and_answer_screen()
    {
        var native = Walk(NativeBuild.Executable);
        var jit = Walk(RunningGame.JitExecutable);

        foreach (var (screen, (nativeTree, nativeShot)) in native)
        {
            var (jitTree, jitShot) = jit[screen];
            AssertSameTree(screen, jitTree, nativeTree);
            // The same renderer draws both: beyond a few anti-aliased edges the pixels agree.
            int differing = nativeShot.CountDifferingFrom(jitShot);
            Assert.True(differing < nativeShot.Width * nativeShot.Height / 500, $"{screen}: {differing} pixels differ between the builds");
        }
    }

    private Dictionary<string, (IReadOnlyList<VisibleObject> Tree, ScreenImage Shot)> Walk(string executable)
    {
        var seen = new Dictionary<string, (IReadOnlyList<VisibleObject>, ScreenImage)>();
        using var game = RunningGame.Start(display, executable: executable);
        seen["menu"] = Settled(game, t => t.Any(o => o.Path.StartsWith(UI + "Menu/Pages/Page0/Tile", StringComparison.Ordinal)));
        game.Click(UI + "Menu/Pages/Page0/Tile1");
        seen["grid"] = Settled(game, t => t.Any(o => o.Path == Cell));
        var cell = game.Tree().First(o => o.Path == Cell);
        game.ClickAt(cell.Rect.CenterX, cell.Rect.CenterY);
        seen["answer"] = Settled(game, t => t.Any(o => o.Path == Slot));
        Assert.Equal(0, game.Quit());
        return seen;
    }

    // Once a screen is shown, the tree read again until two reads agree, so a slide or a fade has come to rest.
    private static (IReadOnlyList<VisibleObject>, ScreenImage) Settled(RunningGame game, Func<IReadOnlyList<VisibleObject>, bool> shown)
    {
        var tree = game.WaitFor(game.Tree, shown, "the screen");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            game.WaitFrames(15);
            var again = game.Tree();
            if (again.SequenceEqual(tree))
                return (again, game.Screenshot());
            if (DateTime.UtcNow > until)
                throw new TimeoutException("the screen kept moving");
            tree = again;
        }
    }

    private static void AssertSameTree(string screen, IReadOnlyList<VisibleObject> expected, IReadOnlyList<VisibleObject> actual)
    {
        for (int i = 0; i < Math.Max(expected.Count, actual.Count); i++)
        {
            var e = i < expected.Count ? expected[i] : null;
            var a = i < actual.Count ? actual[i] : null;
            Assert.True(e == a, $"{screen}, line {i}: JIT shows {e?.ToString() ?? "nothing"}, native shows {a?.ToString() ?? "nothing"}");
        }
    }
}
