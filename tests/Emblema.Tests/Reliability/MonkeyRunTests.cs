using System.Diagnostics;
using Emblema.Tests.Support;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>A long seeded random run over the whole game on the headless host, the game's rules checked after every step.</summary>
public sealed class MonkeyRunTests(ITestOutputHelper output)
{
    [Fact]
    public void Fifty_thousand_random_steps_over_every_screen_keep_the_game_consistent()
    {
        const int seed = 5101, steps = 50_000;
        using var cache = new CacheSandbox();
        using var log = new FileLog(null, echoToStderr: false);
        using var downloads = new DownloadCache(cache.CacheFolder, log);
        var clock = Stopwatch.StartNew();
        using var monkey = new Monkey(seed, new GameOptions { Downloads = downloads, ContentServer = ContentServer() });
        monkey.Run(steps);
        output.WriteLine($"{steps} steps (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s, {monkey.Relaunches} relaunches");
        output.WriteLine("reached (steps on which it held, or times it happened):");
        foreach (var (what, count) in monkey.Reached.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine($"  {what}: {count}");
        var errors = monkey.Log.Split('\n').Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
        output.WriteLine($"{errors.Count} error lines in the log");
        foreach (var e in errors.Take(20))
            output.WriteLine("  " + e);
        // Nothing the monkey does is a fault of the game's own making: no error may reach the log.
        Assert.Empty(errors);
        Assert.True(clock.Elapsed < TimeSpan.FromMinutes(2), $"the run took {clock.Elapsed}");
        string[] everywhere =
        [
            "on menu", "on level", "on editor", "settings shown", "help shown", "tutorial shown", "tutorial completed", "logo solved",
            "hint bought", "progress reset", "theme changed", "language changed", "quality changed", "volume changed",
            "keyboard height changed", "level 2 or later open", "relaunch",
        ];
        Assert.All(everywhere, what => Assert.True(monkey.Reached.GetValueOrDefault(what) > 0, $"the run never got to: {what}"));
    }

    /// <summary>The repository's content folder as the server: the download cache fetches file addresses too.</summary>
    private static string ContentServer()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "DLC")))
            dir = dir.Parent;
        return new Uri(Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("no content folder above the tests"), "content")).AbsoluteUri;
    }
}
