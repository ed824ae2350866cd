using System.Diagnostics;
using System.Globalization;

namespace Emblema.Tests.Desktop;

/// <summary>
/// Start-up failures a player can read: no display, or a copy of the game with its own files missing or damaged. Each
/// ends within seconds with a non-zero exit code and one plain message on stderr and in the log; with a display, the
/// same message in a message box first.
/// </summary>
public sealed class StartFailureTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("emblema-fail-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits()
    {
        var (code, stderr, log) = Run(RunningGame.Executable, displayName: null);
        Assert.NotEqual(0, code);
        Assert.Contains("There is no display", stderr);
        Assert.Contains("DISPLAY", stderr);
        Assert.Contains("There is no display", log);
    }

    public static TheoryData<string, string[]> DisplaysThatAreNotThere => new()
    {
        { "DISPLAY naming no X server", ["There is no display", "no X server answers at DISPLAY=:{free}"] },
        { "SDL_VIDEODRIVER naming no driver", ["SDL_VIDEODRIVER is set to \"bogus\"", "x11"] },
    };

    [Theory]
    [MemberData(nameof(DisplaysThatAreNotThere))]
    public void A_display_that_is_not_there_is_said_plainly_before_the_data_folder_is_locked(string what, string[] said)
    {
        string free = ":" + FreeDisplayNumber();
        bool driver = what.StartsWith("SDL_VIDEODRIVER", StringComparison.Ordinal);
        var (code, stderr, log) = RunWithDriver(RunningGame.Executable, driver ? display.Name : free, driver ? "bogus" : null, "--automation");

        Assert.NotEqual(0, code);
        foreach (var phrase in said)
        {
            Assert.Contains(phrase.Replace(":{free}", free), stderr);
            Assert.Contains(phrase.Replace(":{free}", free), log);
        }
        Assert.DoesNotContain("OpenGL", stderr);
        Assert.DoesNotContain("   at ", stderr);
        // Refused before the lock: nothing holds the folder against a start on the real display.
        Assert.False(File.Exists(Path.Combine(work, "data", "emblema.lock")), "the lock was taken");
        using var visible = RunningGame.Start(display, dataFolder: Path.Combine(work, "data"), cacheFolder: Path.Combine(work, "cache"));
        Assert.Equal(0, visible.Quit());
    }

    /// <summary>A display number no X server has (no socket, no lock file).</summary>
    private static int FreeDisplayNumber()
    {
        for (int n = 600; ; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
                return n;
        }
    }

    // What is wrong in the copy's assets folder, and what the message must name.
    public static TheoryData<string, string> DamagedCopies => new()
    {
        { "no assets", "assets is missing" },
        { "no levels", Path.Combine("assets", "levels") + " is missing" },
        { "broken language file", Path.Combine("LanguageFiles", "en.json") + " is damaged" },
        { "empty font", Path.Combine("fonts", "bold.ttf") + " is damaged" },
    };

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_copy_with_its_own_files_missing_or_damaged_names_the_file_and_exits(string damage, string named)
    {
        var copy = Copy(damage);
        var (code, stderr, log) = Run(Path.Combine(copy, "Emblema.Desktop"), display.Name, "--automation");
        Assert.NotEqual(0, code);
        Assert.Contains("incomplete or damaged", stderr);
        Assert.Contains(named, stderr);
        Assert.Contains(named, log);
        Assert.DoesNotContain("   at ", stderr); // a sentence, not a stack trace
    }

    [Fact]
    public async Task A_player_without_a_terminal_gets_the_message_in_a_box()
    {
        var copy = Copy("no assets");
        var start = Start(Path.Combine(copy, "Emblema.Desktop"), display.Name);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        (int X, int Y, int W, int H)? found = null;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (found is null && DateTime.UtcNow < until && !process.HasExited)
        {
            found = BoxWindow();
            Thread.Sleep(100);
        }
        Assert.True(found is not null, "no message box came up; stderr:\n" + (process.HasExited ? await stderr : ""));
        var box = found.Value;
        Assert.False(process.HasExited, "the game did not wait for the player to read the box");
        // Its one button (centred below the text) pressed as a player presses it; again while the game goes on, since a
        // click that comes while the box is still being mapped is the root window's.
        var (x, y, w, h) = box;
        var clicking = Stopwatch.StartNew();
        do
        {
            Assert.True(clicking.Elapsed < TimeSpan.FromSeconds(20), "the game did not exit once the box was clicked");
            XDo("mousemove", (x + w / 2).ToString(CultureInfo.InvariantCulture), (y + h * 3 / 4).ToString(CultureInfo.InvariantCulture), "click", "1");
        }
        while (!process.WaitForExit(TimeSpan.FromMilliseconds(500)));
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("assets is missing", await stderr);
    }

    /// <summary>The built game copied beside the tests with one thing wrong in its assets (the rest linked, not copied).</summary>
    private string Copy(string damage)
    {
        var source = AppContext.BaseDirectory;
        var copy = Path.Combine(work, "game");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.EnumerateFiles(source))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        Directory.CreateSymbolicLink(Path.Combine(copy, "runtimes"), Path.Combine(source, "runtimes"));
        if (damage == "no assets")
            return copy;
        var assets = Path.Combine(copy, "assets");
        Directory.CreateDirectory(assets);
        foreach (var folder in Directory.EnumerateDirectories(Path.Combine(source, "assets")))
        {
            string name = Path.GetFileName(folder);
            if (damage == "no levels" && name == "levels")
                continue;
            if ((damage == "broken language file" && name == "LanguageFiles") || (damage == "empty font" && name == "fonts"))
            {
                Directory.CreateDirectory(Path.Combine(assets, name));
                foreach (var file in Directory.EnumerateFiles(folder))
                    File.Copy(file, Path.Combine(assets, name, Path.GetFileName(file)));
                continue;
            }
            Directory.CreateSymbolicLink(Path.Combine(assets, name), folder);
        }
        if (damage == "broken language file")
            File.WriteAllText(Path.Combine(assets, "LanguageFiles", "en.json"), "{\"menu\": \"Levels\", ");
        if (damage == "empty font")
            File.WriteAllBytes(Path.Combine(assets, "fonts", "bold.ttf"), []);
        return copy;
    }

    private ProcessStartInfo Start(string executable, string? displayName, params string[] arguments) => StartWithDriver(executable, displayName, null, arguments);

    private ProcessStartInfo StartWithDriver(string executable, string? displayName, string? videoDriver, string[] arguments)
    {
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        foreach (var a in arguments.Concat(["--data", Path.Combine(work, "data"), "--cache", Path.Combine(work, "cache")]))
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        if (displayName is not null)
            start.Environment["DISPLAY"] = displayName;
        if (videoDriver is not null)
            start.Environment["SDL_VIDEODRIVER"] = videoDriver;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        return start;
    }

    /// <summary>Runs the game to its end (at most 10 seconds): exit code, stderr and the log file.</summary>
    private (int Code, string Stderr, string Log) Run(string executable, string? displayName, params string[] arguments) => RunWithDriver(executable, displayName, null, arguments);

    private (int Code, string Stderr, string Log) RunWithDriver(string executable, string? displayName, string? videoDriver, params string[] arguments)
    {
        using var process = Process.Start(StartWithDriver(executable, displayName, videoDriver, arguments))!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            process.Kill();
            Assert.Fail("the game did not exit within 10 s");
        }
        process.WaitForExit();
        _ = stdout.Result;
        var logFile = Directory.EnumerateFiles(work, "emblema.log", SearchOption.AllDirectories).FirstOrDefault();
        return (process.ExitCode, stderr.Result, logFile is null ? "" : File.ReadAllText(logFile));
    }

    /// <summary>Where the message box is on the screen, or null while there is none (xdotool's search does not see its title).</summary>
    private (int X, int Y, int W, int H)? BoxWindow()
    {
        foreach (var line in Tool("xwininfo", "-root", "-tree").Split('\n'))
        {
            // 0x600002 "Emblema cannot go on": ()  940x100+170+308  +170+308
            var m = System.Text.RegularExpressions.Regex.Match(line, "\"Emblema cannot go on\".*?([0-9]+)x([0-9]+)\\+([0-9]+)\\+([0-9]+)");
            if (m.Success)
            {
                int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                return (N(3), N(4), N(1), N(2));
            }
        }
        return null;
    }

    private string XDo(params string[] arguments) => Tool("xdotool", arguments);

    private string Tool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
