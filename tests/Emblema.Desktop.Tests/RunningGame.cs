using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Emblema.Tests.Support;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The real Emblema.Desktop executable, started for one test on its class's own X display and driven as a player would.
///
/// Use it from a test class with a display of its own (<c>IClassFixture&lt;XDisplay&gt;</c>):
/// <code>
///   using var game = RunningGame.Start(display);          // fresh temporary --data and --cache
///   game.Click("Root/Demo/Button");                         // real X input at the rectangle the game reports
///   game.WaitForText("Root/Demo/Status", "Pressed 1");
///   var shot = game.Screenshot();                           // the back buffer, decoded in memory
///   Assert.True(shot.IsAbout(game.Find("Root/Demo/Swatch").Rect.Inset(4), (46, 178, 82)));
///   Assert.Equal(0, game.Quit());                            // through the game's quit path
/// </code>
/// The game runs with --automation: it answers "tree" with its visible objects (path, rectangle, text, button state)
/// and "screenshot PATH" with a PNG of its next frame. Clicks are xdotool mousedown, a 50 ms hold and mouseup, as a
/// player's click is (<see cref="QuickClickAt"/> sends xdotool's instant click); keys and typing go through xdotool
/// with a delay.
/// Sound is off (OpenAL's null driver) unless <see cref="Start"/> is given other environment variables.
/// Restart tests make their own data folder and pass it to both games; it is never deleted here.
/// A game still running when disposed is asked to quit, then killed after a few seconds.
/// </summary>
public sealed class RunningGame : IDisposable
{
    /// <summary>
    /// How long a wait goes on before the test fails: a bound for a game that has stopped getting anywhere, not a time
    /// anything takes. It is wide because a busy machine is slow: under a load of 150 on 15 cores a frame drawn in
    /// software took a tenth of a second, so the coin counter, a coin every fifth frame, took over 10 s to count 40.
    /// </summary>
    public const double Patience = 30;

    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(Patience);

    private readonly Process process;
    private readonly XDisplay display;
    private readonly BlockingCollection<string> lines = new();
    private readonly StringBuilder stderr = new();
    private readonly string workFolder;
    private string? windowId;
    private int shots;

