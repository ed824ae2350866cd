/*
 * Drives the running game through its windows and polls the preferences file from outside to see
 * when each action reaches disk. Each test seeds its own data folder before the game starts,
 * plays, and then reads the stored progress back while the game is still running. The first test
 * then kills the process and starts a second one on the same folder, so what the relaunch shows
 * can come only from the file. The second test plays ten solves while a background thread counts
 * how often the file's write time changes.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The real game saves as it is played: after each action a player would be sorry to lose, the preferences file holds
/// it within a second, without a pause or a quit; then SIGKILL (a crash, an out-of-memory kill, a power cut) and a
/// relaunch that shows the action kept. A quick run of solves is written in no more writes than solves. Run against
/// the native build too.
/// </summary>
[Collection(AloneCollection.Name)]
[Trait("Build", "Native")]
public sealed class SavingAsYouPlayWindowTests(XDisplay display, ITestOutputHelper output) : IClassFixture<XDisplay>, IDisposable
{
    private const string Tile1 = "Root/UI/Menu/Pages/Page0/Tile1";
    private const string Cell = "Root/UI/Level/Scroll/Content/LogoCell";
    private const string ErrorHunter = "Root/UI/Logo/LogoArea/Tools/ErrorHunter";
    private const string Counter = "Root/UI/Global/Bar/Counter/Value";
    private const string SettingsButton = "Root/UI/Global/Bar/Settings";
    private const string Theme1 = "Root/UI/Settings/Rows/Themes/Swatches/Theme1/Swatch";
    private const string ResetButton = "Root/UI/Settings/Rows/Reset/Reset";
    private const string ResetYes = "Root/UI/Settings/Rows/Reset/Yes";
    private const string TutorialNext = "Root/UI/Tutorial/Controls/Next";
    /// <summary>
    /// Must differ from 10, the balance expected after a reset, or the reset check would pass
    /// before the game had done anything. The other expected balances follow from it: 31 after one
    /// solve, 26 after the tool, 40 after ten solves.
    /// </summary>
    private const int StartingCoins = 30;

    /// <summary>The promise: a change is on disk this long after the game has handled the input that made it.</summary>
    private static readonly TimeSpan WriteWindow = TimeSpan.FromSeconds(1);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// folder and no saved state leaks between actions.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("emblema-as-you-play-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// These strings are keys matched in Act, in Kept and in the switch after the relaunch. "a
    /// reset" is handled by the default arm in all three, so a new action needs its own arm in each
    /// or it would run and be checked as a reset.
    /// </summary>
    public static TheoryData<string> Actions => ["a solve", "a coin spent on a tool", "a setting", "the tutorial completed", "a reset"];

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_is_on_disk_within_a_second_and_a_kill_after_it_loses_nothing(string action)
    {
        StoredProgress.Seed(data, StoredProgress.Fresh(StartingCoins));
        // Kept looks for t2 equal to 1, so it has to start at 0 for a pass to prove that the game
        // wrote it. This must happen before the game starts and reads the file.
        if (action == "the tutorial completed")
            SetStored("t2", 0);
        TimeSpan took;
        using (var game = RunningGame.Start(display, dataFolder: data))
        {
            Act(game, action);
            // Timing starts only once Act has returned, so launching the game and moving through
            // its screens do not use up the one second.
            var handled = Stopwatch.StartNew();
            while (!Kept(action))
            {
                Assert.True(handled.Elapsed < WriteWindow, $"{action}: not on disk {WriteWindow.TotalSeconds} s after the game handled it");
                Thread.Sleep(5);
            }
            took = handled.Elapsed;
            // Killing right after the effect is seen leaves no orderly quit that could do the
            // saving instead.
            game.Kill();
        }
        output.WriteLine($"{action}: on disk {took.TotalMilliseconds:F0} ms after the game handled it");

        using var again = RunningGame.Start(display, dataFolder: data);
        switch (action)
        {
            case "a solve":
                again.WaitForText(Counter, (StartingCoins + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "a coin spent on a tool":
                again.WaitForText(Counter, (StartingCoins - 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "a setting":
                again.Tap(SettingsButton);
                again.WaitForTree(t => t.Any(o => o.Path == Theme1 + "/Selected"), "the theme chosen before the kill selected");
                break;
            case "the tutorial completed":
                again.Tap(Tile1);
                again.Tap(Cell);
                // The answer screen has to be up first; on the grid the tutorial would be absent
                // anyway and the next assertion would prove nothing.
                again.WaitForTree(t => t.Any(o => o.Path.StartsWith(ErrorHunter, StringComparison.Ordinal)), "the answer screen");
                Assert.DoesNotContain(again.Tree(), o => o.Path.StartsWith("Root/UI/Tutorial", StringComparison.Ordinal));
                break;
            default:
                again.WaitForText(Counter, "10");
                break;
        }
        Assert.Equal(0, again.Quit());
        Assert.DoesNotContain("could not be read", again.Log);
    }

    [Fact]
    public void A_run_of_ten_solves_is_on_disk_a_second_after_the_last_in_no_more_writes_than_solves()
    {
        StoredProgress.Seed(data, StoredProgress.Fresh(StartingCoins));
        using var game = RunningGame.Start(display, dataFolder: data);
        game.Tap(Tile1);
        // Created after the level is opened, so the count covers the solves and not the start of
        // the game.
        var writes = new WriteCounter(Path.Combine(data, "preferences.json"));
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++)
        {
            game.Tap(Cell, i);
            game.TypeDirect(StoredProgress.FirstLevelAnswers[i].ToLowerInvariant());
            // The next tap needs the grid back, since the cells cannot be reached while the answer
            // screen is shown.
            game.WaitForTree(t => !t.Any(o => o.Path.StartsWith("Root/UI/Logo/", StringComparison.Ordinal)), "the grid after the solve");
        }
        var last = Stopwatch.StartNew();
        while (StoredProgress.In(data).FirstLevel.Take(10).Any(r => r != "1"))
        {
            Assert.True(last.Elapsed < WriteWindow, "the ten solves are not on disk a second after the last");
            Thread.Sleep(5);
        }
        int written = writes.Stop();
        output.WriteLine($"ten solves in {clock.Elapsed.TotalSeconds:F1} s: {written} writes of the file, the last on disk {last.Elapsed.TotalMilliseconds:F0} ms after the grid came back");
        // Several solves may share one write, so fewer than ten is fine; more than ten would mean
        // that some solve caused extra writes.
        Assert.InRange(written, 1, 10);
        Assert.Equal(StartingCoins + 10, StoredProgress.In(data).Coins);
        game.Kill();
    }

    private void Act(RunningGame game, string action)
    {
        switch (action)
        {
            case "a solve":
                game.Tap(Tile1);
                game.Tap(Cell);
                game.TypeDirect(StoredProgress.FirstLevelAnswers[0].ToLowerInvariant());
                break;
            case "a coin spent on a tool":
                game.Tap(Tile1);
                game.Tap(Cell);
                game.Tap(ErrorHunter);
                break;
            case "a setting":
                game.Tap(SettingsButton);
                game.Tap(Theme1);
                break;
            case "the tutorial completed":
                game.Tap(Tile1);
                game.Tap(Cell);
                for (int i = 0; i < 10; i++)
                {
                    // The button must have stopped moving before each of the ten taps, or a tap
                    // could miss it and leave the tutorial unfinished.
                    game.WaitForStill(TutorialNext);
                    game.Tap(TutorialNext);
                }
                break;
            default:
                game.Tap(SettingsButton);
                game.Tap(ResetButton);
                game.Tap(ResetYes);
                break;
        }
    }

    /// <summary>Whether the file on disk holds the action's effect (read strictly: a torn file fails the test).</summary>
    private bool Kept(string action)
    {
        // A single read supplies both the coins and the record, so an action counts as kept only
        // when one version of the file holds both. For the tool that means 26 coins and a first
        // record with '1' second and '^' fourth, such as "010^".
        var progress = StoredProgress.In(data);
        return action switch
        {
            "a solve" => progress.Coins == StartingCoins + 1 && progress.FirstLevel[0] == "1",
            "a coin spent on a tool" => progress.Coins == StartingCoins - 4 && progress.FirstLevel[0] is [_, '1', _, '^', ..],
            "a setting" => SavedPreferences.Int(data, "skin") == 1,
            "the tutorial completed" => SavedPreferences.Int(data, "t2") == 1,
            _ => progress.Coins == 10,
        };
    }

    private void SetStored(string key, int value)
    {
        using var log = new FileLog(null, echoToStderr: false);
        using var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
        prefs.SetInt(key, value);
        prefs.Flush();
    }

    /// <summary>Counts the file's replacements by watching its time of writing change.</summary>
    private sealed class WriteCounter
    {
        private readonly Thread watcher;
        /// <summary>
        /// Volatile because the test thread sets it while the watcher thread loops on it.
        /// </summary>
        private volatile bool stop;
        private int count;

        public WriteCounter(string path)
        {
            watcher = new Thread(() =>
            {
                // The first reading is the baseline and is not counted; only later changes of the
                // time are.
                var seen = Identity(path);
                while (!stop)
                {
                    var now = Identity(path);
                    if (now != seen)
                    {
                        count++;
                        seen = now;
                    }
                    Thread.Sleep(1);
                }
            });
            watcher.Start();
        }

        public int Stop()
        {
            stop = true;
            // Joining first makes the watcher's last increment visible here, so count needs no
            // lock.
            watcher.Join();
            return count;
        }

        // Each save writes a new file (to the nanosecond its own time) and renames it over the old one.
        private static DateTime Identity(string path)
        {
            try
            {
                return File.GetLastWriteTimeUtc(path);
            }
            catch (IOException)
            {
                return default;
            }
        }
    }
}
