using System.Diagnostics;
using System.Text;
using Emblema.Tests.Support;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>A long seeded random run over the whole game on the headless host, the game's rules checked after every step.</summary>
public sealed class MonkeyRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// Four runs of 12,500 steps, side by side in four games of one process: two new players, and two returning ones
    /// whose solved levels unlock every tile (the flags level among them, downloaded from the repository's content
    /// folder through a real cache) and who never confirm a reset, which would lock them all again. Four, not two of
    /// 25,000: the longest run is the headless suite's longest test.
    /// </summary>
    [Fact]
    public void Fifty_thousand_random_steps_over_every_screen_keep_the_game_consistent()
    {
        const int seed = 5101, steps = 12_500;
        var returningProgress = new Dictionary<string, object>
        {
            ["lang"] = "en",
            // Level 1 and the cars fresh, levels 2 to 10 solved: 247 points open every tile.
            ["datav3"] = Convert.ToHexString(Encoding.UTF8.GetBytes("40/2" + string.Concat(Enumerable.Repeat("/3", 9)) + "/2/2")),
        };
        var runs = new[]
        {
            ("new player", (Dictionary<string, object>?)null, seed, true), ("returning player", returningProgress, seed + 1, false),
            ("another new player", null, seed + 2, true), ("another returning player", returningProgress, seed + 3, false),
        };
        var results = new (string Report, Dictionary<string, int> Reached, List<string> Errors, TimeSpan Processor)[runs.Length];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = runs.Length }, i =>
        {
            var (name, preferences, runSeed, resets) = runs[i];
            var started = ThreadClock.Now();
            using var cache = new CacheSandbox();
            using var log = new FileLog(null, echoToStderr: false);
            using var downloads = new DownloadCache(cache.CacheFolder, log);
            var options = new GameOptions { Downloads = downloads, ContentServer = ContentServer(), Preferences = preferences };
            using var monkey = new Monkey(runSeed, options, resets);
            monkey.Run(steps);
            var errors = monkey.Log.Split('\n').Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
            var processor = ThreadClock.Now() - started;
            results[i] = ($"{name}: {steps} steps (seed {runSeed}), {monkey.Relaunches} relaunches, {clock.Elapsed.TotalSeconds:F1} s "
                + $"({processor.TotalSeconds:F1} s of processor time)", new(monkey.Reached), errors, processor);
        });
        var reached = new Dictionary<string, int>();
        foreach (var (report, runReached, errors, _) in results)
        {
            output.WriteLine(report);
            foreach (var (what, count) in runReached)
                reached[what] = reached.GetValueOrDefault(what) + count;
            foreach (var e in errors.Take(20))
                output.WriteLine("  " + e);
            // Nothing the monkey does is a fault of the game's own making: no error may reach the log.
            Assert.Empty(errors);
        }
        output.WriteLine("reached (steps on which it held, or times it happened):");
        foreach (var (what, count) in reached.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine($"  {what}: {count}");
        // Held to each run's own processor time: a busy machine slows the runs without failing them.
        Assert.All(results, r => Assert.True(r.Processor < TimeSpan.FromMinutes(2), r.Report));
        string[] everywhere =
        [
            "on Menu", "on Level", "on Answer", "settings shown", "help shown", "tutorial shown", "tutorial completed", "logo solved",
            "hint bought", "progress reset", "theme changed", "language changed", "quality changed", "volume changed",
            "keyboard height changed", "level 2 or later open", "flags loaded", "relaunch",
        ];
        Assert.All(everywhere, what => Assert.True(reached.GetValueOrDefault(what) > 0, $"the runs never got to: {what}"));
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
