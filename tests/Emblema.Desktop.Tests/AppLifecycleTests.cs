/*
 * Starts the real game with its demo panel, ends or pauses it from outside in different ways, and
 * judges the outcome by the exit code, the log and the counters the demo leaves in the saved
 * preferences. A counter of 1 proves a notification came exactly once: 0 would mean it was missed,
 * 2 that it was repeated. The order matters throughout: the quit count and the quit lines are read
 * only after the process has ended, when nothing more can be written. The tests share one X
 * display, except the one that takes its server away.
 */
using System.Diagnostics;
using Emblema.Desktop;
using Emblema.Desktop.Developer;

namespace Emblema.Tests.Desktop;

/// <summary>Pause and quit reach the game as notifications, once each, however the app is left; what it holds is saved.</summary>
public sealed class AppLifecycleTests(XDisplay display) : IClassFixture<XDisplay>
{
    // Each way, and the reason its one "quit:" line gives. HUP is the terminal the game was started from closing.
    public static TheoryData<string, string> QuitPaths => new()
    {
        { "window close", "the window was closed" },
        { "SIGTERM", "signal SIGTERM" },
        { "SIGINT", "signal SIGINT" },
        { "SIGHUP", "signal SIGHUP" },
        { "SIGQUIT", "signal SIGQUIT" },
        { "SIGUSR1", "signal SIGUSR1" },
        { "SIGUSR2", "signal SIGUSR2" },
        { "SIGALRM", "signal SIGALRM" },
        { "automation quit", "asked by automation" },
        { "the game's own quit", "asked by the game" },
        { "frame limit", "20 frames drawn" },
    };

    [Theory]
    [MemberData(nameof(QuitPaths))]
    public void Every_way_of_quitting_runs_the_quit_notifications_exactly_once_and_logs_why(string how, string reason)
    {
        // The frame limit is set at launch and ends the run by itself, so it has no case in the
        // switch below; the 20 here must match the "20 frames drawn" in its row.
        string[] args = how == "frame limit" ? ["--demo", "--frames", "20"] : ["--demo"];
        using var game = RunningGame.Start(display, args);
        switch (how)
        {
            case "window close":
                X11.RequestClose(display.Name, game.WindowId);
                break;
            // Any row beginning with SIG lands here, and the rest is the name kill expects:
            // "SIGTERM" sends "-TERM".
            case ['S', 'I', 'G', ..]:
                Signal(game.ProcessId, how[3..]);
                break;
            case "automation quit":
                game.Quit();
                break;
            case "the game's own quit":
                game.Key("Escape");
                break;
        }
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.QuitsKey));
        var log = game.Log;
        // The word must be absent from the whole log, so even a harmless message containing it
        // would fail every row.
        Assert.DoesNotContain("error", log);
        Assert.Equal(["quit: " + reason], QuitLines(log));
    }

    [Fact]
    public void Sigpipe_ends_nothing_the_game_plays_on_and_quits_normally()
    {
        // The runtime ignores it (a write to a closed pipe fails instead), so it is no end of the session.
        using var game = RunningGame.Start(display, ["--demo"]);
        Signal(game.ProcessId, "PIPE");
        // Counted after the signal was sent, so the frames awaited are later ones: from 100, the
        // wait ends at 111.
        long frames = game.Frames();
        game.WaitFor(game.Frames, n => n > frames + 10, "frames after SIGPIPE");
        Assert.Equal(0, game.Quit());
        Assert.Equal(["quit: asked by automation"], QuitLines(game.Log));
    }

    [Fact]
    public void The_x_server_going_away_saves_and_logs_why_before_the_process_ends()
    {
        // An X server of the test's own, ended as a desktop session ends or an ssh -X connection drops.
        var server = XDisplay.Private(1280, 1024);
        using var game = RunningGame.Start(server, ["--demo"]);
        // One full pause and resume while the server still runs: the count of 1 below then shows
        // that losing the server adds no second pause.
        game.Pause(true);
        game.Pause(false);
        server.Dispose();

        Assert.NotEqual(0, game.WaitForExit());
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.QuitsKey));
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.PausesKey));
        Assert.Equal(["quit: the X server went away"], QuitLines(game.Log));
    }

    [Fact]
    public void An_exception_in_a_frame_is_logged_then_the_quit_path_saves_and_the_exit_code_is_1()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        game.Click("Root/Demo/Fault");
        Assert.Equal(1, game.WaitForExit());
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.QuitsKey));
        var log = game.Log;
        // The log must hold the heading, the exception's message and the method that threw, so
        // renaming that handler breaks this test.
        Assert.Contains("unhandled exception in a frame", log);
        Assert.Contains("the demo's Fail button", log);
        Assert.Contains("DemoPanel.OnFault", log);
        Assert.Equal(["quit: an exception in a frame"], QuitLines(log));
    }

    [Fact]
    public void Losing_and_regaining_focus_pauses_and_resumes_once_each()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        var window = game.WindowId;
        X11.FocusRoot(display.Name);
        // Focus goes back only after the pause is logged, so the game has handled the loss before
        // it sees the return.
        WaitForLog(game, "info paused");
        game.XDo("windowfocus", window);
        WaitForLog(game, "info resumed");
        Assert.Equal(0, game.Quit());
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.PausesKey));
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.ResumesKey));
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.QuitsKey));
    }

    [Fact]
    public void Pause_saves_at_once_and_a_repeated_pause_is_no_second_notification()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        game.Pause(true);
        game.Pause(true);
        // Written on pause, before any quit: a crash now would lose nothing.
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.PausesKey));
        game.Pause(false);
        Assert.Equal(0, game.Quit());
        // Read again after the quit: quitting from the resumed state must not count as another
        // pause.
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.PausesKey));
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, DemoPanel.ResumesKey));
    }

    /// <summary>
    /// Keeps each line from its "quit: " on, dropping what the log puts before it and any trailing
    /// carriage return; lines without it become null and OfType removes them. Comparing the whole
    /// array with one entry therefore also fails on a second quit line.
    /// </summary>
    private static string[] QuitLines(string log) =>
        [.. log.Split('\n').Select(l => l.IndexOf("quit: ", StringComparison.Ordinal) is int at and >= 0 ? l[at..].TrimEnd() : null).OfType<string>()];

    /// <summary>
    /// Searches the whole log so far, so it can only await a text's first appearance; one already
    /// logged satisfies it at once.
    /// </summary>
    private static void WaitForLog(RunningGame game, string text) =>
        game.WaitFor(() => game.Log, log => log.Contains(text, StringComparison.Ordinal), $"the log to say '{text}'");

    /// <summary>
    /// Returns once the signal is sent, not once the game has acted on it, so callers must still
    /// wait for the effect.
    /// </summary>
    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
