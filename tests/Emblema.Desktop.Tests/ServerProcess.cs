using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Emblema.Tests.Desktop;

/// <summary>
/// A server built beside these tests, run as its own process as ./play runs it: the content server serving the
/// repository's content/ folder, or the ranked server on a SQLite file; each on a free port unless told.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();

    private readonly string name;

    private ServerProcess(Process process, string name)
    {
        this.process = process;
        this.name = name;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Address { get; private set; } = "";

    /// <param name="port">A port of its own choosing when 0; a given one to start again where a stopped server was.</param>
    public static ServerProcess StartContent(int port = 0) =>
        Start("Emblema.ContentServer", ["--root", Path.Combine(RepositoryRoot(), "content"), "--port", port.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>The ranked server on this SQLite file (made when missing) with the repository's ranked pool.</summary>
    public static ServerProcess StartRanked(string sqliteFile, int port = 0) =>
        Start("Emblema.RankedServer", ["--sqlite", sqliteFile, "--port", port.ToString(CultureInfo.InvariantCulture),
            "--pool", Path.Combine(RepositoryRoot(), "tools", "Emblema.RankedServer", "pool.txt")]);

    private static ServerProcess Start(string executable, string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, executable))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        var server = new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException($"{executable} did not start"), executable);
        try
        {
            server.Address = server.WaitForLine("listening on ")["listening on ".Length..];
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>
    /// Waits for a line of its output that starts so ("listening on "), or a request's log line ("TIME CLIENT GET /path
    /// 200 ...") showing this request ("GET /path 200").
    /// </summary>
    public string WaitForLine(string start)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)) && (line.StartsWith(start, StringComparison.Ordinal) || line.Contains(" " + start + " ", StringComparison.Ordinal)))
                return line;
        }
        throw new TimeoutException($"{name} did not say \"{start}…\" (exited: {process.HasExited})");
    }

    /// <summary>The folder of Emblema.sln, above the test binaries.</summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Emblema.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Emblema.sln above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        lines.Dispose();
    }
}
