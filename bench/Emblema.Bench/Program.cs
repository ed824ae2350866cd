using System.Globalization;

namespace Emblema.Bench;

/// <summary>
/// The performance harness (run it through bench/run). Prints one JSON object per line: name, value, unit and, for
/// figures meant as a ratio to it, the blank window's baseline from the same run.
/// Usage: Emblema.Bench --game PATH --blank PATH [--native PATH [--native-blank PATH]] [--runs N] [--only startup,levels,idle,screens,save_load] [--size WxH,...]
/// With --native (the game compiled ahead of time), start-up and memory are measured for it too, in the same rounds,
/// against --native-blank (the blank window compiled ahead of time) where given, else against the JIT blank; so are
/// the levels.
/// The screens are measured at each window size given (540x960 and 1080x1920 unless told); figures at a size other
/// than 540x960 carry it in their name after the screen ("menu@1080x1920.frame_cpu_p99").
/// </summary>
internal static class Program
{
    private static readonly int[] RecordCounts = [10, 100, 1_000, 10_000];
    private const int ContentFactor = 10;

    public static int Main(string[] args)
    {
        string? game = null, blank = null, native = null, nativeBlank = null;
        int runs = 5;
        var sections = new HashSet<string> { "startup", "levels", "idle", "screens", "save_load" };
        string[] sizes = ["540x960", "1080x1920"];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--game":
                    game = args[i + 1];
                    break;
                case "--blank":
                    blank = args[i + 1];
                    break;
                case "--native":
                    native = args[i + 1];
                    break;
                case "--native-blank":
                    nativeBlank = args[i + 1];
                    break;
                case "--runs":
                    runs = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
                    break;
                case "--only":
                    sections = [.. args[i + 1].Split(',')];
                    break;
                case "--size":
                    sizes = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                default:
                    return Usage();
            }
        }
        if (game is null || blank is null || args.Length % 2 != 0)
            return Usage();
        string assets = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game))!, "assets");

        if (sections.Contains("startup"))
            Print(Startup(game, blank, native, nativeBlank, runs));
        if (sections.Contains("levels"))
        {
            Print(Levels(game, runs));
            // The build players run: no method compiled on a level's first open. Named as the start-up figures are:
            // level_open.native.first_frame_ms.
            if (native is not null)
                Print(Levels(native, runs).Select(f => f with { Name = WithNative(f.Name) }));
        }
        if (sections.Contains("idle"))
        {
            // Paced as a player's window is: idle is about the frames not drawn, not about how fast they could be.
            Print(Medians(Repeat(3, () => WindowRun.Run(game, ["--data", "{data}", "--cache", "{data}/cache", "--bench", "idle"]))));
        }
        if (sections.Contains("screens"))
        {
            foreach (var size in sizes)
            {
                var figures = Medians(Repeat(3, () => WindowRun.Run(game, [.. GameArgs("screens"), "--size", size])));
                Print(size == "540x960" ? figures : figures.Select(f => f with { Name = AtSize(f.Name, size) }));
            }
        }
        if (sections.Contains("save_load"))
        {
            foreach (int n in RecordCounts)
                Print([SaveLoadBench.Run(n, assets)]);
        }
        return 0;
    }

    /// <summary>
    /// Every level opened, at the shipped content and with ten times the logos per level (what must stay flat, a
    /// level's first frame and memory, shows whether it does): figures of the scaled copy end in "@x10".
    /// </summary>
    private static IEnumerable<Figure> Levels(string game, int runs)
    {
        var figures = Medians(Repeat(runs, () => WindowRun.Run(game, GameArgs("levels"))));
        using var scaled = ScaledContent.Make(game, ContentFactor);
        var tenfold = Medians(Repeat(Math.Min(runs, 3), () => WindowRun.Run(scaled.Game, GameArgs("levels"))));
        return [.. figures, .. tenfold.Select(f => f with { Name = f.Name + "@x" + ContentFactor })];
    }

    // "startup.first_menu_frame" of the native build is "startup.native.first_menu_frame".
    private static string WithNative(string name)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        return name[..dot] + ".native" + name[dot..];
    }

    // "menu.frame_cpu_p99" at 1080x1920 is "menu@1080x1920.frame_cpu_p99".
    private static string AtSize(string name, string size)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? name + "@" + size : name[..dot] + "@" + size + name[dot..];
    }

    private static string[] GameArgs(string scenario, string cache = "{data}/cache") =>
        ["--data", "{data}", "--cache", cache, "--no-vsync", "--bench", scenario];

    /// <summary>
    /// Blank window, game, native blank and native game in turn, so all see the same machine; medians, each build's
    /// blank as its baseline (the JIT blank for the JIT game, the native blank for the native game).
    /// The native build's figures are named with "native" after their section: startup.native.first_menu_frame.
    /// Each build keeps one cache folder over its runs, as a player's copy does over its starts (the JIT build keeps
    /// its start-up profile there); the data folder is new each run. The untimed first round is the first start after
    /// an install (cold disk caches, no profile yet): its first frame is printed as startup.first_start.first_menu_frame.
    /// </summary>
    private static List<Figure> Startup(string game, string blank, string? native, string? nativeBlank, int runs)
    {
        var blanks = new List<IReadOnlyList<Figure>>();
        var games = new List<IReadOnlyList<Figure>>();
        var natives = new List<IReadOnlyList<Figure>>();
        var nativeBlanks = new List<IReadOnlyList<Figure>>();
        var gameCache = Directory.CreateTempSubdirectory("emblema-bench-cache-");
        var nativeCache = Directory.CreateTempSubdirectory("emblema-bench-cache-");
        try
        {
            var firstBlank = WindowRun.Run(blank, []);
            var firstGame = WindowRun.Run(game, GameArgs("startup", gameCache.FullName));
            var firstNativeBlank = nativeBlank is null ? firstBlank : WindowRun.Run(nativeBlank, []);
            var firstNative = native is null ? null : WindowRun.Run(native, GameArgs("startup", nativeCache.FullName));
            for (int i = 0; i < runs; i++)
            {
                blanks.Add(WindowRun.Run(blank, []));
                games.Add(WindowRun.Run(game, GameArgs("startup", gameCache.FullName)));
                if (nativeBlank is not null)
                    nativeBlanks.Add(WindowRun.Run(nativeBlank, []));
                if (native is not null)
                    natives.Add(WindowRun.Run(native, GameArgs("startup", nativeCache.FullName)));
            }
            var baseline = Medians(blanks).ToDictionary(f => f.Name);
            var firstBaseline = FirstStart(firstBlank).ToDictionary(f => f.Name);
            var figures = WithBaseline(Medians(games), baseline);
            figures.AddRange(WithBaseline(FirstStart(firstGame), firstBaseline));
            if (native is not null)
            {
                var nativeBaseline = nativeBlank is null ? baseline : Medians(nativeBlanks).ToDictionary(f => f.Name);
                var firstNativeBaseline = FirstStart(firstNativeBlank).ToDictionary(f => f.Name);
                foreach (var f in WithBaseline(Medians(natives), nativeBaseline).Concat(WithBaseline(FirstStart(firstNative!), firstNativeBaseline)))
                    figures.Add(f with { Name = WithNative(f.Name) });
            }
            return figures;
        }
        finally
        {
            gameCache.Delete(recursive: true);
            nativeCache.Delete(recursive: true);
        }
    }

    /// <summary>The first-frame figure of a first start, named as such: startup.first_start.first_menu_frame.</summary>
    private static List<Figure> FirstStart(IReadOnlyList<Figure> run) =>
        [.. run.Where(f => f.Name == "startup.first_menu_frame").Select(f => f with { Name = "startup.first_start.first_menu_frame" })];

    private static List<Figure> WithBaseline(List<Figure> figures, Dictionary<string, Figure> baseline)
    {
        for (int i = 0; i < figures.Count; i++)
        {
            if (baseline.TryGetValue(figures[i].Name, out var b))
                figures[i] = figures[i] with { Baseline = b.Value };
        }
        return figures;
    }

    private static List<IReadOnlyList<Figure>> Repeat(int n, Func<IReadOnlyList<Figure>> run)
    {
        var all = new List<IReadOnlyList<Figure>>();
        for (int i = 0; i < n; i++)
            all.Add(run());
        return all;
    }

    /// <summary>The median of each figure over the runs, in the order the first run printed them.</summary>
    private static List<Figure> Medians(List<IReadOnlyList<Figure>> runs)
    {
        var result = new List<Figure>();
        foreach (var first in runs[0])
        {
            var values = runs.SelectMany(r => r).Where(f => f.Name == first.Name).Select(f => f.Value).Order().ToArray();
            result.Add(first with { Value = values[values.Length / 2] });
        }
        return result;
    }

    private static void Print(IEnumerable<Figure> figures)
    {
        foreach (var f in figures)
            Console.WriteLine(f.ToJson());
        Console.Out.Flush();
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Emblema.Bench --game PATH --blank PATH [--native PATH [--native-blank PATH]] [--runs N] [--only startup,levels,idle,screens,save_load] [--size WxH,...]");
        return 2;
    }
}
