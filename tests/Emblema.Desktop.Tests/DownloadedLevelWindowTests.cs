using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The flags level in the real window: the game started against the real content server, run as its own process on
/// 127.0.0.1 the way ./play runs it, downloads the package on a tap, opens the level on the next, and a flag is solved
/// by typing its name.
/// </summary>
[Trait("Build", "Native")]
public sealed class DownloadedLevelWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string Tile = "Root/UI/Menu/Pages/Page1/Tile12";
    private const string Cell = "Root/UI/Level/Scroll/Content/LogoCell";
    private const string Counter = "Root/UI/Global/Bar/Counter/Value";
    private const int Flags = 12;
    private const int Coins = 25;

    private readonly string data = SeededData();

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void The_flags_level_is_downloaded_from_the_content_server_and_a_flag_is_solved()
    {
        using var server = ServerProcess.StartContent();
        using var game = RunningGame.Start(display, ["--content-server", server.Address], dataFolder: data);
        game.Key("Next");
        var tile = game.WaitFor(() => game.Find(Tile), t => t.Rect.X > 0 && t.Rect.X + t.Rect.Width < 540, "the flags tile in view");
        Assert.Equal("0/80", game.Find(Tile + "/Progress").Text);

        game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
        server.WaitForLine("GET /DLC/Android/countryflags.zip 200");
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(Tile + "/Downloader", StringComparison.Ordinal)), "the overlay to go");
        // A fresh download leaves the player on the menu.
        Assert.DoesNotContain(game.Tree(), o => o.Path == Cell);
        Assert.Single(Directory.EnumerateFiles(game.CacheFolder, "v1.zip", SearchOption.AllDirectories));

        game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
        var france = game.WaitFor(() => game.Tree().FirstOrDefault(o => o.Path == Cell + "/Icon"), c => c is not null, "the grid")!;
        Assert.True(game.Tree().Count(o => o.Path == Cell) >= 12, "the grid shows fewer than 12 flags");
        // The first flag is France's tricolour: blue, white and red side by side across the middle.
        var shot = game.Screenshot();
        var r = france.Rect;
        int y = r.CenterY;
        var (lr, lg, lb) = shot.Average(new ScreenRect(r.X + r.Width / 6 - 2, y - 2, 4, 4));
        var (mr, mg, mb) = shot.Average(new ScreenRect(r.CenterX - 2, y - 2, 4, 4));
        var (rr, rg, rb) = shot.Average(new ScreenRect(r.X + r.Width * 5 / 6 - 2, y - 2, 4, 4));
        Assert.True(lb > lr + 60 && lb > lg + 60, $"not blue on the left: {lr} {lg} {lb}");
        Assert.True(mr > 220 && mg > 220 && mb > 220, $"not white in the middle: {mr} {mg} {mb}");
        Assert.True(rr > 180 && rg < 90 && rb < 90, $"not red on the right: {rr} {rg} {rb}");

        game.ClickAt(r.CenterX, r.CenterY);
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == "Root/UI/Logo/Chars/Slot"), "the answer screen");
        game.Type("france");
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith("Root/UI/Logo/", StringComparison.Ordinal)), "back on the grid");
        game.WaitForText(Counter, (Coins + 1).ToString(CultureInfo.InvariantCulture));
        var corner = game.Tree().First(o => o.Path == Cell + "/Corner");
        var (cr, cg, cb) = game.Screenshot().Average(corner.Rect.Inset(4));
        Assert.True(cg > 180 && cr < 90 && cb < 90, $"the solved flag's marker is not green: {cr} {cg} {cb}");

        Assert.Equal(0, game.Quit());
        var flags = StoredProgress(data).Split('/')[Flags].Split('x');
        Assert.Equal(80, flags.Length);
        Assert.Equal("1", flags[0]);
        Assert.All(flags[1..], f => Assert.Equal("0", f));
        Assert.DoesNotContain(" error ", game.Log);
    }

    /// <summary>A returning player whose solved brand and car levels unlock the flags: English, first theme, tutorial seen.</summary>
    internal static string SeededData()
    {
        var folder = Directory.CreateTempSubdirectory("emblema-flags-").FullName;
        using var log = new FileLog(null, echoToStderr: false);
        var prefs = new FilePreferences(Path.Combine(folder, "preferences.json"), log);
        prefs.SetInt("t2", 1);
        prefs.SetInt("skin", 0);
        prefs.SetString("lang", "en");
        string progress = Coins + string.Concat(Enumerable.Repeat("/3", 11)) + "/2";
        prefs.SetString("datav3", Convert.ToHexString(Encoding.UTF8.GetBytes(progress)));
        prefs.Flush();
        return folder;
    }

    private static string StoredProgress(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
        var hex = doc.RootElement.GetProperty("strings").GetProperty("datav3").GetString()!;
        return Encoding.UTF8.GetString(Convert.FromHexString(hex));
    }
}
