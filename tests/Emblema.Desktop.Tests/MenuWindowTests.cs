/*
 * Plays the level menu and the logo grid through clicks, swipes and keys sent to a running game.
 * Session writes the preferences into a temporary folder, starts the game on it and removes both
 * afterwards. The tests find objects by their path in the object tree, act on their rectangles and
 * poll until the tree shows the outcome; screenshots confirm colours the tree does not give.
 * Objects of one kind share a path, so cells and their markers are told apart by their order in
 * the tree.
 */
using System.Globalization;
using System.Text;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Desktop;

/// <summary>The level menu and the logo grid in the real window, driven with real X input.</summary>
public sealed class MenuWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string Menu = "Root/UI/Menu/";
    private const string Pages = Menu + "Pages/";
    private const string Cells = "Root/UI/Level/Scroll/Content/LogoCell";
    private const string Counter = "Root/UI/Global/Bar/Counter/Value";

    [Fact]
    public void A_level_opens_from_the_menu_its_grid_scrolls_a_logo_opens_and_the_back_key_leads_home()
    {
        // Level 1 with its first and third logos solved; the tutorial already seen.
        using var session = new Session(display, "25/1x0x1" + string.Concat(Enumerable.Repeat("/2", 11)));
        // The progress text is the coin count, then one field per level: here the logo states 1,
        // 0, 1 for the first level and eleven more fields, twelve in all.
        var game = session.Game;
        Assert.StartsWith("2/", game.Find(Pages + "Page0/Tile1/Progress").Text, StringComparison.Ordinal);

        game.Click(Pages + "Page0/Tile1");
        // At least twelve cells are awaited because the swipe below starts from the ninth,
        // cells[8].
        var cells = game.WaitFor(() => game.Tree().Where(o => o.Path == Cells).ToList(), c => c.Count >= 12, "the grid");
        Assert.DoesNotContain(game.Tree(), o => o.Path.StartsWith(Menu, StringComparison.Ordinal));
        Assert.Equal("Back", game.Find("Root/UI/Global/Bar/Back/Label").Text);

        // The solved logos carry a green marker, the others a red one.
        var corners = game.Tree().Where(o => o.Path == Cells + "/Corner").ToList();
        var shot = game.Screenshot();
        Assert.True(IsGreen(shot.Average(corners[0].Rect.Inset(4))), "first marker is not green");
        Assert.True(IsRed(shot.Average(corners[1].Rect.Inset(4))), "second marker is not red");
        Assert.True(IsGreen(shot.Average(corners[2].Rect.Inset(4))), "third marker is not green");
        Assert.True(shot.CountDiffering(cells[0].Rect.Inset(20), 30) > 50, "the first cell shows no logo");

        // Both rectangles are read before the swipe, as the baseline for how far the grid and its
        // indicator move.
        var handle = game.Find("Root/UI/Level/Indicator/Handle").Rect;
        var content = game.Find("Root/UI/Level/Scroll/Content").Rect;
        Swipe(game, cells[8].Rect, -300);
        // The drag covers 300 px; 250 is enough to prove the scroll and leaves 50 px of tolerance.
        game.WaitFor(() => game.Find("Root/UI/Level/Scroll/Content").Rect, r => r.X <= content.X - 250, "the grid to scroll");
        // The drag's inertia runs out.
        var scrolled = game.WaitForStill("Root/UI/Level/Scroll/Content");
        Assert.True(game.Find("Root/UI/Level/Indicator/Handle").Rect.X > handle.X, "the indicator did not move");

        // A cell that is now fully in view opens its logo on the answer screen.
        var target = game.Tree().Where(o => o.Path == Cells).First(o => o.Rect.X >= 0 && o.Rect.X + o.Rect.Width <= 540);
        game.ClickAt(target.Rect.CenterX, target.Rect.CenterY);
        game.WaitFor(() => game.Tree().Any(o => o.Path.StartsWith("Root/UI/Logo/", StringComparison.Ordinal)), shown => shown, "the answer screen");
        Assert.DoesNotContain(game.Tree(), o => o.Path == Cells);

        game.Key("Escape");
        game.WaitFor(() => game.Tree().Count(o => o.Path == Cells), n => n >= 12, "the grid again");
        // Opening a logo and coming back must not move the grid: the rectangle has to equal the
        // one at rest before the click.
        Assert.Equal(scrolled, game.Find("Root/UI/Level/Scroll/Content").Rect);

        game.Key("Escape");
        game.WaitFor(() => game.Tree().Any(o => o.Path == Pages + "Page0/Tile1"), shown => shown, "the menu");
        Assert.Equal("Quit", game.Find("Root/UI/Global/Bar/Back/Label").Text);
        Assert.DoesNotContain(game.Tree(), o => o.Path == Cells);
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_click_quicker_than_a_frame_opens_a_tile_every_time()
    {
        using var session = new Session(display, "25" + string.Concat(Enumerable.Repeat("/2", 12)));
        var game = session.Game;
        var tile = game.Find(Pages + "Page0/Tile1").Rect;
        // Whether a press and its release fall between two frames is a matter of timing, so a
        // single attempt could pass by luck.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            game.QuickClickAt(tile.CenterX, tile.CenterY);
            game.WaitFor(() => game.Tree().Count(o => o.Path == Cells), n => n >= 12, $"the grid after quick click {attempt + 1}", seconds: 5);
            game.Key("Escape");
            game.WaitFor(() => game.Tree().Any(o => o.Path == Pages + "Page0/Tile1"), shown => shown, "the menu again");
        }
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_click_on_a_locked_tile_never_opens_it_and_says_how_many_points_are_missing()
    {
        using var session = new Session(display, "25" + string.Concat(Enumerable.Repeat("/2", 12)));
        var game = session.Game;
        var tile = game.Find(Pages + "Page0/Tile2");
        Assert.False(tile.Interactable);
        string needed = game.Find(Pages + "Page0/Tile2/Locker/Text").Text;
        Assert.Matches("^0/[1-9][0-9]*$", needed);
        // The hint must be absent first, or its presence later would not prove that the clicks
        // arrived.
        Assert.DoesNotContain(game.Tree(), o => o.Path == Pages + "Page0/Tile2/Locker/Hint");

        // Both the tile and the lock drawn over it are clicked, as either could let the click
        // through.
        game.Click(Pages + "Page0/Tile2");
        game.Click(Pages + "Page0/Tile2/Locker/Lock");
        // The clicks have had their effect once the hint shows.
        game.WaitForText(Pages + "Page0/Tile2/Locker/Hint", "Points to go: " + needed[2..]);

        var tree = game.Tree();
        Assert.DoesNotContain(tree, o => o.Path == Cells);
        Assert.Contains(tree, o => o.Path == Pages + "Page0/Tile2/Locker");
        Assert.Equal("Quit", tree.First(o => o.Path == "Root/UI/Global/Bar/Back/Label").Text);

        // An open tile on the same page still opens.
        game.Click(Pages + "Page0/Tile1");
        game.WaitFor(() => game.Tree().Count(o => o.Path == Cells), n => n > 0, "the grid");
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Swiping_to_the_third_page_shows_the_ranked_tile_and_Unranked_in_the_top_bar()
    {
        using var session = new Session(display, "25" + string.Concat(Enumerable.Repeat("/2", 12)));
        var game = session.Game;
        game.WaitForText(Counter, "25");
        var area = game.Find(Menu + "Pages").Rect;
        // Index 0 is the theme Session stores under "skin", so its colour is the one a lit dot
        // must have.
        var skin = UiSkin.LoadAll(Path.Combine(AppContext.BaseDirectory, "assets"), new DiskFileReader(), new FileLog(null, echoToStderr: false))[0];

        Swipe(game, game.Find(Pages + "Page0/Tile3").Rect, -area.Width / 2);
        // Tile7 counts as arrived once its left edge is in the left half of the page area; before
        // that the page is still to the right or moving.
        game.WaitFor(() => game.Find(Pages + "Page1/Tile7").Rect.X, x => x > 0 && x < area.Width / 2, "the second page");
        Assert.Equal("25", game.Find(Counter).Text);
        Swipe(game, game.Find(Pages + "Page1/Tile9").Rect, -area.Width / 2);

        game.WaitForText(Counter, "Unranked");
        // The counter can change while the page is still sliding. The rectangle is taken only when
        // centred within 2 px, since it is also the start of the swipe back.
        var ranked = game.WaitFor(() => game.Find(Pages + "Page2/Tile0").Rect, r => Math.Abs(r.CenterX - area.CenterX) <= 2, "the ranked page to settle");
        Assert.Equal("Ranked", game.Find(Pages + "Page2/Tile0/Name").Text);
        Assert.True(ranked.X >= 0 && ranked.X + ranked.Width <= 540);
        var shot = game.Screenshot();
        // Checking the first dot as well rules out a row in which all dots have the lit colour.
        Assert.True(shot.IsAbout(game.Find(Menu + "Dots/Dot2").Rect.Inset(4), Rgb(skin.SetElementsColor), 20), "the third dot is not lit");
        Assert.False(shot.IsAbout(game.Find(Menu + "Dots/Dot0").Rect.Inset(4), Rgb(skin.SetElementsColor), 20), "the first dot is still lit");

        Swipe(game, ranked, area.Width / 2);
        game.WaitForText(Counter, "25");
        Assert.Equal(0, game.Quit());
    }

    /// <summary>A game on a data folder of its own holding a progress text, in English, the default theme, tutorial seen.</summary>
    private sealed class Session : IDisposable
    {
        private readonly string data = Directory.CreateTempSubdirectory("emblema-menu-").FullName;

        public Session(XDisplay display, string progress)
        {
            // The preferences are flushed and the log closed before the game starts, because the
            // game is to find these values in its data folder.
            using (var log = new FileLog(null, echoToStderr: false))
            {
                var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
                prefs.SetString("lang", "en");
                prefs.SetInt("skin", 0);
                prefs.SetInt("t2", 1);
                // Progress is stored as the hexadecimal form of its UTF-8 bytes: "25/2" becomes
                // "32352F32".
                prefs.SetString("datav3", Convert.ToHexString(Encoding.UTF8.GetBytes(progress)));
                prefs.Flush();
            }
            Game = RunningGame.Start(display, dataFolder: data);
        }

        public RunningGame Game { get; }

        public void Dispose()
        {
            // The game goes first, so that it no longer uses the folder when that is deleted.
            Game.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Presses at the centre of a rectangle, moves sideways in steps and releases. The moves are relative: while the
    /// button is held, absolute pointer warps do not reach the window as motion.
    /// </summary>
    private static void Swipe(RunningGame game, ScreenRect from, int dx)
    {
        // The distance is divided as whole numbers and the remainder dropped: -300 gives ten moves
        // of -30, but 275 gives ten of 27, 270 in total.
        const int steps = 10;
        var args = new List<string> { "mousemove", "--window", game.WindowId, Str(from.CenterX), Str(from.CenterY), "mousedown", "1", "sleep", "0.1" };
        // The "--" ends the options, so a negative distance is not taken for one. The pauses
        // spread the drag over about 0.4 s.
        for (int i = 0; i < steps; i++)
            args.AddRange(["mousemove_relative", "--", Str(dx / steps), "0", "sleep", "0.04"]);
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        game.XDo([.. args]);
    }

    /// <summary>
    /// Channels run from 0 to 255. The gap between 90 and 180 keeps mixed colours out: yellow, with
    /// red and green both high, is neither green nor red.
    /// </summary>
    private static bool IsGreen((double R, double G, double B) c) => c.G > 180 && c.R < 90 && c.B < 90;

    private static bool IsRed((double R, double G, double B) c) => c.R > 180 && c.G < 90 && c.B < 90;

    /// <summary>
    /// Colour channels from 0 to 1 become whole numbers up to 255: 0.5 gives 127.5, rounded to 128.
    /// </summary>
    private static (int R, int G, int B) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
