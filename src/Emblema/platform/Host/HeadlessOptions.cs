using System.Globalization;

namespace Emblema.Platform.Host;

/// <summary>How a headless host is set up: screen size, folders, language, random seed and an optional download cache.</summary>
public sealed record HeadlessOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The user data folder (preferences, log); a fresh temporary folder when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The shipped assets; those copied next to the running binaries when null.</summary>
    public string? AssetsFolder { get; init; }

    public CultureInfo SystemLanguage { get; init; } = CultureInfo.GetCultureInfo("en-US");

    public int Seed { get; init; } = 1;

    public IDownloadCache? Downloads { get; init; }

    public string ContentServer { get; init; } = AppFolders.DefaultContentServer;

    /// <summary>The ranked server's base address; empty for none.</summary>
    public string RankedServer { get; init; } = "";

    /// <summary>Echo log lines to stderr as well as to the log file.</summary>
    public bool EchoLog { get; init; }
}
