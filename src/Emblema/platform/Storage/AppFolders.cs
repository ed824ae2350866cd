namespace Emblema.Platform.Storage;

/// <summary>
/// Where the game keeps its files, by each desktop's conventions; the host may move them. Linux (XDG):
/// ~/.local/share/emblema, ~/.cache/emblema and ~/.local/state/emblema for the log. Windows: %LOCALAPPDATA%\Emblema
/// with Cache and Logs inside. macOS: ~/Library/Application Support/Emblema, ~/Library/Caches/Emblema and
/// ~/Library/Logs/Emblema.
/// </summary>
public static class AppFolders
{
    public const string DefaultContentServer = "http://127.0.0.1:5780";

    /// <summary>Progress and settings.</summary>
    /// <summary>The ranked player's id and secret, in the data folder, readable by its owner alone.</summary>
    public const string RankedPlayerFileName = "ranked-player.txt";

    public static string DataFolder => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"), ["Library", "Application Support"], null);

    /// <summary>Downloaded levels: anything here can be fetched again.</summary>
    public static string CacheFolder => Resolve("XDG_CACHE_HOME", ".cache", ["Library", "Caches"], "Cache");

    /// <summary>The log.</summary>
    public static string StateFolder => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), ["Library", "Logs"], "Logs");

    private static string Resolve(string variable, string homeRelative, string[] macRelative, string? windowsInside)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Emblema");
            return windowsInside is null ? local : Path.Combine(local, windowsInside);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine([home, .. macRelative, "Emblema"]);
        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "emblema");
        return Path.Combine(home, homeRelative, "emblema");
    }
}