    private RunningGame(XDisplay display, string executable, string workFolder, string dataFolder, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment,
        string? cacheFolder, bool asNobody)
    {
        this.display = display;
        this.workFolder = workFolder;
        DataFolder = dataFolder;
        CacheFolder = cacheFolder ?? Path.Combine(workFolder, "cache");
        // As the unprivileged user nobody when asked and the tests run as root (who may write anywhere); its home and
        // its screenshots in the work folder, which it may then write.
        bool dropToNobody = asNobody && Environment.UserName == "root";
        if (dropToNobody && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(workFolder, (UnixFileMode)0b111_111_111);
            // The game's files copied where nobody may read them: the checkout may be closed to others.
            var copy = Path.Combine(workFolder, "game");
            OpenToAnyone.Copy(Path.GetDirectoryName(executable)!, copy);
            executable = Path.Combine(copy, Path.GetFileName(executable));
        }
        // Through env, which execs the game with every signal back at its default: a runner started as a background job
        // hands its children SIGINT and SIGQUIT ignored (under nohup SIGHUP too), and the signal tests would then
        // measure the runner, not the game.
        var start = new ProcessStartInfo(dropToNobody ? "setpriv" : "env")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = workFolder,
        };
        if (dropToNobody)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env" })
                start.ArgumentList.Add(a);
        }
        // env's options come before its assignments.
        start.ArgumentList.Add("--default-signal");
        if (dropToNobody)
            start.ArgumentList.Add("HOME=" + workFolder);
        foreach (var a in new[] { executable, "--automation", "--data", DataFolder, "--cache", CacheFolder })
            start.ArgumentList.Add(a);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
                start.Environment[k] = v;
        }
        process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                lines.CompleteAdding();
            else
                lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (stderr)
                stderr.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// The game these tests start: the binary named by EMBLEMA_GAME (./test runs some tests again with the native
    /// build there), else the JIT build next to these tests.
    /// </summary>
    public static string Executable => Environment.GetEnvironmentVariable("EMBLEMA_GAME") is { Length: > 0 } chosen ? Existing(chosen) : JitExecutable;

    /// <summary>The JIT build next to these tests (the project reference copies it here).</summary>
    public static string JitExecutable => Existing(Path.Combine(AppContext.BaseDirectory, "Emblema.Desktop"));

    private static string Existing(string path) =>
        File.Exists(path) ? Path.GetFullPath(path) : throw new FileNotFoundException("no game binary at " + path, path);

    public string DataFolder { get; }

    public string CacheFolder { get; }

    public int ProcessId => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>What the game wrote to stderr so far (its log lines are echoed there).</summary>
    public string Stderr
    {
        get
        {
            lock (stderr)
                return stderr.ToString();
        }
    }

    /// <summary>The game's log file in its data folder.</summary>
    public string Log => File.Exists(Path.Combine(DataFolder, "emblema.log")) ? File.ReadAllText(Path.Combine(DataFolder, "emblema.log")) : "";

    /// <summary>Starts the game and waits until its first frame is drawn.</summary>
    /// <param name="dataFolder">An existing data folder to reuse (a restart); a fresh one when null.</param>
    /// <param name="executable">Another build of the game than <see cref="Executable"/>.</param>
    /// <param name="cacheFolder">A cache folder of the test's own; one in the work folder when null.</param>
    /// <param name="asNobody">Run as the unprivileged user nobody (when the tests run as root).</param>
    public static RunningGame Start(XDisplay display, IEnumerable<string>? arguments = null, string? dataFolder = null, IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null, string? cacheFolder = null, bool asNobody = false)
    {
        var game = Launch(display, arguments, dataFolder, environment, executable, cacheFolder, asNobody);
        try
        {
            game.WaitUntilReady();
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    /// <summary>Starts the game without waiting for its first frame (a test that may stop it during start-up).</summary>
    public static RunningGame Launch(XDisplay display, IEnumerable<string>? arguments = null, string? dataFolder = null, IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null, string? cacheFolder = null, bool asNobody = false)
    {
        var work = Directory.CreateTempSubdirectory("emblema-desktop-").FullName;
        return new RunningGame(display, executable ?? Executable, work, dataFolder ?? Path.Combine(work, "data"), arguments ?? [], environment, cacheFolder, asNobody);
    }

    /// <summary>Waits until the game has drawn its first frame.</summary>
    public void WaitUntilReady() => Expect(l => l == "ready", "ready");

    /// <summary>Every visible object, in drawing order.</summary>
    public IReadOnlyList<VisibleObject> Tree()
    {
        Send("tree");
        var result = new List<VisibleObject>();
        while (true)
        {
            var line = Next("the tree");
            if (line == "end")
                return result;
            result.Add(VisibleObject.Parse(line));
        }
    }

    /// <summary>The visible object at a path; fails with the whole tree when it is not shown.</summary>
    public VisibleObject Find(string path)
    {
        var tree = Tree();
        return tree.FirstOrDefault(o => o.Path == path)
            ?? throw new InvalidOperationException($"{path} is not visible; the tree is:\n" + string.Join('\n', tree.Select(o => $"{o.Path} {o.Rect} '{o.Text}'")));
    }

    /// <summary>Presses and releases the left button, with real X input, at the centre of a visible object.</summary>
    public void Click(string path)
    {
        var o = Find(path);
        ClickAt(o.Rect.CenterX, o.Rect.CenterY);
    }

    /// <summary>Presses and releases the left button at a window point (pixels, y from the top).</summary>
    public void ClickAt(int x, int y) =>
        XDoTool("mousemove", "--window", WindowId, Str(x), Str(y), "mousedown", "1", "sleep", "0.05", "mouseup", "1");

    /// <summary>
    /// xdotool's own click at a window point: press and release sent back to back, well inside one frame, as a
    /// touchpad tap arrives.
    /// </summary>
    public void QuickClickAt(int x, int y) => XDoTool("mousemove", "--window", WindowId, Str(x), Str(y), "click", "1");

    /// <summary>Moves the pointer over a window point without pressing.</summary>
    public void MoveTo(int x, int y) => XDoTool("mousemove", "--window", WindowId, Str(x), Str(y));

    /// <summary>Presses and releases one key by its X name ("Escape", "BackSpace", "Return", "a").</summary>
    public void Key(string name) => XDoTool("keydown", name, "sleep", "0.05", "keyup", name);

    /// <summary>Types text through the keyboard, one character at a time (milliseconds between keys).</summary>
    public void Type(string text, int delay = 100)
    {
        if (Ascii.IsValid(text))
        {
            XDoTool("type", "--delay", Str(delay), text);
            return;
        }
        // Characters beyond the US keyboard (Cyrillic) get keys of their own first, pressed by their keysyms.
        XDoTool(["key", "--delay", Str(delay), .. X11.BindKeys(display.Name, text)]);
    }

    /// <summary>Waits until a visible object shows a text; fails with what it showed last.</summary>
    public VisibleObject WaitForText(string path, string text, double seconds = Patience) =>
        Poll(() => Tree().FirstOrDefault(v => v.Path == path), o => o is not null && o.Text == text, seconds,
            o => $"{path} shows '{o?.Text ?? "(not visible)"}', not '{text}', after {seconds} s")!;

    /// <summary>Reads until a value is done; fails after a while with the last value seen and what the game wrote to stderr.</summary>
    public T WaitFor<T>(Func<T> read, Func<T, bool> done, string what, double seconds = Patience) =>
        Poll(read, done, seconds, value => $"waited {seconds} s for {what}; last seen {value}; stderr:\n{Stderr}");

    /// <summary>Waits until the visible tree meets a condition and returns that tree; fails with the tree last seen.</summary>
    public IReadOnlyList<VisibleObject> WaitForTree(Func<IReadOnlyList<VisibleObject>, bool> condition, string what, double seconds = Patience) =>
        Poll(Tree, condition, seconds,
            tree => $"waited {seconds} s for {what}; the tree is:\n" + string.Join('\n', tree.Select(o => $"{o.Path} {o.Rect} '{o.Text}'")));

    private static T Poll<T>(Func<T> read, Func<T, bool> done, double seconds, Func<T, string> failure)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var value = read();
            if (done(value))
                return value;
            if (DateTime.UtcNow > until)
                throw new TimeoutException(failure(value));
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits until the game has drawn this many more frames: by its own frame count, so a slow machine waits longer.
    /// For a test that checks something did not happen, or needs a frame to have seen its input.
    /// </summary>
    public void WaitFrames(int count)
    {
        long until = Frames() + count;
        WaitFor(Frames, f => f >= until, $"{count} frames");
    }

    /// <summary>
    /// Presses a key until the focus ring rests on a matching control; fails with where it went instead. Each press is
    /// read back once the focus has moved: asked at once, the game may answer in the frame before the one that sees
    /// the key, and the next press would then move the ring on past a control the test never saw it on.
    /// </summary>
    public VisibleObject FocusWith(string key, Func<VisibleObject, bool> target, int limit = 60)
    {
        var visited = new List<string>();
        var focused = Focused();
        for (int i = 0; i < limit; i++)
        {
            var before = focused;
            Key(key);
            focused = WaitFor(Focused, f => f is not null && (f.Path, f.Rect) != (before?.Path, before?.Rect),
                $"{key} to move the focus from {before?.Path ?? "nothing"}");
            if (target(focused!))
                return focused!;
            visited.Add(focused!.Path);
        }
        throw new InvalidOperationException($"{key} never reached the target; the focus went to:\n" + string.Join('\n', visited));
    }

    private VisibleObject? Focused()
    {
        var focused = Tree().Where(o => o.Focused).ToList();
        if (focused.Count > 1)
            throw new InvalidOperationException("more than one object focused: " + string.Join(", ", focused.Select(o => o.Path)));
        return focused.FirstOrDefault();
    }

    /// <summary>Waits until a visible object's rectangle stays the same over several frames (a glide or a fling has ended).</summary>
    public ScreenRect WaitForStill(string path, double seconds = Patience)
    {
        var last = Find(path).Rect;
        return WaitFor(() =>
        {
            var before = last;
            WaitFrames(5);
            last = Find(path).Rect;
            return (Before: before, Now: last);
        }, r => r.Before == r.Now, path + " to stop moving", seconds).Now;
    }

    /// <summary>The next frame the game draws, as a PNG file kept in the test's folder and decoded in memory.</summary>
    public ScreenImage Screenshot() => ScreenImage.FromPng(File.ReadAllBytes(SaveScreenshot()));

    /// <summary>Saves the next frame as a PNG in the test's folder and returns its path (to look at by eye).</summary>
    public string SaveScreenshot()
    {
        var path = Path.Combine(workFolder, $"shot{++shots}.png");
        Send("screenshot " + path);
        var answer = Expect(l => l == "saved " + path || l.StartsWith("error screenshot", StringComparison.Ordinal), "the screenshot");
        if (answer.StartsWith("error", StringComparison.Ordinal))
            throw new InvalidOperationException(answer);
        return path;
    }

    /// <summary>The game's frame count.</summary>
    public long Frames()
    {
        Send("frames");
        return long.Parse(Next("the frame count"), CultureInfo.InvariantCulture);
    }

    /// <summary>Waits until the game stops drawing because nothing moves (the question wakes it first); its frame count then.</summary>
    public long Rest()
    {
        Send("rest");
        var answer = Expect(l => l.StartsWith("resting ", StringComparison.Ordinal), "the rest");
        return long.Parse(answer["resting ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>The picture atlas: pages held, the most it keeps, pages let go so far, pictures placed so far.</summary>
    public (int Pages, int Budget, int Freed, int Placed) Atlas()
    {
        Send("atlas");
        var parts = Expect(l => l.StartsWith("atlas ", StringComparison.Ordinal), "the atlas").Split(' ');
        int At(int i) => int.Parse(parts[i], CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), At(4));
    }

    /// <summary>Bytes the game's frame thread allocated during its last whole frame that answered no command.</summary>
    public long AllocatedLastFrame()
    {
        Send("allocated");
        return long.Parse(Next("the allocation count"), CultureInfo.InvariantCulture);
    }

    /// <summary>Draw calls of the game's last frame.</summary>
    public long DrawCallsLastFrame()
    {
        Send("drawcalls");
        return long.Parse(Next("the draw call count"), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A press and release through the game's own hit testing at the centre of the index-th shown object at a path (the
    /// cells of a grid share one), without the mouse; returns once the game has handled the release.
    /// </summary>
    public void Tap(string path, int index = 0)
    {
        string argument = index == 0 ? path : path + " " + Str(index);
        Send("tap " + argument);
        var answer = Expect(l => l == "tapped " + argument || l.StartsWith("error tap", StringComparison.Ordinal), "the tap");
        if (answer.StartsWith("error", StringComparison.Ordinal))
            throw new InvalidOperationException(answer);
    }

    /// <summary>
    /// A button ("a", "b", "x", "y", "start", "lb", "rb", "up", "down", "left", "right") of SDL's virtual gamepad inside
    /// the game pressed and released, as a real pad's would be; "plug" and "unplug" put the pad in and take it out.
    /// Returns once the game has seen it; an "error pad" answer throws.
    /// </summary>
    public void Pad(string button)
    {
        Send("pad " + button);
        string done = button is "plug" or "unplug" ? button + "ged" : "pressed " + button;
        var answer = Expect(l => l == done || l.StartsWith("error pad", StringComparison.Ordinal), "the pad's " + button);
        if (answer.StartsWith("error", StringComparison.Ordinal))
            throw new InvalidOperationException(answer);
    }

    /// <summary>Characters handed to the game as typed on the keyboard, without X; returns once a frame has handled them.</summary>
    public void TypeDirect(string text)
    {
        Send("type " + text);
        Expect(l => l == "typed " + text, "the typing");
    }

    /// <summary>Has the game throw an exception inside a frame, as a fault of its own would.</summary>
    public void Fail(string message) => Send("fail " + message);

    /// <summary>Sends SIGTERM, as the system does when it shuts down or a user ends the process.</summary>
    public void Terminate()
    {
        if (kill(process.Id, 15) != 0)
            throw new InvalidOperationException($"kill -TERM {process.Id} failed ({Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Ends the game with SIGKILL, as a crash or a power cut would: nothing of its own runs.</summary>
    public void Kill()
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.WaitForExit();
    }

    /// <summary>Sends the pause or resume notification as window focus would.</summary>
    public void Pause(bool paused)
    {
        Send(paused ? "pause" : "resume");
        Expect(l => l == (paused ? "paused" : "resumed"), "the pause answer");
    }

    /// <summary>
    /// Pause and resume, this many times, sent at once: the game handles them one after another within a frame or two,
    /// so it saves back to back. Returns once every one is answered (each pause answered after its save was flushed).
    /// </summary>
    public void Pauses(int times)
    {
        if (process.HasExited)
            throw new InvalidOperationException($"the game has exited ({process.ExitCode})");
        var burst = new StringBuilder();
        for (int i = 0; i < times; i++)
            burst.Append("pause\nresume\n");
        process.StandardInput.Write(burst.ToString());
        process.StandardInput.Flush();
        for (int i = 0; i < times; i++)
        {
            Expect(l => l == "paused", "a pause answer");
            Expect(l => l == "resumed", "a resume answer");
        }
    }

    /// <summary>Asks the game to quit through its quit path and returns its exit code.</summary>
    public int Quit()
    {
        if (!process.HasExited)
            Send("quit");
        return WaitForExit();
    }

    /// <summary>Waits for the game to end on its own (a frame limit, a signal, the game's own quit).</summary>
    public int WaitForExit(double seconds = Patience)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"the game did not exit within {seconds} s; stderr:\n{Stderr}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The X window of this game (found by its process id).</summary>
    public string WindowId => windowId ??= FindWindow();

    private string FindWindow()
    {
        var until = DateTime.UtcNow.AddSeconds(Patience);
        while (true)
        {
            var output = XDoTool("search", "--onlyvisible", "--pid", Str(process.Id)).Trim();
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is not null)
                return first.Trim();
            if (DateTime.UtcNow > until)
                throw new InvalidOperationException($"no window of process {process.Id} on {display.Name}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Where the game's window is on the X screen and its size, as X reports them.</summary>
    public ScreenRect WindowGeometry()
    {
        var text = XDoTool("getwindowgeometry", "--shell", WindowId);
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return new ScreenRect(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Runs any other xdotool command on the game's display ("windowsize", id, w, h).</summary>
    public string XDo(params string[] arguments) => XDoTool(arguments);

    private string XDoTool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', arguments) + " hung");
        }
        // "search" exits 1 when nothing matches yet; the caller retries.
        if (p.ExitCode != 0 && arguments[0] != "search")
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }

    private void Send(string command)
    {
        if (process.HasExited)
            throw new InvalidOperationException($"the game has exited ({process.ExitCode}); stderr:\n{Stderr}");
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
    }

    private string Next(string what)
    {
        if (lines.TryTake(out var line, AnswerTimeout))
            return line;
        throw new TimeoutException($"no answer with {what} within {AnswerTimeout.TotalSeconds} s (exited: {process.HasExited}); stderr:\n{Stderr}");
    }

    /// <summary>Skips output lines until one matches (answers to earlier commands may come first).</summary>
    private string Expect(Func<string, bool> match, string what)
    {
        var until = DateTime.UtcNow + AnswerTimeout;
        while (DateTime.UtcNow < until)
        {
            if (lines.IsCompleted)
                break;
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)) && match(line))
                return line;
        }
        throw new TimeoutException($"no answer with {what} (exited: {process.HasExited}); stderr:\n{Stderr}");
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                try
                {
                    Send("quit");
                }
                catch (IOException)
                {
                }
                if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
                    process.Kill();
                process.WaitForExit();
            }
        }
        finally
        {
            process.Dispose();
            lines.Dispose();
            // A data folder the test passed in is the test's to keep; everything else lived in the work folder.
            TryDelete(workFolder);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
