namespace Emblema.Tests.Desktop;

/// <summary>
/// The real window at twice the reference size draws the same screens twice as large and as sharp: everything at
/// twice its place and size, text rasterised at the larger size (so the large frame scaled down by two looks like the
/// small one, crop by crop), and the visible tree reports window pixels.
/// </summary>
public sealed class WindowScaleTests : IDisposable
{
    private const string Counter = "Root/UI/Global/Bar/Counter/Value";

    // A screen of its own, tall enough for a 1080×1920 window.
    private readonly XDisplay display = XDisplay.Private(1280, 2048);

    [Fact]
    public void The_menu_and_the_grid_at_1080_by_1920_scaled_down_by_two_look_like_them_at_540_by_960()
    {
        var small = Capture(540, 960);
        var large = Capture(1080, 1920);
        var faults = new List<string>();
        for (int s = 0; s < small.Count; s++)
        {
            var (name, shotSmall, treeSmall) = small[s];
            var (_, shotLarge, treeLarge) = large[s];
            Assert.Equal((1080, 1920), (shotLarge.Width, shotLarge.Height));
            int texts = 0;
            var twins = Numbered(treeLarge);
            foreach (var (key, o) in Numbered(treeSmall))
            {
                var twin = twins.GetValueOrDefault(key);
                var r = o.Rect;
                // What lies outside the frame (the menu's other pages) is not drawn.
                if (twin is null || r.Width < 4 || r.Height < 4 || r.X < 0 || r.Y < 0 || r.X + r.Width > 540 || r.Y + r.Height > 960)
                    continue;
                var expected = new ScreenRect(r.X * 2, r.Y * 2, r.Width * 2, r.Height * 2);
                if (Math.Abs(twin.Rect.X - expected.X) > 1 || Math.Abs(twin.Rect.Y - expected.Y) > 1 ||
                    Math.Abs(twin.Rect.Width - expected.Width) > 1 || Math.Abs(twin.Rect.Height - expected.Height) > 1)
                    faults.Add($"{name}: {o.Path} at {twin.Rect}, not twice {r}");
                if (o.Text.Length == 0)
                    continue;
                // Text: ink in the crop at both sizes or at neither (a label under a lock), and the large crop scaled
                // down by two close to the small one. Text drawn at the small size in the large window would be half
                // as large there and differ by far more.
                bool inkSmall = shotSmall.CountDiffering(r) >= 10, inkLarge = shotLarge.CountDiffering(twin.Rect) >= 40;
                if (inkSmall != inkLarge)
                    faults.Add($"{name}: {o.Path} '{o.Text}' shows ink at {(inkSmall ? "540x960" : "1080x1920")} only");
                if (!inkSmall)
                    continue;
                texts++;
                var boxSmall = Ink(shotSmall, r);
                var boxLarge = Ink(shotLarge, twin.Rect);
                // Ink reaching the rectangle's edge is not the text alone (a picture or a box edge reaches in).
                if (boxSmall is not { } a || boxLarge is not { } b || Touches(a, r) || Touches(b, twin.Rect))
                    continue;
                // The ink's extent, relative to its rectangle, halved at the large size: the same within a pixel or two.
                if (Math.Abs((b.X - twin.Rect.X) / 2.0 - (a.X - r.X)) > 2 || Math.Abs((b.Y - twin.Rect.Y) / 2.0 - (a.Y - r.Y)) > 2 ||
                    Math.Abs(b.Width / 2.0 - a.Width) > 2 || Math.Abs(b.Height / 2.0 - a.Height) > 2)
                    faults.Add($"{name}: {o.Path} '{o.Text}' ink {b} in {twin.Rect} at 1080x1920 is not twice {a} in {r} at 540x960");
                double difference = shotSmall.DifferenceFromLarger(a, shotLarge, new ScreenRect(twin.Rect.X + (a.X - r.X) * 2, twin.Rect.Y + (a.Y - r.Y) * 2, a.Width * 2, a.Height * 2), 2);
                // Glyph edges are hinted differently at each size, so small text differs pixel by pixel; a wrong colour,
                // a missing or another text differs by far more.
                if (difference > 64)
                    faults.Add($"{name}: {o.Path} '{o.Text}' differs by {difference:F1} per channel from 1080x1920 scaled down");
            }
            if (texts < 2)
                faults.Add($"{name}: only {texts} texts compared");
            double whole = shotSmall.DifferenceFromLarger(new ScreenRect(0, 0, 540, 960), shotLarge, new ScreenRect(0, 0, 1080, 1920), 2);
            if (whole > 6)
                faults.Add($"{name}: the whole frame differs by {whole:F1} per channel");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Where the text lies in a rectangle: what stands out from its most common colour (the background under it).
    private static ScreenRect? Ink(ScreenImage shot, ScreenRect r)
    {
        var counts = new Dictionary<(int, int, int), int>();
        for (int y = r.Y; y < r.Y + r.Height; y++)
        {
            for (int x = r.X; x < r.X + r.Width; x++)
            {
                var p = shot.Pixel(x, y);
                var key = (p.R >> 4, p.G >> 4, p.B >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        var (br, bg, bb) = counts.MaxBy(c => c.Value).Key;
        (br, bg, bb) = (br * 16 + 8, bg * 16 + 8, bb * 16 + 8);
        return shot.Bounds(r, p => Math.Abs(p.R - br) + Math.Abs(p.G - bg) + Math.Abs(p.B - bb) > 90);
    }

    private static bool Touches(ScreenRect ink, ScreenRect r) =>
        ink.X <= r.X || ink.Y <= r.Y || ink.X + ink.Width >= r.X + r.Width || ink.Y + ink.Height >= r.Y + r.Height;

    // Objects by path and occurrence (the cells of a grid share a path).
    private static Dictionary<string, VisibleObject> Numbered(IReadOnlyList<VisibleObject> tree)
    {
        var result = new Dictionary<string, VisibleObject>();
        var counts = new Dictionary<string, int>();
        foreach (var o in tree)
        {
            int n = counts.GetValueOrDefault(o.Path);
            counts[o.Path] = n + 1;
            result[o.Path + "#" + n] = o;
        }
        return result;
    }

    [Fact]
    public void The_window_cannot_be_made_smaller_than_360_by_640_and_every_answer_control_stays_inside()
    {
        using var game = RunningGame.Start(display, ["--size", "540x960"]);
        // No window manager here: the resize goes through, and the game gives the window its minimum back.
        game.XDo("windowsize", game.WindowId, "300", "500");
        var root = game.WaitFor(() => game.Find("Root").Rect, r => r == new ScreenRect(0, 0, 360, 640), "the minimum size");
        var shot = game.Screenshot();
        Assert.Equal((root.Width, root.Height), (shot.Width, shot.Height));

        game.Tap("Root/UI/Menu/Pages/Page0/Tile1");
        game.WaitFor(() => game.Tree().Count(o => o.Path == "Root/UI/Level/Scroll/Content/LogoCell"), n => n > 0, "the grid");
        game.Tap("Root/UI/Level/Scroll/Content/LogoCell", 1);
        var controls = game.WaitFor(() => game.Tree().Where(o => o.Path.StartsWith("Root/UI/Logo/", StringComparison.Ordinal) && o.IsButton).ToList(), c => c.Count > 30, "the answer screen's controls");
        Assert.All(controls, c => Assert.True(c.Rect.X >= 0 && c.Rect.Y >= 0 && c.Rect.X + c.Rect.Width <= 360 && c.Rect.Y + c.Rect.Height <= 640, $"{c.Path} at {c.Rect}"));
        Assert.Equal(0, game.Quit());
    }

    /// <summary>The menu (its counter settled) and the grid of the first level, each as a screenshot and the tree.</summary>
    private List<(string Name, ScreenImage Shot, IReadOnlyList<VisibleObject> Tree)> Capture(int width, int height)
    {
        using var game = RunningGame.Start(display, ["--size", $"{width}x{height}"]);
        var shots = new List<(string, ScreenImage, IReadOnlyList<VisibleObject>)>();
        // The counter counts up a coin every fifth frame, 125 frames; at 1080×1920 drawn in software on a busy machine a
        // frame may take a tenth of a second.
        game.WaitForText(Counter, "25", seconds: 60);
        // The counter box bumps as it lands on its number: the game rests once it and everything else are still.
        game.Rest();
        shots.Add(("menu", game.Screenshot(), game.Tree()));
        game.Tap("Root/UI/Menu/Pages/Page0/Tile1");
        game.WaitFor(() => game.Tree().Count(o => o.Path == "Root/UI/Level/Scroll/Content/LogoCell"), n => n >= 12, "the grid");
        // The grid's cells have backgrounds picked at random: the comparison takes its texts and the frame as a whole.
        game.Rest();
        shots.Add(("grid", game.Screenshot(), game.Tree()));
        Assert.Equal(0, game.Quit());
        return shots;
    }

    public void Dispose() => display.Dispose();
}
