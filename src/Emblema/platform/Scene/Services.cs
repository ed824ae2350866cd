namespace Emblema.Platform.Scene;

/// <summary>The platform services the game reaches through its engine; each is an interface with a real implementation.</summary>
public sealed class Services
{
    public required IPreferences Preferences { get; init; }

    public required ILog Log { get; init; }

    public required IDevice Device { get; init; }

    public required IAppControl App { get; init; }

    public required IRng Rng { get; init; }

    public required IFileReader Files { get; init; }

    public required IAudioOutput Audio { get; init; }

    public required ITextMeasurer Text { get; init; }

    /// <summary>The cache of downloadable packages; absent where nothing can be downloaded.</summary>
    public IDownloadCache? Downloads { get; init; }

    /// <summary>Base address of the content server, without a trailing slash.</summary>
    public string ContentServer { get; init; } = AppFolders.DefaultContentServer;

    /// <summary>Base address of the ranked server; empty when none is configured (ranked play then needs one).</summary>
    public string RankedServer { get; init; } = "";

    /// <summary>Where the ranked player's credentials are kept (in the data folder, readable by its owner alone).</summary>
    public string RankedPlayerFile { get; init; } = "";
}
