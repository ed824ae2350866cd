using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Emblema.Scene;

namespace Emblema.Desktop.Developer;

/// <summary>
/// The game's side of the benchmark (--bench SCENARIO): drives the real game in its real window through a scenario
/// and prints one JSON object per line on stdout: {"name":..., "value":..., "unit":...}. The harness in bench/ runs
/// the scenarios, repeats them and sets the figures beside a blank window's.
/// Scenarios:
///   startup  the monotonic clock (ns) at the first presented frame of the level menu with every picture drawn and
///            at the first frame that takes input, then the peak resident memory at the menu;
///   levels   opening the largest unlocked level's grid the first time and again, then every level, and the peak memory;
///   screens  600 measured frames on each screen (menu, grid, answer screen typing, settings with the keyboard
///            preview moving, tutorial gliding), then theme and language switches;
///   idle     the menu, the largest grid and the answer screen left alone: the process's CPU while the window rests.
/// The driver acts between the frame's input and the engine's step; the meter counts only the game's own work.
/// </summary>
internal sealed class BenchRun
{
    public const string Scenarios = "startup, levels, screens, idle";
    private const double IdleSeconds = 2;
    private const int MeasuredFrames = 600;
    private const int WarmFrames = 300;

    private readonly Engine engine;
    private readonly HostedGame game;
    private readonly FrameMeter meter;
    private readonly TextWriter output;
    private readonly IEnumerator script;
    private long firstFrame;
    private long firstInput;
    private int framesPresented;
    private string openLetters = "";
    private long lastPresent;
    private long idleStart;
    private TimeSpan idleCpuStart;

    public BenchRun(string scenario, Engine engine, HostedGame game, FrameMeter meter, TextWriter output)
    {
        this.engine = engine;
        this.game = game;
        this.meter = meter;
        this.output = output;
        script = scenario switch
        {
            "startup" => Startup(),
            "levels" => Levels(),
            "screens" => MeasureScreens(),
            "idle" => Idle(),
            _ => throw new ArgumentException($"unknown benchmark scenario {scenario} (known: {Scenarios})", nameof(scenario)),
        };
    }

    public static bool IsKnown(string scenario) => scenario is "startup" or "levels" or "screens" or "idle";

    /// <summary>Whether the window may rest now (only while idling is measured: every other figure counts frames).</summary>
    public bool MayRest { get; private set; }

    /// <summary>Whether the idle measurement running while the window rests has lasted long enough: the window wakes.</summary>
    public bool RestOver => idleStart != 0 && Stopwatch.GetElapsedTime(idleStart).TotalSeconds >= IdleSeconds;

    /// <summary>True once the scenario has run to its end: the host quits.</summary>
    public bool Finished { get; private set; }

    /// <summary>Pictures the last drawn frame still lacked (set by the host after each frame).</summary>
    public int MissingPictures { get; set; }

    /// <summary>One step of the scenario, on the frame thread, before the engine steps.</summary>
    public void BeforeStep(bool windowActive)
    {
        if (firstInput == 0 && framesPresented > 0 && windowActive)
            firstInput = Stopwatch.GetTimestamp();
        if (!Finished && !script.MoveNext())
            Finished = true;
    }

    /// <summary>The window has begun to rest: the idle measurement starts.</summary>
    public void Rested()
    {
        if (MayRest && idleStart == 0)
            StartIdle();
    }

    /// <summary>After a frame went to the screen.</summary>
    public void AfterPresent()
    {
        framesPresented++;
        lastPresent = Stopwatch.GetTimestamp();
        if (firstFrame == 0 && MissingPictures == 0)
            firstFrame = Stopwatch.GetTimestamp();
    }

    private IEnumerator Startup()
    {
        while (firstFrame == 0 || firstInput == 0)
            yield return null;
        Write("startup.first_menu_frame", Nanoseconds(firstFrame), "monotonic_ns");
        Write("startup.first_input", Nanoseconds(firstInput), "monotonic_ns");
        for (int i = 0; i < 120; i++)
            yield return null;
        Write("memory.menu_rss", PeakResidentMegabytes(), "MB");
    }

