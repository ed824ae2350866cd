using System.Globalization;
using System.Reflection;
using Emblema.Desktop.Developer;

namespace Emblema.Desktop;

/// <summary>
/// The command line of the desktop game. Anything unknown or malformed is an error, never ignored. The player's
/// options are in --help; the developer's (automation, benchmarks, the test scene, frame pacing) work the same but
/// are left out of it.
/// </summary>
public sealed record DesktopOptions
{
    public string DataFolder { get; init; } = AppFolders.DataFolder;

    public string CacheFolder { get; init; } = AppFolders.CacheFolder;

    /// <summary>The log's folder: the state folder, or the data folder when only that was moved (it carries everything).</summary>
    public string LogFolder { get; init; } = AppFolders.StateFolder;

    public string ContentServer { get; init; } = DefaultContentServer;

    /// <summary>The ranked server: the address a release was built with (<c>./release --ranked-server URL</c>), else none.</summary>
    public string RankedServer { get; init; } =
        typeof(DesktopOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RankedServer")?.Value?.TrimEnd('/') ?? "";

    /// <summary>
    /// Where the downloadable level comes from unless told: the address a release was built with
    /// (<c>./release --content-server URL</c>), or the local content server of a checkout.
    /// </summary>
    public static string DefaultContentServer { get; } =
        typeof(DesktopOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ContentServer")?.Value is { Length: > 0 } built
            ? built.TrimEnd('/')
            : AppFolders.DefaultContentServer;

    /// <summary>
    /// The smallest window, in window units: the reference canvas at two thirds, where the keys, the hint tools and
    /// the letter slots are still comfortably large enough to click and their labels to read. A smaller size asked
    /// for is raised to it.
    /// </summary>
    public const int MinimumWidth = 360, MinimumHeight = 640;

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Whether the size was asked for (then it is used as is, not the remembered one).</summary>
    public bool SizeChosen { get; init; }

    /// <summary>Commands on stdin, answers on stdout (see <see cref="AutomationChannel"/>).</summary>
    public bool Automation { get; init; }

    /// <summary>Quit through the quit path after this many drawn frames; 0 runs until closed.</summary>
    public int Frames { get; init; }

    public bool FixedStep { get; init; }

    public bool NoVsync { get; init; }

    /// <summary>Shows the host's own test scene (drawing and input checks) instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Runs a benchmark scenario (see <see cref="BenchRun"/>) and quits; figures go to stdout as JSON lines.</summary>
    public string? Bench { get; init; }

    /// <summary>A request for the help or the version rather than the game; <see cref="ShowInformation"/> prints it.</summary>
    public InformationRequest? Information { get; init; }

    private const string Description = "Emblema: a logo quiz. Guess the brand from its mark, earn coins, unlock levels.";

    /// <summary>
    /// Every option and what it sets, in the order they are applied (--logs after --data, which moves the log too).
    /// Read by hand rather than by a command-line library: the game starts with this, and a library's first use
    /// costs the JIT build tens of milliseconds before the window can begin to open.
    /// </summary>
    private static readonly KnownOption[] Known =
    [
        new("--data", "DIR", "Folder for progress and settings, and the log unless --logs is given (default " + AppFolders.DataFolder + ")",
            (o, v) => o with { DataFolder = Folder("--data", v), LogFolder = Folder("--data", v) }),
        new("--cache", "DIR", "Folder for downloaded levels (default " + AppFolders.CacheFolder + ")",
            (o, v) => o with { CacheFolder = Folder("--cache", v) }),
        new("--logs", "DIR", "Folder for the log, kept to a few files of 1 MB (default " + AppFolders.StateFolder + ")",
            (o, v) => o with { LogFolder = Folder("--logs", v) }),
        new("--content-server", "URL", "Base address (http, https or file) the downloadable level is fetched from (default " + DefaultContentServer + ")",
            (o, v) => o with { ContentServer = Server(v) }),
        new("--ranked-server", "URL", "Base address (http or https) of the ranked server; without one ranked play is offline",
            (o, v) => o with { RankedServer = RankedServerAddress(v) }),
        new("--size", "WxH", $"Window size in pixels, e.g. 540x960 (at least {MinimumWidth}x{MinimumHeight}); otherwise the size it had last time",
            WithSize),
        new("--automation", null, null, (o, _) => o with { Automation = true }),
        new("--frames", "N", null, (o, v) => o with { Frames = Count("--frames", v) }),
        new("--fixed-step", null, null, (o, _) => o with { FixedStep = true }),
        new("--no-vsync", null, null, (o, _) => o with { NoVsync = true }),
        new("--demo", null, null, (o, _) => o with { Demo = true }),
        new("--bench", "SCENARIO", null, (o, v) => o with { Bench = Scenario(v) }),
    ];

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the player on any mistake.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h" or "-?")
                return new DesktopOptions { Information = InformationRequest.Help };
            if (arg == "--version")
                return new DesktopOptions { Information = InformationRequest.Version };
            // "--size=540x960" as well as "--size 540x960".
            int equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            string name = equals < 0 ? arg : arg[..equals];
            var option = Array.Find(Known, k => k.Name == name)
                ?? throw new FormatException(arg.StartsWith('-') ? $"{name} is not an option" : $"{arg}: the game takes no arguments, only options");
            string value;
            if (option.ValueName is null)
                value = equals < 0 ? "" : throw new FormatException($"{arg}: {name} takes no value");
            else if (equals >= 0)
                value = equals + 1 < arg.Length ? arg[(equals + 1)..] : throw new FormatException($"{arg}: {name} needs a value after the =");
            else if (i + 1 < args.Count)
                value = args[++i];
            else
                throw new FormatException($"{name} needs a value: {name} <{option.ValueName}>");
            if (!values.TryAdd(name, value))
                throw new FormatException($"{name} is given more than once");
        }
        var o = new DesktopOptions();
        foreach (var option in Known)
        {
            if (values.TryGetValue(option.Name, out var value))
                o = option.Apply(o, value);
        }
        return o;
    }

