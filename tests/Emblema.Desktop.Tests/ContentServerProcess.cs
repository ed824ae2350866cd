using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Emblema.Tests.Desktop;

/// <summary>The content server built beside these tests, serving the repository's content/ folder on a free port.</summary>
internal sealed class ContentServerProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();

    private ContentServerProcess(Process process)
    {
        this.process = process;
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
    public static ContentServerProcess Start(int port = 0)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Emblema.ContentServer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--root", ContentFolder(), "--port", port.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var server = new ContentServerProcess(Process.Start(start) ?? throw new InvalidOperationException("the content server did not start"));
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
        throw new TimeoutException($"the content server did not say \"{start}…\" (exited: {process.HasExited})");
    }

    /// <summary>content/ beside Emblema.sln, above the test binaries.</summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Emblema.sln")))
                return Path.Combine(dir.FullName, "content");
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
