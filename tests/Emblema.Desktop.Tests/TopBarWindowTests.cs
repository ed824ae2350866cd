using System.Text;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Desktop;

/// <summary>The top bar in the real window: drawn in the chosen theme, its counter walking up to the stored balance.</summary>
public sealed class TopBarWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string Bar = "Root/UI/Global/Bar/";

    private static (int R, int G, int B) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    [Fact]
    public void The_bar_shows_the_chosen_theme_and_counts_up_to_the_balance()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var skins = UiSkin.LoadAll(assets, new DiskFileReader(), new FileLog(null, echoToStderr: false));
        // A light theme that is not the default, so drawing in the default colours cannot pass.
        int chosen = Array.FindIndex(skins, s => !s.IsDark);
        Assert.True(chosen > 0);
        var skin = skins[chosen];

        var data = Directory.CreateTempSubdirectory("emblema-topbar-").FullName;
        try
        {
            using (var log = new FileLog(null, echoToStderr: false))
            {
                var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
                prefs.SetInt("skin", chosen);
                prefs.SetString("lang", "en");
                // 12 coins and the twelve stored levels untouched.
                prefs.SetString("datav3", Convert.ToHexString(Encoding.UTF8.GetBytes("12" + string.Concat(Enumerable.Repeat("/2", 12)))));
                prefs.Flush();
            }

            using var game = RunningGame.Start(display, dataFolder: data);
            game.WaitForText(Bar + "Counter/Value", "12");
            Assert.Equal("Quit", game.Find(Bar + "Back/Label").Text);

            var shot = game.Screenshot();
            var back = game.Find(Bar + "Back").Rect;
            var counter = game.Find(Bar + "Counter").Rect;
            var settings = game.Find(Bar + "Settings").Rect;
            var help = game.Find(Bar + "Help").Rect;

            // Button faces away from their icons and labels, inside the rounded corners.
            Assert.True(shot.IsAbout(new ScreenRect(back.X + back.Width - 14, back.CenterY - 3, 6, 6), Rgb(skin.GlobalButtonBackground)));
            Assert.True(shot.IsAbout(new ScreenRect(settings.CenterX - 3, settings.Y + 2, 6, 3), Rgb(skin.GlobalButtonBackground)));
            Assert.True(shot.IsAbout(new ScreenRect(help.CenterX - 3, help.Y + settings.Height - 5, 6, 3), Rgb(skin.GlobalButtonBackground)));
            Assert.True(shot.IsAbout(new ScreenRect(counter.CenterX - 3, counter.Y + 2, 6, 3), Rgb(skin.GlobalMoneyBackground)));
            // The number, the coin, the label and the icons are drawn (in the content colours) on those faces.
            var value = game.Find(Bar + "Counter/Value").Rect;
            Assert.True(shot.CountDiffering(value, 60) > 20, "no number in the counter box");
            Assert.NotNull(shot.Bounds(value, p => Near(p, Rgb(skin.GlobalMoneyContent))));
            Assert.NotNull(shot.Bounds(game.Find(Bar + "Counter/Coin").Rect, p => Near(p, Rgb(skin.GlobalMoneyContent))));
            Assert.NotNull(shot.Bounds(game.Find(Bar + "Back/Label").Rect, p => Near(p, Rgb(skin.GlobalButtonContent))));
            Assert.NotNull(shot.Bounds(game.Find(Bar + "Settings/Icon").Rect, p => Near(p, Rgb(skin.GlobalButtonContent))));
            Assert.Equal(0, game.Quit());
            Assert.DoesNotContain(" error ", game.Log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static bool Near((int R, int G, int B) p, (int R, int G, int B) q) =>
        Math.Abs(p.R - q.R) <= 24 && Math.Abs(p.G - q.G) <= 24 && Math.Abs(p.B - q.B) <= 24;
}
