namespace Emblema.Tests.Desktop;

/// <summary>The window as a desktop program: fullscreen on F11 and Alt+Enter, its place remembered, a first size that fits.</summary>
public sealed class WindowMannersTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string Tile2 = "Root/UI/Menu/Pages/Page0/Tile2";

    private readonly string data = Directory.CreateTempSubdirectory("emblema-window-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void The_key_fills_the_screen_with_the_game_drawn_across_it_and_again_gives_the_window_back(string key)
    {
        using var game = RunningGame.Start(display, dataFolder: data);
        game.XDo("windowfocus", "--sync", game.WindowId);
        var windowed = game.WindowGeometry();
        var (screenWidth, screenHeight) = ScreenSize(game);

        game.Key(key);
        game.WaitFor(game.WindowGeometry, g => g == new ScreenRect(0, 0, screenWidth, screenHeight), "the window to fill the screen");
        // Drawn across the whole screen, not in a corner the size of the old window.
        var shot = game.WaitFor(game.Screenshot, s => s.Width == screenWidth && s.Height == screenHeight, "a full-screen frame");
        var tile = game.Find(Tile2).Rect;
        Assert.True(tile.X + tile.Width > windowed.Width, "the menu is not laid out for the screen");
        Assert.True(shot.CountDiffering(tile.Inset(10)) > 100, "the right-hand tile is not drawn");

        game.Key(key);
        game.WaitFor(game.WindowGeometry, g => g == windowed, "the window back at its place and size");
        game.WaitFor(game.Screenshot, s => s.Width == windowed.Width && s.Height == windowed.Height, "a windowed frame");
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Size_place_and_fullscreen_survive_a_relaunch()
    {
        var moved = new ScreenRect(100, 80, 800, 700);
        using (var game = RunningGame.Start(display, dataFolder: data))
        {
            game.XDo("windowsize", game.WindowId, "800", "700");
            game.XDo("windowmove", game.WindowId, "100", "80");
            game.WaitFor(game.WindowGeometry, g => g == moved, "the window moved");
            Assert.Equal(0, game.Quit());
        }
        using (var game = RunningGame.Start(display, dataFolder: data))
        {
            Assert.Equal(moved, game.WindowGeometry());
            game.XDo("windowfocus", "--sync", game.WindowId);
            game.Key("F11");
            game.WaitFor(game.WindowGeometry, g => g.X == 0 && g.Y == 0 && g.Width > 800, "fullscreen");
            Assert.Equal(0, game.Quit());
        }
        using (var game = RunningGame.Start(display, dataFolder: data))
        {
            var (w, h) = ScreenSize(game);
            Assert.Equal(new ScreenRect(0, 0, w, h), game.WindowGeometry());
            game.XDo("windowfocus", "--sync", game.WindowId);
            game.Key("F11"); // back to where it was before going fullscreen
            game.WaitFor(game.WindowGeometry, g => g == moved, "the window back at its remembered place");
            Assert.Equal(0, game.Quit());
        }
    }

    // The class's display is XDisplay's own 1280×1024, whatever screen the machine has: the places below are off it.
    [Theory]
    [InlineData("3000,3000,800,700,0")] // on a display that is gone
    [InlineData("900,100,800,700,0")] // half off the screen
    [InlineData("100,100,800,-5,0")] // not a window
    [InlineData("1,1,2147483647,2147483647,0")] // a sum that overflows 32 bits must not seem to fit
    [InlineData("2147483000,2147483000,800,700,0")]
    [InlineData("-2147483648,-2147483648,800,700,0")]
    [InlineData("0,0,20000,20000,0")] // larger than any back buffer may be
    [InlineData("wide")]
    public void A_remembered_place_that_fits_no_display_gives_the_first_window_centred(string stored)
    {
        using (var log = new FileLog(null, echoToStderr: false))
        {
            var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
            prefs.SetString("window", stored);
            prefs.Flush();
        }
        using var game = RunningGame.Start(display, dataFolder: data);
        var (w, h) = ScreenSize(game);
        var g = game.WindowGeometry();
        Assert.Equal((540, 960), (g.Width, g.Height));
        Assert.Equal(((w - 540) / 2, (h - 960) / 2), (g.X, g.Y));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void On_a_short_screen_the_first_window_is_scaled_down_to_fit_and_stays_portrait()
    {
        using var laptop = XDisplay.Private(1366, 768);
        using var game = RunningGame.Start(laptop, dataFolder: data);
        var g = game.WindowGeometry();
        Assert.True(g.Y >= 0 && g.Y + g.Height <= 768 && g.X >= 0 && g.X + g.Width <= 1366, $"the window {g} is off the screen");
        Assert.True(g.Height >= 640, $"the window {g} is smaller than it needs to be");
        Assert.Equal(540.0 / 960, g.Width / (double)g.Height, 2);
        // The whole game is in it: the menu's last line is inside the window.
        var last = game.Find("Root/UI/Menu/Network").Rect;
        Assert.True(last.Y + last.Height <= g.Height, $"the menu's last line ends at {last.Y + last.Height}, the window is {g.Height} high");
        Assert.Equal(0, game.Quit());
    }

    private static (int Width, int Height) ScreenSize(RunningGame game)
    {
        var size = game.XDo("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