    private IEnumerator Levels()
    {
        for (int i = 0; i < 30; i++)
            yield return null;
        // The first frame of each level's first open, the one a player would see hitch: its wall time, and the frame
        // thread's own CPU from the open to that frame's present, which a busy machine does not inflate.
        double worstWall = 0, worstCpu = 0;
        // The frames that follow each first open: on a busy machine these show what any frame's wall time is then.
        var next = new List<double>();
        void NoteFirstFrame(long start, long cpuStart)
        {
            worstWall = Math.Max(worstWall, Milliseconds(lastPresent - start));
            worstCpu = Math.Max(worstCpu, (FrameMeter.ThreadCpuNanoseconds() - cpuStart) / 1e6);
        }

        // A player opens only unlocked levels, and only those are prepared ahead.
        int largest = game.LargestLevel(unlockedOnly: true);
        long start = Stopwatch.GetTimestamp(), cpuStart = FrameMeter.ThreadCpuNanoseconds();
        var open = OpenLevel(largest, "level_open.first");
        // Its first step opens the level, so the frame after it is the level's first.
        open.MoveNext();
        yield return null;
        NoteFirstFrame(start, cpuStart);
        while (open.MoveNext())
            yield return null;
        for (int i = 0; i < 30; i++)
            yield return null;
        game.Back();
        for (int i = 0; i < 30; i++)
            yield return null;
        open = OpenLevel(largest, "level_open.repeat");
        while (open.MoveNext())
            yield return null;
        game.Back();

        foreach (int k in game.PlayableLevels())
        {
            start = Stopwatch.GetTimestamp();
            cpuStart = FrameMeter.ThreadCpuNanoseconds();
            game.OpenLevel(k);
            yield return null;
            if (k != largest)
                NoteFirstFrame(start, cpuStart);
            for (int i = 0; i < 20; i++)
            {
                long before = lastPresent;
                yield return null;
                next.Add(Milliseconds(lastPresent - before));
            }
            game.Back();
            for (int i = 0; i < 5; i++)
                yield return null;
        }
        Write("level_open.first_frame_ms", worstWall, "ms");
        Write("level_open.first_frame_cpu_ms", worstCpu, "ms");
        var sorted = next.ToArray();
        Array.Sort(sorted);
        Write("level_open.next_frames_p50_ms", FrameMeter.Percentile(sorted, 0.50), "ms");
        Write("level_open.next_frames_p99_ms", FrameMeter.Percentile(sorted, 0.99), "ms");
        // The player stops to look: the window rests a while, as it would then.
        var rest = RestAWhile();
        while (rest.MoveNext())
            yield return null;
        Write("memory.all_levels_rss", ResidentMegabytes("VmRSS:"), "MB");
        Write("memory.all_levels_peak_rss", PeakResidentMegabytes(), "MB");
    }

    /// <summary>The menu, the largest level's grid and the answer screen left alone: the process's CPU while each rests.</summary>
    private IEnumerator Idle()
    {
        for (int i = 0; i < 30; i++)
            yield return null;
        var measure = MeasureIdle("menu");
        while (measure.MoveNext())
            yield return null;
        game.OpenLevel(game.LargestLevel(unlockedOnly: false));
        measure = MeasureIdle("grid");
        while (measure.MoveNext())
            yield return null;
        game.OpenLogo(0, withTutorial: false);
        measure = MeasureIdle("answer");
        while (measure.MoveNext())
            yield return null;
    }

