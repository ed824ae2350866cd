/*
 * Checks that the window changes between portrait and landscape without losing state, by running
 * the game on an X display and reading its object tree. One test resizes the window around a
 * half-typed answer; the other switches to full screen with F11 on a 1920 by 1080 display of its
 * own. Input and resizes take effect some time after they are sent, so the tests wait for a tree,
 * geometry or screenshot that only the new layout can give before they assert on it.
 */
namespace Emblema.Tests.Desktop;

/// <summary>
/// The real window turned between the portrait and the landscape layout: a resize in the middle of a level and back,
/// and F11 on a 16:9 display.
/// </summary>
public sealed class LandscapeWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string UI = "Root/UI/";
    private const string Menu = UI + "Menu/";
    private const string Tile1 = Menu + "Pages/Page0/Tile1";
    private const string Cell = UI + "Level/Scroll/Content/LogoCell";
    private const string Slot = UI + "Logo/Chars/Slot";
    private const string Keyboard = UI + "Logo/Keyboard";

    /// <summary>
    /// xUnit builds a new instance for each test, so the tests never share saved progress. The
    /// games are locals of the test methods and are gone before Dispose deletes the folder.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("emblema-landscape-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void Turning_the_window_to_landscape_and_back_in_the_middle_of_an_answer_keeps_the_typed_letters()
    {
        StoredProgress.Seed(data, StoredProgress.Fresh(25));
        using var game = RunningGame.Start(display, ["--size", "540x960"], dataFolder: data);
        game.Tap(Tile1);
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Cell), "the grid");
        game.Tap(Cell);
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Slot), "the answer screen");
        game.TypeDirect("ab");
        // Typed gives a space for each empty slot, so the text is longer than the letters typed
        // and only its start is compared.
        game.WaitFor(() => Typed(game), t => t.StartsWith("AB", StringComparison.Ordinal), "two letters typed");

        // Landscape: the keyboard in the right column, the logo beside it, the letters where they were.
        Resize(game, 1280, 720);
        // The bound is 576 px. The portrait keyboard starts at X 0, so a tree from before the
        // resize cannot pass.
        var wide = game.WaitForTree(t => t.Single(o => o.Path == Keyboard).Rect.X > 1280 * 0.45, "the landscape answer screen");
        var logo = wide.Single(o => o.Path == UI + "Logo/LogoArea").Rect;
        Assert.True(logo.X + logo.Width < wide.Single(o => o.Path == Keyboard).Rect.X, "the logo is not beside the keyboard");
        Assert.StartsWith("AB", Typed(game), StringComparison.Ordinal);
        game.TypeDirect("c");
        game.WaitFor(() => Typed(game), t => t.StartsWith("ABC", StringComparison.Ordinal), "a letter typed in landscape");

        Resize(game, 540, 960);
        game.WaitForTree(t => t.Single(o => o.Path == Keyboard).Rect is { X: 0, Width: 540 }, "the portrait keyboard across the window");
        Assert.StartsWith("ABC", Typed(game), StringComparison.Ordinal);
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void F11_on_a_landscape_display_fills_it_with_the_landscape_layout_and_gives_the_portrait_window_back()
    {
        // A 16:9 monitor, where a portrait column would leave more than half the screen to the bars.
        const int width = 1920, height = 1080;
        // Locals are disposed in reverse order: the game ends before the display it runs on.
        using var monitor = XDisplay.Private(width, height);
        using var game = RunningGame.Start(monitor, dataFolder: data);
        game.XDo("windowfocus", "--sync", game.WindowId);
        var windowed = game.WindowGeometry();
        // The page a tile sits on tells the layouts apart: Tile7 is on Page1 in portrait, while in
        // landscape Page0 reaches Tile8.
        Assert.NotNull(game.Tree().FirstOrDefault(o => o.Path == Menu + "Pages/Page1/Tile7"));

        game.Key("F11");
        game.WaitFor(game.WindowGeometry, g => g == new ScreenRect(0, 0, width, height), "the window to fill the screen");
        // No bars: the interface spans the screen, and the first page holds two rows of four tiles.
        var tree = game.WaitForTree(t => t.Any(o => o.Path == Menu + "Pages/Page0/Tile8"), "the landscape menu");
        Assert.Equal(new ScreenRect(0, 0, width, height), tree.Single(o => o.Path == "Root/UI").Rect);
        var first = tree.Single(o => o.Path == Tile1).Rect;
        var fourth = tree.Single(o => o.Path == Menu + "Pages/Page0/Tile4").Rect;
        Assert.Equal(first.Y, fourth.Y);
        Assert.True(fourth.X + fourth.Width > width * 0.9, "the fourth tile does not reach the right of the screen");
        // The tree only says where the tile should be. A frame of the full size is needed before
        // its rectangle can be looked up in the pixels.
        var shot = game.WaitFor(game.Screenshot, s => s.Width == width && s.Height == height, "a full-screen frame");
        Assert.True(shot.CountDiffering(fourth.Inset(10)) > 100, "the fourth tile is not drawn");

        game.Key("F11");
        game.WaitFor(game.WindowGeometry, g => g == windowed, "the window back");
        game.WaitForTree(t => t.Any(o => o.Path == Menu + "Pages/Page1/Tile7"), "the portrait menu again");
        Assert.Equal(0, game.Quit());
    }

    /// <summary>
    /// Returns without waiting for the new layout, so callers must wait for a tree that shows it.
    /// </summary>
    private static void Resize(RunningGame game, int width, int height) =>
        game.XDo("windowsize", game.WindowId, width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The answer slots' letters, a space for an empty one.</summary>
    private static string Typed(RunningGame game) =>
        string.Concat(game.Tree().Where(o => o.Path == Slot + "/Text").Select(o => o.Text.Trim().Length == 0 ? " " : o.Text.Trim()));
}
