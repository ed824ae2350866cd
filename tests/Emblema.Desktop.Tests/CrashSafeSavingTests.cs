using System.Diagnostics;
using Xunit.Abstractions;

namespace Emblema.Tests.Desktop;

/// <summary>
/// Progress survives the game being killed. The real executable runs on one profile, makes progress (opening logos,
/// buying the error hunter, solving logos, resetting), and saves through pause notifications sent in bursts, while SIGKILL arrives at a seeded random
/// moment; then a new process starts on what was left. The preferences file must always be whole, and what it holds
/// must be the last save that finished or the one under way, never anything else and never the default progress.
/// The actions go through the game's automation (taps by object, typing), the fastest real input there is. The game
/// also saves by itself soon after each action (saving as you play), so an action counts as under way from the moment
/// it is sent.
/// </summary>
public sealed class CrashSafeSavingTests(XDisplay display, ITestOutputHelper output) : IClassFixture<XDisplay>
{
    private const string Tile1 = "Root/UI/Menu/Pages/Page0/Tile1";
    private const string Cell = "Root/UI/Level/Scroll/Content/LogoCell";
    private const string ErrorHunter = "Root/UI/Logo/LogoArea/Tools/ErrorHunter";
    private const string KeyBack = "Root/UI/Logo/Keyboard/Row4/back";
    private const string SettingsButton = "Root/UI/Global/Bar/Settings";
    private const string ResetButton = "Root/UI/Settings/Rows/Reset/Reset";
    private const string ResetYes = "Root/UI/Settings/Rows/Reset/Yes";
    private const string SettingsBack = "Root/UI/Settings/Header/Back";

    // The grid's first three columns of four are whole on a 540×960 window: the logos the test plays.
    private const int Playable = 12;
    private const int SavesPerBurst = 25;
    private const int HunterPrice = 4;

    // A profile's fifty kills take under a minute; this only stops one that has started to crawl.
    private static readonly TimeSpan Deadline = TimeSpan.FromMinutes(6);

    private enum Act
    {
        None,
        Open,
        Hunt,
        Solve,
        Reset,
    }

    [Fact]
    public async Task Two_hundred_kills_at_random_moments_never_lose_more_than_the_save_under_way()
    {
        // Four profiles killed fifty times each, side by side on displays of their own: the same two hundred kills in
        // a quarter of the time. Each profile's kills follow one another, as a player's crashes do.
        const int seed = 6101, chains = 4, kills = 50;
        var clock = Stopwatch.StartNew();
        var runs = Enumerable.Range(0, chains).Select(chain => Task.Factory.StartNew(() =>
        {
            using var screen = XDisplay.Private(1280, 1024);
            return KillOneProfile(screen, seed + chain, kills);
        }, TaskCreationOptions.LongRunning)).ToArray();
        var found = await Task.WhenAll(runs);
        var figures = found.SelectMany(f => f).GroupBy(f => f.Key).ToDictionary(g => g.Key, g => g.Sum(f => f.Value));
        output.WriteLine($"{chains * kills} kills (seeds {seed} to {seed + chains - 1}) in {clock.Elapsed.TotalSeconds:F0} s; "
            + $"{figures.GetValueOrDefault("bursts of saves confirmed") * SavesPerBurst} saves checked");
        foreach (var (what, n) in figures.OrderBy(f => f.Key, StringComparer.Ordinal))
            output.WriteLine($"  {what}: {n}");
        Assert.True(figures.GetValueOrDefault("killed while saving") > 0, "no kill landed while the game was saving");
    }