    /// <summary>
    /// Lets the window rest and measures the whole process's CPU time over two seconds of it, as a share of one core.
    /// A screen that never rests (something keeps moving) is measured awake after ten seconds, and shows it.
    /// </summary>
    private IEnumerator MeasureIdle(string screen)
    {
        var rest = RestAWhile();
        while (rest.MoveNext())
            yield return null;
        double wall = Stopwatch.GetElapsedTime(idleStart).TotalSeconds;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - idleCpuStart).TotalSeconds;
        idleStart = 0;
        Write("idle." + screen + ".cpu_percent", 100 * cpu / wall, "%");
    }

    /// <summary>Lets the window rest for <see cref="IdleSeconds"/> from when it begins to (measured awake if it never does).</summary>
    private IEnumerator RestAWhile()
    {
        MayRest = true;
        idleStart = 0;
        for (int i = 0; i < 600 && idleStart == 0; i++)
            yield return null;
        if (idleStart == 0)
            StartIdle();
        // While the window rests this script does not run; it wakes when the time is over.
        while (!RestOver)
            yield return null;
        MayRest = false;
    }

    private void StartIdle()
    {
        idleCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        idleStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Opens a level's grid and reports how long until a frame had drawn it with all its pictures.</summary>
    private IEnumerator OpenLevel(int level, string name)
    {
        long start = Stopwatch.GetTimestamp();
        game.OpenLevel(level);
        do
        {
            yield return null;
        }
        while (MissingPictures > 0);
        Write(name, Milliseconds(meter.LastFrameEnd - start), "ms");
    }

    private IEnumerator MeasureScreens()
    {
        for (int i = 0; i < 30; i++)
            yield return null;
        var measure = Measure("menu", null);
        while (measure.MoveNext())
            yield return null;

        int largest = game.LargestLevel(unlockedOnly: false);
        game.OpenLevel(largest);
        measure = Measure("grid", ScrollGrid);
        while (measure.MoveNext())
            yield return null;

        game.OpenLogo(0, withTutorial: false);
        measure = Measure("answer", TypeAnswers);
        while (measure.MoveNext())
            yield return null;
        game.Back();
        game.Back();
        yield return null;

        game.ShowSettings(true);
        measure = Measure("settings", MoveKeyboardPreview);
        while (measure.MoveNext())
            yield return null;

        var switches = new List<double>();
        for (int pass = 0; pass < 3; pass++)
        {
            for (int t = 0; t < game.ThemeCount; t++)
            {
                long start = Stopwatch.GetTimestamp();
                game.NextTheme();
                yield return null;
                switches.Add(Milliseconds(meter.LastFrameEnd - start));
            }
        }
        Write("theme_switch", Median(switches), "ms");

        switches.Clear();
        for (int pass = 0; pass < 3; pass++)
        {
            foreach (var code in game.Languages)
            {
                long start = Stopwatch.GetTimestamp();
                game.ChangeLanguage(code);
                yield return null;
                switches.Add(Milliseconds(meter.LastFrameEnd - start));
            }
        }
        Write("language_switch", Median(switches), "ms");
        game.ShowSettings(false);
        yield return null;

        game.OpenLevel(largest);
        yield return null;
        game.OpenLogo(1, withTutorial: true);
        // Warmed through one whole round of the steps: each step's text is drawn once first (a glyph's first drawing
        // rasterises it, which allocates), so what is measured is the glide itself.
        measure = Measure("tutorial", GlideTutorial, Math.Max(WarmFrames, 2 * TutorialSpan * 40 + 40));
        while (measure.MoveNext())
            yield return null;
    }

    /// <summary>Warms a screen up (at least <paramref name="warmFrames"/>), then records frames on it while an action runs every frame.</summary>
    private IEnumerator Measure(string screen, Action<int>? everyFrame, int warmFrames = WarmFrames)
    {
        for (int i = 0; i < warmFrames; i++)
        {
            everyFrame?.Invoke(i);
            yield return null;
        }
        // The whole process's CPU as well: the GL driver's rasteriser threads do a software renderer's drawing, and
        // their time, unlike the wall clock's, does not grow with the machine's other work.
        var processCpu = Process.GetCurrentProcess().TotalProcessorTime;
        meter.Start(MeasuredFrames);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            everyFrame?.Invoke(warmFrames + i);
            yield return null;
        }
        // The last recorded frame closes after this step has returned; wait for it.
        while (meter.Recording)
            yield return null;
        processCpu = Process.GetCurrentProcess().TotalProcessorTime - processCpu;
        var s = meter.Summarize();
        Write(screen + ".frame_cpu_p50", s.CpuP50, "ms");
        Write(screen + ".frame_cpu_p99", s.CpuP99, "ms");
        Write(screen + ".frame_process_cpu_ms", processCpu.TotalMilliseconds / Math.Max(1, s.Frames), "ms");
        Write(screen + ".frame_wall_p50", s.WallP50, "ms");
        Write(screen + ".frame_wall_p99", s.WallP99, "ms");
        Write(screen + ".frames_over_16ms", s.FramesOver16Ms, "count");
        Write(screen + ".frame_alloc_bytes", s.BytesPerFrame, "bytes");
        Write(screen + ".frame_alloc_max_bytes", s.MaxFrameBytes, "bytes");
        Write(screen + ".draw_calls", s.DrawCalls, "count");
        Write(screen + ".draw_calls_max", s.MaxDrawCalls, "count");
        Write(screen + ".gen0_collections", s.Gen0Collections, "count");
    }

    /// <summary>A notch of the wheel over the grid every 20 frames, ten down then ten up.</summary>
    private void ScrollGrid(int frame)
    {
        if (frame % 20 != 0)
            return;
        var input = engine.Input;
        input.PointerPosition = new Vector2(engine.UiRect.Center.X, engine.CanvasHeight * 0.5f);
        input.PointerInside = true;
        input.Wheel = frame / 20 % 20 < 10 ? -1 : 1;
    }

    /// <summary>
    /// A key every 5 frames: the answer typed wrong in its last letter (the error flash), then erased with Backspace,
    /// again and again. Typing goes through the window's own path: characters into the input, the keyboard presses keys.
    /// </summary>
    private void TypeAnswers(int frame)
    {
        // The open slots stay open while typing (only hints and a solve close them); read once, so the driver
        // allocates nothing in the measured frames.
        if (frame == 0)
            openLetters = game.OpenLetters();
        if (frame % 5 != 0)
            return;
        var input = engine.Input;
        string open = openLetters;
        // One cycle: every open slot typed, a pause for the flash, then every slot erased.
        int step = frame / 5 % (2 * open.Length + 8);
        if (step < open.Length)
        {
            char right = open[step];
            input.TypeChar(step == open.Length - 1 ? (right == 'Q' ? 'Z' : 'Q') : right);
        }
        else if (step >= open.Length + 8)
        {
            input.PressKey(Key.Backspace);
        }
    }

    /// <summary>The keyboard-size slider moved every 150 frames, so the preview slides in, waits and slides out.</summary>
    private void MoveKeyboardPreview(int frame)
    {
        if (frame % 150 == 0)
            game.SlideKeyboardSize(largest: frame / 150 % 2 != 0);
    }

    private int TutorialSpan => Math.Max(1, game.TutorialLastStep - 1);

    /// <summary>Next every 40 frames up to the last step but one, then back to the first, over and over.</summary>
    private void GlideTutorial(int frame)
    {
        if (frame % 40 != 0 || game.TutorialLastStep < 0)
            return;
        int span = TutorialSpan;
        int phase = frame / 40 % (2 * span);
        game.TurnTutorial(forward: phase < span);
    }

    /// <summary>A monotonic clock reading in nanoseconds: the same clock in every process on the machine.</summary>
    private static double Nanoseconds(long timestamp) => timestamp * (1e9 / Stopwatch.Frequency);

    /// <summary>The process's peak resident set (VmHWM), in MB.</summary>
    private static double PeakResidentMegabytes() => ResidentMegabytes("VmHWM:");

    /// <summary>A line of /proc/self/status in kB ("VmHWM:" the peak resident set, "VmRSS:" the resident set now), in MB.</summary>
    private static double ResidentMegabytes(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                var kb = line[field.Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        return 0;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private void Write(string name, double value, string unit)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"{name}\",\"value\":{value:0.###},\"unit\":\"{unit}\"}}"));
        output.Flush();
    }
}