    /// <summary>Prints the help or the version asked for; the exit code.</summary>
    public int ShowInformation()
    {
        Console.Out.Write(Information == InformationRequest.Version ? Version() + "\n" : Help());
        return 0;
    }

    /// <summary>The help: what the game is, how it is started, and each player's option with what it does.</summary>
    private static string Help()
    {
        var lines = new List<(string Left, string Right)>();
        foreach (var option in Known)
        {
            if (option.Help is not null)
                lines.Add((option.ValueName is null ? option.Name : $"{option.Name} <{option.ValueName}>", option.Help));
        }
        lines.Add(("--version", "Show the version"));
        lines.Add(("-h, --help", "Show this help"));
        int width = lines.Max(l => l.Left.Length) + 2;
        var text = new System.Text.StringBuilder();
        text.Append("Description:\n  ").Append(Description).Append("\n\nUsage:\n  ")
            .Append(Path.GetFileName(Environment.ProcessPath) ?? "emblema").Append(" [options]\n\nOptions:\n");
        foreach (var (left, right) in lines)
            text.Append("  ").Append(left.PadRight(width)).Append(right).Append('\n');
        return text.ToString();
    }

    private static string Version() =>
        typeof(DesktopOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private static string Folder(string option, string value)
    {
        // "--data --automation" is a forgotten folder, not a folder named "--automation" (that one is "./--automation").
        if (value.StartsWith('-'))
            throw new FormatException($"{option} needs a folder, not {value}");
        if (value.Length == 0 || value.Contains('\0'))
            throw new FormatException($"{option}: not a folder path");
        return Path.GetFullPath(value);
    }

    private static string Server(string value)
    {
        // A base address the download cache can fetch from (HTTP(S), or a local folder as a file URL) that package
        // paths are appended to; a query or fragment would swallow those paths.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new FormatException($"--content-server: {value} is not an http(s) or file base address");
        return value.TrimEnd('/');
    }

    private static string RankedServerAddress(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new FormatException($"--ranked-server: {value} is not an http(s) base address");
        return value.TrimEnd('/');
    }

    private static DesktopOptions WithSize(DesktopOptions o, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return o with { Width = Math.Max(w, MinimumWidth), Height = Math.Max(h, MinimumHeight), SizeChosen = true };
        throw new FormatException($"--size: {value} is not WIDTHxHEIGHT (64 to 8192 pixels each)");
    }

    private static string Scenario(string value) =>
        BenchRun.IsKnown(value) ? value : throw new FormatException($"--bench: {value} is not a scenario ({BenchRun.Scenarios})");

    private static int Count(string option, string value)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
            return n;
        throw new FormatException($"{option}: {value} is not a positive whole number");
    }

    /// <param name="ValueName">The name of the option's value in the help; none for a switch.</param>
    /// <param name="Help">What the help says of it; none keeps a developer's option out of the help.</param>
    private sealed record KnownOption(string Name, string? ValueName, string? Help, Func<DesktopOptions, string, DesktopOptions> Apply);
}
