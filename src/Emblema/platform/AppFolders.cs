namespace Emblema.Platform;

/// <summary>Where the game keeps its files, by the desktop's conventions (XDG on Linux); the host may move them.</summary>
public static class AppFolders
{
    public const string DefaultContentServer = "http://127.0.0.1:5780";

    /// <summary>$XDG_DATA_HOME/emblema, or ~/.local/share/emblema.</summary>
    public static string DataFolder => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);

    /// <summary>$XDG_CACHE_HOME/emblema, or ~/.cache/emblema.</summary>
    public static string CacheFolder => Resolve("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.InternetCache);

    private static string Resolve(string variable, string homeRelative, Environment.SpecialFolder fallback)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "emblema");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative, "emblema");
        return Path.Combine(Environment.GetFolderPath(fallback), "Emblema");
    }
}