    /// <summary>One profile killed at random moments, again and again; returns what the kills found, counted.</summary>
    private Dictionary<string, int> KillOneProfile(XDisplay screen, int seed, int kills)
    {
        var rng = new Random(seed);
        var data = Directory.CreateTempSubdirectory("emblema-kills-").FullName;
        var prefsPath = Path.Combine(data, "preferences.json");
        var figures = new Dictionary<string, int>();
        void Count(string what) => figures[what] = figures.GetValueOrDefault(what) + 1;
        var clock = Stopwatch.StartNew();
        try
        {
            StoredProgress.Seed(data, StoredProgress.Fresh(10_000));
            var confirmed = StoredProgress.In(data);
            for (int kill = 1; kill <= kills; kill++)
            {
                var run = new Run(confirmed);
                // One kill in four is timed from the launch and may land while the game starts; the others from its
                // first frame, so a start slowed by a busy machine does not draw every kill into the start.
                bool fromLaunch = rng.Next(4) == 0;
                int delay = fromLaunch ? rng.Next(0, 1050) : rng.Next(0, 700);
                using var started = new ManualResetEventSlim();
                using (var game = RunningGame.Launch(screen, dataFolder: data))
                {
                    bool killSent = false;
                    var killer = new Thread(() =>
                    {
                        if (!fromLaunch)
                            started.Wait();
                        Thread.Sleep(delay);
                        Volatile.Write(ref killSent, true);
                        game.Kill();
                    });
                    killer.Start();
                    try
                    {
                        try
                        {
                            game.WaitUntilReady();
                        }
                        finally
                        {
                            started.Set();
                        }
                        Play(game, run, rng);
                    }
                    catch (Exception e) when (e is not Xunit.Sdk.XunitException && Volatile.Read(ref killSent) && Ended(game))
                    {
                        // The kill came: whatever was under way stops here (a failed check is never taken for it).
                    }
                    killer.Join();
                    Assert.True(game.HasExited);
                    if (!run.Ready)
                        Count("killed while starting");
                    else if (run.Saving)
                        Count("killed while saving");
                    Assert.DoesNotContain("progress could not be read", game.Log);
                }

                if (File.Exists(prefsPath + ".tmp"))
                    Count("killed in the middle of writing the file");
                string blob;
                try
                {
                    blob = StoredProgress.BlobIn(data);
                }
                catch (Exception e)
                {
                    throw new Xunit.Sdk.XunitException($"kill {kill} (seed {seed}, {delay} ms after the {(fromLaunch ? "launch" : "first frame")}) left the preferences file unreadable, "
                        + $"with no other copy: {e.Message}\nfiles: {string.Join(", ", Directory.GetFiles(data).Select(Path.GetFileName))}");
                }
                var left = StoredProgress.Parse(blob);
                if (blob == run.Confirmed.Blob)
                {
                    Count(run.Saving ? "found the save before the one under way" : "found the last save");
                }
                else
                {
                    Assert.True(run.Saving && Follows(run.Confirmed, left, run.Pending, run.Index),
                        $"kill {kill} (seed {seed}, {delay} ms after the {(fromLaunch ? "launch" : "first frame")}): the file holds progress that was never saved\nlast save {Text(run.Confirmed)}\n"
                        + $"now {Text(left)}\nunder way: {run.Pending} on logo {run.Index}");
                    Count("found the save under way, complete");
                }
                confirmed = left;
                figures["kills survived"] = kill;
                Assert.True(clock.Elapsed < Deadline, $"only {kill} kills in {Deadline.TotalMinutes} minutes");
            }

            // One more start: it loads exactly what the last kill left, and a normal quit keeps it.
            using (var last = RunningGame.Start(screen, dataFolder: data))
            {
                last.Pauses(1);
                Assert.Equal(confirmed.Blob, StoredProgress.BlobIn(data));
                Assert.Equal(0, last.Quit());
            }
            output.WriteLine($"seed {seed}: coins at the end {confirmed.Coins}, logos of level 1 solved {confirmed.FirstLevel.Count(r => r == "1")}");
            return figures;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        // Plays from the menu until killed: every action is followed by a burst of saves, each checked once it is done.
        void Play(RunningGame game, Run run, Random random)
        {
            run.Ready = true;
            // Before anything else, a save proves that what was loaded is what the file held.
            Save(game, run, Act.None, -1, () => { });
            game.Tap(Tile1);
            while (true)
            {
                int x = Array.FindIndex(run.Confirmed.FirstLevel, 0, Playable, r => r != "1");
                if (x < 0)
                {
                    game.Tap(SettingsButton);
                    game.Tap(ResetButton);
                    Save(game, run, Act.Reset, -1, () => game.Tap(ResetYes));
                    game.Tap(SettingsBack);
                    game.Tap(Tile1);
                    continue;
                }
                Save(game, run, Act.Open, x, () => game.Tap(Cell, x));
                if (run.Confirmed.Coins >= HunterPrice)
                    Save(game, run, Act.Hunt, x, () => game.Tap(ErrorHunter));
                if (random.Next(2) == 0)
                {
                    // The logo is solved the moment its last character is in; the pulse then leads back to the grid.
                    Save(game, run, Act.Solve, x, () => game.TypeDirect(StoredProgress.FirstLevelAnswers[x].ToLowerInvariant()));
                    WaitForGrid(game);
                }
                else
                {
                    game.Tap(KeyBack);
                }
            }
        }

        void Save(RunningGame game, Run run, Act act, int index, Action action)
        {
            run.Pending = act;
            run.Index = index;
            run.Saving = true;
            action();
            game.Pauses(SavesPerBurst);
            var saved = StoredProgress.In(data);
            // A finished save holds the action's effect, or nothing new when the game had nothing to do (a tool not
            // offered); right after the start it holds exactly what was loaded.
            Assert.True(saved.Blob == run.Confirmed.Blob || Follows(run.Confirmed, saved, act, index),
                $"a save after {act} on logo {index} holds {Text(saved)}; before it: {Text(run.Confirmed)}");
            if (saved.Blob != run.Confirmed.Blob)
                Count($"{act} saved");
            run.Confirmed = saved;
            run.Saving = false;
            run.Pending = Act.None;
            Count("bursts of saves confirmed");
        }
    }

    public static TheoryData<string> Endings => ["SIGTERM", "window close", "an exception in a frame"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void Progress_made_with_real_input_is_saved_however_the_game_ends(string how)
    {
        var data = Directory.CreateTempSubdirectory("emblema-ending-").FullName;
        try
        {
            // Few coins: the top bar counts up to the balance a coin at a time.
            StoredProgress.Seed(data, StoredProgress.Fresh(12));
            using (var game = RunningGame.Start(display, dataFolder: data))
            {
                // Real clicks and keys: the first logo bought a hint, the second solved by typing.
                game.Click(Tile1);
                WaitFor(game, Cell);
                game.Click(Cell);
                WaitFor(game, ErrorHunter);
                game.Click(ErrorHunter);
                game.WaitForText("Root/UI/Global/Bar/Counter/Value", "8");
                game.Key("Escape");
                WaitForGrid(game);
                var second = game.Tree().Where(o => o.Path == Cell).ElementAt(1).Rect;
                game.ClickAt(second.CenterX, second.CenterY);
                WaitFor(game, ErrorHunter);
                game.Type(StoredProgress.FirstLevelAnswers[1].ToLowerInvariant());
                WaitForGrid(game);
                game.WaitForText("Root/UI/Global/Bar/Counter/Value", "9");
                switch (how)
                {
                    case "SIGTERM":
                        game.Terminate();
                        break;
                    case "window close":
                        X11.RequestClose(display.Name, game.WindowId);
                        break;
                    default:
                        game.Fail("a test's fault");
                        break;
                }
                Assert.Equal(how == "an exception in a frame" ? 1 : 0, game.WaitForExit());
                if (how == "an exception in a frame")
                {
                    Assert.Contains("unhandled exception in a frame", game.Log);
                    Assert.Contains("fault injected by automation: a test's fault", game.Log);
                }
            }

            var saved = StoredProgress.In(data);
            Assert.Equal(9, saved.Coins);
            Assert.Equal('1', saved.FirstLevel[0][1]);
            Assert.Equal("1", saved.FirstLevel[1]);
            using var again = RunningGame.Start(display, dataFolder: data);
            again.WaitForText("Root/UI/Global/Bar/Counter/Value", "9");
            Assert.Equal(0, again.Quit());
            Assert.DoesNotContain("could not be read", again.Log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void WaitFor(RunningGame game, string path) => game.WaitForTree(t => t.Any(o => o.Path == path), path + " shown");

    private static void WaitForGrid(RunningGame game) =>
        game.WaitForTree(t => !t.Any(o => o.Path.StartsWith("Root/UI/Logo/", StringComparison.Ordinal)), "the answer screen to close after the answer");

    /// <summary>Whether the game has ended, allowing for the moment between its output closing and its exit being seen.</summary>
    private static bool Ended(RunningGame game)
    {
        try
        {
            game.WaitForExit(5);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>Whether a progress is another one after an action: only what the action touches has changed, as it changes it.</summary>
    private static bool Follows(StoredProgress before, StoredProgress after, Act act, int index)
    {
        switch (act)
        {
            case Act.Reset:
                return after.Coins == 10 && after.FirstLevel.All(r => r == "0") && after.OtherLevels.All(l => l == "2");
            case Act.None:
                return false;
        }
        if (!before.SameBesides(after, index))
            return false;
        string was = before.FirstLevel[index], now = after.FirstLevel[index];
        return act switch
        {
            // Opening fixes the pre-filled characters and clears the error hunter's mark; a solved logo stays solved.
            Act.Open => after.Coins == before.Coins && (was == "1" ? now == "1" : now == "0" || (now.Length > 3 && now[1] == '0' && now[3] == '^')),
            Act.Hunt => after.Coins == before.Coins - HunterPrice && now.Length > 3 && now[1] == '1' && now[3] == '^',
            Act.Solve => after.Coins == before.Coins + 1 && now == "1",
            _ => false,
        };
    }

    private static string Text(StoredProgress p) => System.Text.Encoding.UTF8.GetString(Convert.FromHexString(p.Blob));

    /// <summary>What one process of the loop did, read by the checks after its kill.</summary>
    private sealed class Run(StoredProgress confirmed)
    {
        public StoredProgress Confirmed { get; set; } = confirmed;

        public bool Ready { get; set; }

        /// <summary>A burst of saves was sent and not yet checked: the file may hold its result.</summary>
        public bool Saving { get; set; }

        public Act Pending { get; set; }

        public int Index { get; set; } = -1;
    }
}
