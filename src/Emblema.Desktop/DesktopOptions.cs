using System.Globalization;

namespace Emblema.Desktop;

/// <summary>The command line of the desktop game. Anything unknown or malformed is an error, never ignored.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "usage: Emblema.Desktop [--data DIR] [--cache DIR] [--content-server URL] [--size WxH]\n" +
        "                       [--automation] [--frames N] [--fixed-step] [--no-vsync] [--demo]\n" +
        "                       [--bench startup|levels|screens]\n" +
        "  --content-server URL  base address the downloadable level is fetched from (default " + AppFolders.DefaultContentServer + ")";

    public string DataFolder { get; init; } = AppFolders.DataFolder;

    public string CacheFolder { get; init; } = AppFolders.CacheFolder;

    public string ContentServer { get; init; } = AppFolders.DefaultContentServer;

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

    public bool ShowHelp { get; init; }

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the player on any mistake.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            o = arg switch
            {
                "--data" => o with { DataFolder = Folder(arg, Value()) },
                "--cache" => o with { CacheFolder = Folder(arg, Value()) },
                "--content-server" => o with { ContentServer = Server(Value()) },
                "--size" => WithSize(o, Value()),
                "--automation" => o with { Automation = true },
                "--frames" => o with { Frames = Count(arg, Value()) },
                "--fixed-step" => o with { FixedStep = true },
                "--no-vsync" => o with { NoVsync = true },
                "--demo" => o with { Demo = true },
                "--bench" => o with { Bench = Scenario(Value()) },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new FormatException($"unknown option {arg}"),
            };
        }
        return o;
    }

    private static string Folder(string option, string value)
    {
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
