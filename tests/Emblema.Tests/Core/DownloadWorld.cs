using System.Diagnostics;
using System.Text;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

/// <summary>
/// The real game with a real download cache in a sandbox, pointed at a real server on 127.0.0.1: a returning player
/// whose points unlock the flags level, with the tutorial seen and the flags level's progress held as text.
/// </summary>
internal static class DownloadWorld
{
    public const int Flags = 12;

    /// <summary>Where the game looks for the package below the content server's base address.</summary>
    public const string PackagePath = "DLC/Android/countryflags.zip";

    public const string FlagsTile = "UI/Menu/Pages/Page1/Tile12";

    /// <summary>Every brand level and the cars solved, which unlocks the flags; the flags' own record follows.</summary>
    public static string Progress(string flags) => "25" + string.Concat(Enumerable.Repeat("/3", 11)) + "/" + flags;

    public static GameOptions Options(string contentServer, IDownloadCache? cache, string flags = "1x0x1") => new()
    {
        ContentServer = contentServer,
        Downloads = cache,
        Preferences = new Dictionary<string, object>
        {
            ["lang"] = "en",
            ["t2"] = 1,
            ["datav3"] = Convert.ToHexString(Encoding.UTF8.GetBytes(Progress(flags))),
        },
    };

    /// <summary>The real cache, its stall timeout and its rate window (at least 1 KB a second) both this short.</summary>
    public static DownloadCache Cache(CacheSandbox sandbox, ILog log, double stallSeconds = 2) =>
        new(sandbox.CacheFolder, log, new DownloadCacheOptions
        {
            StallTimeout = TimeSpan.FromSeconds(stallSeconds),
            RateWindow = TimeSpan.FromSeconds(stallSeconds),
        });

    /// <summary>A level package of flags with these names, each with a picture of its own colour.</summary>
    public static byte[] FlagPackage(params string[] names)
    {
        var logos = names.Select(n => $"{{\"name\":\"{n}\",\"white\":\"pictures/{n}.png\",\"dark\":\"pictures/{n}.png\"}}");
        var pictures = names.Select((n, i) => ($"pictures/{n}.png", TestPackages.Png(4 + i, 3, red: (byte)(40 * i))));
        return TestPackages.LevelWith($"{{\"logos\":[{string.Join(",", logos)}]}}", [.. pictures]);
    }

    public static LevelIcon Tile(GameFixture game) => game.Menu.Tiles[Flags];

    /// <summary>The overlay on the flags tile, or null when it has none (never made, or destroyed).</summary>
    public static LevelDownloader? Overlay(GameFixture game) => Component.Exists(Tile(game).Downloader) ? Tile(game).Downloader : null;

    /// <summary>Turns to the second page of the menu, where the flags tile lies, and taps it.</summary>
    public static void TapFlags(GameFixture game)
    {
        if (game.Menu.Pages!.CurrentPage != 1)
        {
            game.Press(Key.PageDown);
            game.Frames(60);
        }
        game.Click(FlagsTile);
    }

    /// <summary>What the overlay showed on one frame.</summary>
    public readonly record struct Shown(string Text, float Fill, Picture? Icon);

    /// <summary>
    /// Runs frames, paced so background work can move, until the condition holds; fails after a bound in real time, so
    /// a hang fails the test. Returns what the overlay showed on each frame it was there, changes only.
    /// </summary>
    public static List<Shown> RunUntil(GameFixture game, Func<bool> condition, double seconds = 10)
    {
        var seen = new List<Shown>();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (Overlay(game) is { } o)
            {
                var now = new Shown(o.Text!.Text, o.ProgressBar!.FillAmount, o.Icon!.Picture);
                if (seen.Count == 0 || seen[^1] != now)
                    seen.Add(now);
            }
            if (condition())
                return seen;
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"not so within {seconds} s; the overlay showed: " + string.Join(", ", seen.Select(s => s.Text)));
            game.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>The flags level's record as the progress store holds it once the game has saved (a pause saves).</summary>
    public static string StoredFlags(GameFixture game)
    {
        game.Pause();
        var text = Encoding.UTF8.GetString(Convert.FromHexString(game.Preferences.GetString("datav3")));
        return text.Split('/')[Flags];
    }
}
