using System.CommandLine;
using System.Globalization;
using System.Reflection;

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
    public ParseResult? Information { get; init; }

    private static readonly Option<string> DataOption = new("--data")
    {
        HelpName = "DIR",
        Description = "Folder for progress and settings, and the log unless --logs is given (default " + AppFolders.DataFolder + ")",
    };

    private static readonly Option<string> LogsOption = new("--logs")
    {
        HelpName = "DIR",
        Description = "Folder for the log, kept to a few files of 1 MB (default " + AppFolders.StateFolder + ")",
    };

    private static readonly Option<string> CacheOption = new("--cache")
    {
        HelpName = "DIR",
        Description = "Folder for downloaded levels (default " + AppFolders.CacheFolder + ")",
    };

    private static readonly Option<string> ServerOption = new("--content-server")
    {
        HelpName = "URL",
        Description = "Base address (http, https or file) the downloadable level is fetched from (default " + DefaultContentServer + ")",
    };

    private static readonly Option<string> SizeOption = new("--size")
    {
        HelpName = "WxH",
        Description = $"Window size in pixels, e.g. 540x960 (at least {MinimumWidth}x{MinimumHeight}); otherwise the size it had last time",
    };

    private static readonly Option<bool> AutomationOption = new("--automation") { Hidden = true, Description = "Commands on stdin, answers on stdout" };

    private static readonly Option<string> FramesOption = new("--frames") { Hidden = true, HelpName = "N", Description = "Quit after N frames" };

    private static readonly Option<bool> FixedStepOption = new("--fixed-step") { Hidden = true, Description = "Fixed time step" };

    private static readonly Option<bool> NoVsyncOption = new("--no-vsync") { Hidden = true, Description = "No vsync and no frame cap" };

    private static readonly Option<bool> DemoOption = new("--demo") { Hidden = true, Description = "The host's test scene" };

    private static readonly Option<string> BenchOption = new("--bench") { Hidden = true, HelpName = "SCENARIO", Description = "Run a benchmark scenario" };

    private static readonly RootCommand Command = new("Emblema: a logo quiz. Guess the brand from its mark, earn coins, unlock levels.")
    {
        DataOption, CacheOption, LogsOption, ServerOption, SizeOption, AutomationOption, FramesOption, FixedStepOption, NoVsyncOption, DemoOption, BenchOption,
    };

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the player on any mistake.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var result = Command.Parse(args.ToArray());
        if (result.Errors.Count > 0)
            throw new FormatException(string.Join("; ", result.Errors.Select(e => e.Message)));
        var o = new DesktopOptions { Information = result.Action is null ? null : result };
        if (result.GetValue(DataOption) is { } data)
            o = o with { DataFolder = Folder("--data", data), LogFolder = Folder("--data", data) };
        if (result.GetValue(LogsOption) is { } logs)
            o = o with { LogFolder = Folder("--logs", logs) };
        if (result.GetValue(CacheOption) is { } cache)
            o = o with { CacheFolder = Folder("--cache", cache) };
        if (result.GetValue(ServerOption) is { } server)
            o = o with { ContentServer = Server(server) };
        if (result.GetValue(SizeOption) is { } size)
            o = WithSize(o, size);
        if (result.GetValue(FramesOption) is { } frames)
            o = o with { Frames = Count("--frames", frames) };
        if (result.GetValue(BenchOption) is { } bench)
            o = o with { Bench = Scenario(bench) };
        return o with
        {
            Automation = result.GetValue(AutomationOption),
            FixedStep = result.GetValue(FixedStepOption),
            NoVsync = result.GetValue(NoVsyncOption),
            Demo = result.GetValue(DemoOption),
        };
    }

    /// <summary>Prints the help or the version asked for; the exit code.</summary>
    public int ShowInformation() => Information?.Invoke() ?? 0;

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
}
