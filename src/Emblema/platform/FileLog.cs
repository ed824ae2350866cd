using System.Globalization;

namespace Emblema.Platform;

/// <summary>Info and error lines to stderr and, when given a path, appended to a log file.</summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? file;
    private readonly bool echo;
    private readonly object gate = new();
    private bool closed;

    public FileLog(string? path, bool echoToStderr = true)
    {
        echo = echoToStderr;
        if (path is null)
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Info(string message) => Write("info", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        var line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + level + " " + message;
        lock (gate)
        {
            if (echo)
                Console.Error.WriteLine(line);
            // A line that comes after the log was closed (a late caller during shutdown) is dropped, not a crash.
            if (!closed)
                file?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            file?.Dispose();
        }
    }
}
