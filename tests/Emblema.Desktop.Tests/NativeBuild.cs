/*
 * Finds or builds the native game on first use of Executable and gives its full path, failing with
 * an exception if neither way works.
 */
using System.Diagnostics;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The game compiled ahead of time: the binary named by EMBLEMA_NATIVE_GAME (./test builds it first), else built here
/// once through the repository's own script, which compiles only when the sources changed.
/// </summary>
public static class NativeBuild
{
    /// <summary>
    /// Lazy runs Build once even when several threads ask, and keeps a thrown exception too, so a
    /// failed build is not retried.
    /// </summary>
    private static readonly Lazy<string> Built = new(Build);

    public static string Executable => Built.Value;

    private static string Build()
    {
        if (Environment.GetEnvironmentVariable("EMBLEMA_NATIVE_GAME") is { Length: > 0 } given)
            return File.Exists(given) ? Path.GetFullPath(given) : throw new FileNotFoundException("EMBLEMA_NATIVE_GAME names no file", given);
        // Climbs from the test binaries to the first folder holding Emblema.sln.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Emblema.sln")))
            root = root.Parent;
        if (root is null)
            throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory + "; set EMBLEMA_NATIVE_GAME");
        var start = new ProcessStartInfo(Path.Combine(root.FullName, "tools", "scripts", "native-build"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root.FullName,
        };
        using var p = Process.Start(start)!;
        // Error output is drained in the background; otherwise a full pipe could block the script
        // while standard output is being read.
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd().Trim();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the native build took more than 10 minutes");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the native build failed ({p.ExitCode}):\n{stderr.Result}");
        // The script's trimmed standard output is taken as the path, relative to the repository
        // root, so it must print nothing else there.
        return Path.GetFullPath(Path.Combine(root.FullName, output));
    }
}
