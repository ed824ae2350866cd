/*
 * Checks how command-line arguments become DesktopOptions and how the built game answers bad or
 * informational ones. Most tests call DesktopOptions.Parse directly and compare the values or the
 * FormatException it throws. The others start the executable without a DISPLAY and read its exit
 * code and output, since those answers must come without a window.
 */
using System.Diagnostics;
using Emblema.Desktop;

namespace Emblema.Tests.Desktop;

/// <summary>The command line: every option read as written, every mistake refused with a reason.</summary>
public sealed class DesktopOptionsTests
{
    [Fact]
    public void Options_are_read_and_defaults_follow_the_desktop_conventions()
    {
        var defaults = DesktopOptions.Parse([]);
        Assert.Equal(AppFolders.DataFolder, defaults.DataFolder);
        Assert.Equal(AppFolders.CacheFolder, defaults.CacheFolder);
        Assert.Equal(AppFolders.DefaultContentServer, defaults.ContentServer);
        Assert.Equal((540, 960), (defaults.Width, defaults.Height));
        // The flags are joined with "or", so a single one that is on by default fails the check.
        Assert.False(defaults.Automation || defaults.FixedStep || defaults.NoVsync || defaults.Demo);

        var o = DesktopOptions.Parse(["--data", "d", "--cache", "/tmp/c", "--content-server", "http://127.0.0.1:8080/", "--size", "720x1280",
            "--automation", "--frames", "30", "--fixed-step", "--no-vsync", "--demo"]);
        // A relative folder is made absolute against the current directory, so later code does not
        // depend on it.
        Assert.Equal(Path.GetFullPath("d"), o.DataFolder);
        Assert.Equal("/tmp/c", o.CacheFolder);
        // The trailing slash is dropped, for http here and for file addresses below.
        Assert.Equal("http://127.0.0.1:8080", o.ContentServer);
        Assert.Equal((720, 1280, 30), (o.Width, o.Height, o.Frames));
        Assert.True(o.Automation && o.FixedStep && o.NoVsync && o.Demo);
        Assert.Equal("file:///srv/emblema", DesktopOptions.Parse(["--content-server", "file:///srv/emblema/"]).ContentServer);
        var joined = DesktopOptions.Parse(["--size=720x1280"]);
        Assert.Equal((720, 1280), (joined.Width, joined.Height));
        // --logs wins over the log folder --data brings, in whichever order they are given.
        Assert.Equal("/tmp/l", DesktopOptions.Parse(["--logs", "/tmp/l", "--data", "/tmp/d"]).LogFolder);
    }

    /// <summary>
    /// Width and height are raised separately, to at least 360 and 640: 1280x400 keeps its width
    /// and becomes 1280x640, and 360x640 itself stays as it is.
    /// </summary>
    [Theory]
    [InlineData("200x300", 360, 640)]
    [InlineData("1280x400", 1280, 640)]
    [InlineData("300x2000", 360, 2000)]
    [InlineData("360x640", 360, 640)]
    public void A_size_below_the_minimum_window_is_raised_to_it(string size, int width, int height)
    {
        var o = DesktopOptions.Parse(["--size", size]);
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    /// <summary>
    /// Covers unknown options, missing or malformed values, repeats and stray words. A following
    /// option is not taken as a value, so "--data --automation" lacks its folder. A zero, negative
    /// or huge size is refused, unlike a merely small one, which is raised to the minimum.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--data")]
    [InlineData("--data", "--automation")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540x99999")]
    [InlineData("--size", "-540x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--content-server", "ftp://127.0.0.1/")]
    [InlineData("--content-server", "javascript:alert(1)")]
    [InlineData("--content-server", "http://127.0.0.1/?x=1")]
    [InlineData("--content-server", "not a url")]
    [InlineData("--data", "/tmp/a", "--data", "/tmp/b")]
    [InlineData("--demo=yes")]
    [InlineData("--size=")]
    [InlineData("stray")]
    [InlineData("-x")]
    public void A_mistake_is_refused_with_its_reason(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
        // The message has to quote the first argument as typed, including a joined value such as
        // --demo=yes, so the player can see which one was wrong.
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void The_game_refuses_a_bad_command_line_before_opening_a_window()
    {
        var start = new ProcessStartInfo(RunningGame.Executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("--size");
        start.ArgumentList.Add("huge");
        // With no display to open, exit code 2 and the reason on stderr show that the arguments
        // are checked before any window is needed.
        start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("--size: huge", stderr);
        Assert.Contains("--help", stderr);
    }

    [Fact]
    public void Help_names_every_player_option_and_keeps_the_developer_ones_out_and_version_says_the_version()
    {
        var (code, help) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data <DIR>", "--cache <DIR>", "--logs <DIR>", "--content-server <URL>", "--size <WxH>", "--version", "--help" })
            Assert.Contains(option, help);
        // The help prints the real log folder for the current user, not just a general description
        // of it.
        Assert.Contains(AppFolders.StateFolder, help);
        foreach (var option in new[] { "--automation", "--frames", "--fixed-step", "--no-vsync", "--demo", "--bench" })
            Assert.DoesNotContain(option, help);
        // Each line of the help that names an option also says what it does.
        Assert.All(help.Split('\n').Where(l => l.TrimStart().StartsWith("--", StringComparison.Ordinal)), l => Assert.Matches("--\\S+( <\\w+>)?\\s{2,}\\w", l.Trim()));

        var (versionCode, version) = Run("--version");
        Assert.Equal(0, versionCode);
        // Three dotted numbers must come first; the pattern has no end anchor, so a suffix after
        // them is accepted.
        Assert.Matches("^[0-9]+\\.[0-9]+\\.[0-9]+", version.Trim());
    }

    [Fact]
    public void The_log_goes_to_the_state_folder_follows_a_moved_data_folder_and_goes_where_told()
    {
        Assert.Equal(AppFolders.StateFolder, DesktopOptions.Parse([]).LogFolder);
        // Without --logs, the log moves into the folder given by --data; an explicit --logs
        // overrides that.
        Assert.Equal("/tmp/d", DesktopOptions.Parse(["--data", "/tmp/d"]).LogFolder);
        Assert.Equal("/tmp/l", DesktopOptions.Parse(["--data", "/tmp/d", "--logs", "/tmp/l"]).LogFolder);
    }

    /// <summary>
    /// Runs the executable to its end and returns its exit code with all of stdout. DISPLAY is
    /// removed, so an option that tried to open a window would not get its expected answer.
    /// </summary>
    private static (int Code, string Stdout) Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(RunningGame.Executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        // Read to the end before waiting: a process blocked on a full stdout pipe would never
        // exit.
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20000));
        return (p.ExitCode, stdout);
    }
}
