using System.Text;
using System.Text.Json;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Desktop;

/// <summary>What the player sets and earns in the real game survives quitting it and starting it again (a new process).</summary>
public sealed class SavedSettingsWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string SettingsButton = "Root/UI/Global/Bar/Settings";
    private const string SettingsTitle = "Root/UI/Settings/Header/Title";
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Progress_and_a_theme_picked_in_the_window_are_there_after_a_relaunch()
    {
        var skins = UiSkin.LoadAll(Assets, new DiskFileReader(), new FileLog(null, echoToStderr: false));
        const int picked = 2;
        Assert.True(skins.Length > picked);
        // Every form a level record takes: in progress, untouched, solved, and the downloadable level's held text.
        var progress = ProgressText(37);
        var blob = Convert.ToHexString(Encoding.UTF8.GetBytes(progress));

        var data = Directory.CreateTempSubdirectory("emblema-relaunch-").FullName;
        try
        {
            Seed(data, blob);
            using (var first = RunningGame.Start(display, dataFolder: data))
            {
                first.WaitForText("Root/UI/Global/Bar/Counter/Value", "37");
                first.Click(SettingsButton);
                first.WaitForText(SettingsTitle, "Settings");
                first.Click($"Root/UI/Settings/Rows/Themes/Swatches/Theme{picked}/Swatch");
                // The next click waits for this one to land: a release seen only after the pointer moved on is no click.
                WaitUntilShown(first, $"Root/UI/Settings/Rows/Themes/Swatches/Theme{picked}/Swatch/Selected");
                first.Click("Root/UI/Settings/Header/Back");
                Assert.Equal(0, first.Quit());
            }

            // Read and written back by a real game: the blob is unchanged, the theme is the one clicked.
            using (var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json"))))
            {
                Assert.Equal(blob, saved.RootElement.GetProperty("strings").GetProperty("datav3").GetString());
                Assert.Equal(picked, saved.RootElement.GetProperty("ints").GetProperty("skin").GetInt32());
                Assert.Equal(1, saved.RootElement.GetProperty("ints").GetProperty("t2").GetInt32());
            }

            using var second = RunningGame.Start(display, dataFolder: data);
            second.WaitForText("Root/UI/Global/Bar/Counter/Value", "37");
            var face = second.Find(SettingsButton).Rect;
            var shot = second.Screenshot();
            Assert.True(shot.IsAbout(new ScreenRect(face.CenterX - 3, face.Y + 2, 6, 3), Rgb(skins[picked].GlobalButtonBackground)),
                "the top bar is not drawn in the theme picked before the relaunch");
            Assert.Equal(0, second.Quit());
            Assert.DoesNotContain("could not be read", second.Log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_graphics_slider_changes_how_finely_pictures_are_drawn_at_once()
    {
        var data = Directory.CreateTempSubdirectory("emblema-quality-").FullName;
        try
        {
            SeedFullQuality(data);
            using var game = RunningGame.Start(display, dataFolder: data);
            game.Click(SettingsButton);
            game.WaitForText(SettingsTitle, "Settings");
            var flag = game.Find("Root/UI/Settings/Rows/Language/Flag").Rect;
            var slider = game.Find("Root/UI/Settings/Rows/Graphics/Slider/Track").Rect;
            long full = Detail(game.Screenshot(), flag);

            // The left end of the track is the lowest quality: pictures from copies at 1/8 of their resolution.
            // Each frame read back until it shows the click: a screenshot asked for at once may be of the frame before it.
            game.ClickAt(slider.X + 2, slider.CenterY);
            game.WaitFor(() => Detail(game.Screenshot(), flag), lowest => lowest * 3 < full * 2, $"the lowest quality's detail (full quality: {full})");
            game.ClickAt(slider.X + slider.Width - 2, slider.CenterY);
            game.WaitFor(() => Detail(game.Screenshot(), flag), restored => restored == full, $"the full quality's detail again ({full})");
            Assert.Equal(0, game.Quit());
            Assert.Equal(4, SavedPreferences.Int(data, "graphics"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Rounded_shapes_stay_sharp_at_the_lowest_graphics_quality()
    {
        var data = Directory.CreateTempSubdirectory("emblema-sharp-").FullName;
        try
        {
            SeedFullQuality(data);
            using var game = RunningGame.Start(display, dataFolder: data);
            game.Click(SettingsButton);
            game.WaitForText(SettingsTitle, "Settings");
            var flag = game.Find("Root/UI/Settings/Rows/Language/Flag").Rect;
            var tile = game.Find("Root/UI/Settings/Rows/Themes/Swatches/Theme1/Swatch/Tile").Rect;
            var slider = game.Find("Root/UI/Settings/Rows/Graphics/Slider/Track").Rect;
            var full = game.Screenshot();

            // The flag is an ordinary picture and loses detail (read until a frame shows the click); the rounded tile on
            // a theme swatch is drawn exactly as before.
            game.ClickAt(slider.X + 2, slider.CenterY);
            var lowest = game.WaitFor(game.Screenshot, shot => Detail(shot, flag) * 3 < Detail(full, flag) * 2, "the quality limit to reach pictures");
            Assert.True(Detail(full, tile) > 0, "the tile has no edge to compare");
            Assert.Equal(Detail(full, tile), Detail(lowest, tile));
            Assert.Equal(0, game.Quit());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void WaitUntilShown(RunningGame game, string path) =>
        game.WaitForTree(t => t.Any(o => o.Path == path), path + " shown");

    private static void SeedFullQuality(string data)
    {
        using var log = new FileLog(null, echoToStderr: false);
        var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
        prefs.SetInt("graphics", 4);
        prefs.SetString("lang", "en");
        prefs.Flush();
    }

    private static void Seed(string data, string blob)
    {
        using var log = new FileLog(null, echoToStderr: false);
        var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
        prefs.SetString("datav3", blob);
        prefs.SetInt("t2", 1);
        prefs.SetString("lang", "en");
        prefs.Flush();
    }

    // Coins, then levels 1 to 12 of the shipped list: level 1 in progress (its records as the game writes them),
    // level 2 untouched, the rest solved, and the downloadable level 12 holding the text it was saved with.
    private static string ProgressText(int coins)
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "levels", "levels.json")));
        var levels = list.RootElement.GetProperty("levels");
        var text = new StringBuilder().Append(coins).Append('/');
        int count = levels.GetArrayLength();
        for (int k = 1; k < count; k++)
        {
            var level = levels[k];
            int logos = level.GetProperty("logoCount").GetInt32();
            if (level.GetProperty("downloadableContentId").GetInt32() >= 0)
                text.Append(string.Join('x', Enumerable.Range(0, logos).Select(i => i % 2 == 0 ? "1" : "0")));
            else if (k == 1)
                text.Append(string.Join('x', Enumerable.Range(0, logos).Select(i => i switch { 0 => "100^", 1 => "1", _ => "0" })));
            else
                text.Append(k == 2 ? "2" : "3");
            if (k < count - 1)
                text.Append('/');
        }
        return text.ToString();
    }

    // How much neighbouring pixels differ: a picture drawn from a smaller copy is smoother.
    private static long Detail(ScreenImage shot, ScreenRect r)
    {
        long sum = 0;
        for (int y = r.Y; y < r.Y + r.Height - 1; y++)
        {
            for (int x = r.X; x < r.X + r.Width - 1; x++)
            {
                var p = shot.Pixel(x, y);
                var right = shot.Pixel(x + 1, y);
                var below = shot.Pixel(x, y + 1);
                sum += Math.Abs(p.R - right.R) + Math.Abs(p.G - right.G) + Math.Abs(p.B - right.B);
                sum += Math.Abs(p.R - below.R) + Math.Abs(p.G - below.G) + Math.Abs(p.B - below.B);
            }
        }
        return sum;
    }

    private static (int R, int G, int B) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
}
