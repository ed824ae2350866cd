using System.Net;
using System.Net.Sockets;
using System.Text;
using Emblema.Core;
using Emblema.Tests.Answer;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Platform;
using Emblema.Tests.Support;
using static Emblema.Tests.Core.DownloadWorld;

namespace Emblema.Tests.Scene;

/// <summary>
/// Every screen of the real scene at window sizes from small phones to landscape monitors: nothing drawn outside the
/// game column, no two controls on top of each other, every label's text inside its rectangle at the size it is drawn
/// at, and the layout of a window twice as large exactly twice as large.
/// </summary>
public sealed class WindowSizeTests : IDisposable
{
    private readonly CacheSandbox sandbox = new();
    private readonly RecordingLog log = new();

    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 640 },
        { 540, 960 },
        { 720, 1280 },
        { 1080, 1920 },
        { 1440, 2560 },
        { 600, 1000 },
        { 700, 940 },
        { 1280, 720 },
        { 1280, 800 },
        { 1366, 768 },
        { 1920, 1080 },
        { 2560, 1440 },
        { 3440, 1440 },
        { 2048, 1536 },
        { 1000, 1000 },
        { 3840, 1200 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_stays_in_the_column_with_separate_controls_and_text_that_fits(int width, int height)
    {
        var faults = new List<string>();
        Walk(width, height, faults);
        Assert.True(faults.Count == 0, $"{faults.Count} faults at {width}x{height}:\n" + string.Join("\n", faults.Take(40)));
    }

    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1280, 720, 2560, 1440)]
    public void A_window_twice_as_large_gets_every_rectangle_and_text_size_exactly_twice_as_large(int width, int height, int largeWidth, int largeHeight)
    {
        var small = Walk(width, height, null);
        var large = Walk(largeWidth, largeHeight, null);
        Assert.Equal(small.Select(s => s.Name), large.Select(s => s.Name));
        var faults = new List<string>();
        for (int i = 0; i < small.Count; i++)
        {
            Assert.Equal(small[i].Objects.Keys.Order(), large[i].Objects.Keys.Order());
            foreach (var (path, one) in small[i].Objects)
            {
                var two = large[i].Objects[path];
                var doubled = new RectF(one.Rect.X * 2, one.Rect.Y * 2, one.Rect.Width * 2, one.Rect.Height * 2);
                if (two.Rect != doubled)
                    faults.Add($"{small[i].Name}: {path} is {two.Rect} at {largeWidth}x{largeHeight}, {one.Rect} at {width}x{height}");
                if (two.TextSize != one.TextSize * 2)
                    faults.Add($"{small[i].Name}: {path} text at {two.TextSize} px, {one.TextSize} px at {width}x{height}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(2048, 1536)]
    public void A_landscape_window_is_laid_out_across_its_width_with_no_bars(int width, int height)
    {
        var faults = new List<string>();
        foreach (var screen in Walk(width, height, null))
        {
            var (left, right) = screen.Drawn;
            if (right - left < width * 0.9f)
                faults.Add($"{screen.Name}: drawn across {left:F0}..{right:F0} of {width} px");
            if (!screen.Landscape)
                faults.Add($"{screen.Name}: not laid out on the landscape canvas");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_resize_lays_out_at_once_and_keeps_the_scroll_the_typed_letters_and_the_tutorial_step()
    {
        // Forty logos: a grid wider than the window.
        string[] answers = ["Volkswagen", .. Enumerable.Repeat("Ab", 39)];
        using var answer = new AnswerGame(answers);
        var game = answer.Game;
        game.Navigation.SelectLevel(AnswerGame.LevelIndex);
        game.Frame();

        // Grid: scrolled by a drag (with inertia); the offset is in reference units, so a window twice as large keeps it.
        var scroll = game.Get<ScrollView>("UI/Level/Scroll");
        game.Host.SetScreenSize(360, 640);
        var view = game.Find("UI/Level/Scroll").Rect.World;
        game.Host.Drag(new Vector2(view.XMax - 20, view.Center.Y), new Vector2(view.X + 20, view.Center.Y));
        game.Frames(120);
        float offset = scroll.Offset;
        Assert.True(offset > 0, "the drag did not scroll");
        var cell = game.Grid.Cells[0].Rect;
        var before = game.Engine.ToPixels(cell.World);
        game.Host.SetScreenSize(1080, 1920);
        var after = game.Engine.ToPixels(cell.World);
        Assert.Equal(before.X * 3, after.X, 0.01f);
        Assert.Equal(before.Y * 3, after.Y, 0.01f);
        Assert.Equal(before.Width * 3, after.Width, 0.01f);
        game.Frame();
        Assert.Equal(offset, scroll.Offset);

        // Answer screen: letters typed before the resize stay in their slots, and keys still take clicks there.
        answer.Open(0);
        answer.Tap("VOL");
        game.Host.SetScreenSize(1280, 720);
        // Portrait to landscape: the keyboard moves beside the logo at once, the letters stay.
        Assert.True(game.Engine.IsLandscape);
        Assert.True(game.Find("UI/Logo/Keyboard").Rect.World.X >= 1280 * 0.45f);
        game.Frame();
        Assert.Equal("VOL_______", answer.Slots);
        answer.Tap("K");
        Assert.Equal("VOLK______", answer.Slots);

        // Tutorial: the step shown stays, and its frame moves onto its element at the new size.
        game.Click("UI/Global/Bar/Help");
        var tutorial = game.Help.TutorialObject!.GetComponent<Tutorial>()!;
        tutorial.NextStep();
        tutorial.NextStep();
        game.FramesUntil(() => tutorial.Progress == tutorial.Destination);
        game.Host.SetScreenSize(540, 960);
        Assert.False(game.Engine.IsLandscape);
        Assert.Equal(0, game.Find("UI/Logo/Keyboard").Rect.World.X);
        game.Frames(2);
        Assert.Equal(2, tutorial.Destination);
        Assert.Equal(2f, tutorial.Progress);
        Assert.True(game.Find("UI/Tutorial/Step2").Rect.World.X >= game.Engine.UiRect.X - 0.5f);
        Assert.Equal("VOLK______", answer.Slots);
    }

    [Fact]
    public void Overlays_open_across_a_turn_to_landscape_and_back_stay_open_and_close_one_at_a_time()
    {
        using var game = new GameFixture(new GameOptions { Width = 540, Height = 960 });
        game.Click("UI/Global/Bar/Settings");
        game.Click("UI/Settings/Rows/Language");
        game.Frames(2);
        foreach (var (width, height) in new[] { (1280, 720), (540, 960), (1920, 1080) })
        {
            game.Host.SetScreenSize(width, height);
            game.Frames(2);
            Assert.Equal(width > height, game.Engine.IsLandscape);
            Assert.True(game.IsShown("UI/Settings"), $"the settings closed at {width}x{height}");
            Assert.True(game.IsShown("UI/Settings/Languages"), $"the language list closed at {width}x{height}");
        }
        // Still the list the player opened: Escape closes it and then the settings, one at a time.
        game.Press(Key.Escape);
        game.Frames(2);
        Assert.False(game.IsShown("UI/Settings/Languages"));
        Assert.True(game.IsShown("UI/Settings"));
    }

    /// <summary>
    /// What one screen showed: every shown object's rectangle in window pixels and its text's drawn size, whether it
    /// was laid out on the landscape canvas, and the pixels from the leftmost to the rightmost thing drawn that is
    /// not a backdrop as wide as the column.
    /// </summary>
    private sealed record Screen(string Name, Dictionary<string, (RectF Rect, int TextSize)> Objects, bool Landscape, (float Left, float Right) Drawn);

    /// <summary>
    /// Goes through every screen in one game at one window size: the menu's three pages, a download overlay, help,
    /// settings, the ranked level, the grid, each tutorial step, the answer screen with the shortest and the longest
    /// answer. Each is checked (when given a list for the faults) and recorded.
    /// </summary>
    private List<Screen> Walk(int width, int height, List<string>? faults)
    {
        using var cache = Cache(sandbox, log);
        // Every brand level solved to three, so the flags tile is open; its server is down, so its overlay stays.
        var options = Options($"http://127.0.0.1:{FreePort()}/files", cache) with { Width = width, Height = height };
        var preferences = new Dictionary<string, object>(options.Preferences!);
        preferences.Remove("t2");
        using var game = new GameFixture(options with { Preferences = preferences });
        var screens = new List<Screen>();
        // A screen that is only checked is not recorded for the comparison of sizes: the reset question's wrapped text
        // fits at a whole pixel size found afresh at each scale (23 px at 540x960, 44 at twice that).
        void Look(string name, bool recorded = true)
        {
            game.Frame();
            if (recorded)
                screens.Add(Record(game.Engine, name));
            if (faults is not null)
                Check(game.Engine, name, faults);
        }

        var pages = game.Menu.Pages!;
        for (int page = 0; page < 3; page++)
        {
            pages.GoTo(page, animate: false);
            game.Frames(2);
            Look("menu page " + page);
        }
        pages.GoTo(0, animate: false);
        game.Frames(2);

        game.Click("UI/Global/Bar/Help");
        game.Frames(30);
        Look("help");
        game.Press(Key.Escape);

        game.Click("UI/Global/Bar/Settings");
        game.Frames(60);
        Look("settings");
        game.Click("UI/Settings/Rows/Reset/Reset");
        game.Frames(2);
        Look("settings reset question", recorded: false);
        game.Click("UI/Settings/Rows/Reset/No");
        game.Click("UI/Settings/Rows/Language");
        game.Frames(2);
        Look("settings languages");
        game.Press(Key.Escape);
        game.Press(Key.Escape);
        game.Frames(60);

        TapFlags(game);
        RunUntil(game, () => Overlay(game)?.Text!.Text == "error");
        Look("download overlay");
        pages.GoTo(0, animate: false);
        game.Frames(2);

        var logos = game.Session.Levels[1].Level!.Logos;
        int shortest = 0, longest = 0;
        for (int i = 1; i < logos.Length; i++)
        {
            if (logos[i].Name.Length < logos[shortest].Name.Length)
                shortest = i;
            if (logos[i].Name.Length > logos[longest].Name.Length)
                longest = i;
        }
        // The ranked level of a game with no ranked server: its notice in place of the grid.
        game.Navigation.SelectLevel(LevelIndex.Ranked);
        game.Frames(2);
        Look("ranked level");
        game.Press(Key.Escape);
        game.Frames(2);

        game.Navigation.SelectLevel(1);
        game.Frames(2);
        Look("grid");

        game.Navigation.OpenLogo(shortest);
        game.Frame();
        var tutorial = game.Help.TutorialObject!.GetComponent<Tutorial>()!;
        for (int step = 0; step < LanguagePack.TutorialSteps; step++)
        {
            if (step > 0)
                tutorial.NextStep();
            game.FramesUntil(() => tutorial.Progress == tutorial.Destination);
            Look("tutorial step " + step);
        }
        tutorial.NextStep();
        game.Frames(2);
        Look("answer " + logos[shortest].Name);
        game.Press(Key.Escape);
        game.Frames(2);

        game.Navigation.OpenLogo(longest);
        game.Frames(2);
        Look("answer " + logos[longest].Name);
        return screens;
    }

    private static Screen Record(Engine engine, string name)
    {
        var objects = new Dictionary<string, (RectF, int)>();
        var seen = new Dictionary<string, int>();
        void Visit(SceneObject o)
        {
            if (!o.ActiveInHierarchy)
                return;
            int n = seen.TryGetValue(o.Path, out int k) ? k : 0;
            seen[o.Path] = n + 1;
            var label = o.GetComponent<Label>();
            objects[o.Path + "#" + n] = (engine.ToPixels(o.Rect.World), label is { Enabled: true } ? label.DrawnSize : 0);
            foreach (var child in o.Children)
                Visit(child);
        }
        Visit(engine.Root);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var item in engine.DrawList)
        {
            var visible = item.Rect.Intersect(item.Clip);
            if (visible.Width * visible.Height <= 0.01f || item.Rect.Width >= engine.UiRect.Width - 0.5f)
                continue;
            left = MathF.Min(left, visible.X * engine.Scale);
            right = MathF.Max(right, visible.XMax * engine.Scale);
        }
        return new Screen(name, objects, engine.IsLandscape, (left, right));
    }

    private static void Check(Engine engine, string screen, List<string> faults)
    {
        var column = engine.UiRect;
        const float slack = 0.5f;
        if (column.X < -slack || column.XMax > engine.CanvasWidth + slack || column.YMax > engine.CanvasHeight + slack)
            faults.Add($"{screen}: the column {column} leaves the window");
        var interactive = new List<(SceneObject Object, RectF Visible, bool Reachable)>();
        foreach (var item in engine.DrawList)
        {
            var visible = item.Rect.Intersect(item.Clip);
            if (visible.Width * visible.Height <= 0.01f)
                continue;
            var o = item.Graphic.GameObject;
            if (!Inside(visible, column, slack))
                faults.Add($"{screen}: {o.Path} is drawn at {visible}, outside the column {column}");
            // Under a scroll or page mask the clip is narrower than the column and may cut content on purpose.
            bool masked = item.Clip != column;
            bool backdrop = item.Rect.Width >= column.Width - slack || item.Rect.Height >= column.Height - slack;
            if (!masked && !backdrop && !Inside(item.Rect, column, slack))
                faults.Add($"{screen}: {o.Path} at {item.Rect} is cut by the column {column}");
            if (item.Graphic is Label label && label.PlainText.Length > 0)
                CheckText(engine, screen, label, item.Rect, faults);
            if (item.Graphic.RaycastTarget && o.GetComponent<Button>() is { CanClick: true })
            {
                var hit = engine.HitTest(visible.Center);
                interactive.Add((o, visible, hit is not null && IsWithin(hit, o)));
            }
        }
        for (int i = 0; i < interactive.Count; i++)
        {
            for (int j = i + 1; j < interactive.Count; j++)
            {
                var (a, ra, reachA) = interactive[i];
                var (b, rb, reachB) = interactive[j];
                bool siblings = ReferenceEquals(a.Parent, b.Parent);
                if (!(siblings || (reachA && reachB)) || IsWithin(a, b) || IsWithin(b, a))
                    continue;
                var both = ra.Intersect(rb);
                if (both.Width > slack && both.Height > slack)
                    faults.Add($"{screen}: {a.Path} {ra} and {b.Path} {rb} overlap");
            }
        }
    }

    // The text as drawn: lines measured in pixels at the drawn size against the rectangle in pixels.
    private static void CheckText(Engine engine, string screen, Label label, RectF rect, List<string> faults)
    {
        var m = engine.Services.Text;
        float width = rect.Width * engine.Scale, height = rect.Height * engine.Scale;
        float widest = 0;
        foreach (var line in label.Lines)
            widest = MathF.Max(widest, line.Width);
        float tall = label.Lines.Count * m.LineHeight(label.DrawnSize) * label.LineSpacing;
        if (widest > width + 1 || tall > height + 1)
            faults.Add($"{screen}: {label.GameObject.Path} \"{label.PlainText}\" needs {widest:F0}x{tall:F0} px in {width:F0}x{height:F0} at {label.DrawnSize} px");
    }

    private static bool Inside(RectF inner, RectF outer, float slack) =>
        inner.X >= outer.X - slack && inner.XMax <= outer.XMax + slack && inner.Y >= outer.Y - slack && inner.YMax <= outer.YMax + slack;

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var cur = o; cur is not null; cur = cur.Parent)
        {
            if (ReferenceEquals(cur, ancestor))
                return true;
        }
        return false;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose() => sandbox.Dispose();
}
