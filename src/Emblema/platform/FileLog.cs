using System.Globalization;

namespace Emblema.Platform;

/// <summary>
/// Info and error lines to stderr and, when given a path, appended to a log file. The log is best effort: a file
/// that cannot be opened or written (a full disk, a folder that cannot be written) is said once on stderr and then
/// left alone; no log line ever stops the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? file;
    private readonly bool echo;
    private readonly object gate = new();
    private bool closed;
    private bool fileFailed;

    public FileLog(string? path, bool echoToStderr = true)
    {
        echo = echoToStderr;
        if (path is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fileFailed = true;
            ToStderr(Line("error", $"the log file {path} cannot be written ({e.Message}); logging to stderr only"));
        }
    }

    public void Info(string message) => Write("info", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        var line = Line(level, message);
        lock (gate)
        {
            if (echo)
                ToStderr(line);
            // A line that comes after the log was closed (a late caller during shutdown) is dropped, not a crash.
            if (closed || fileFailed || file is null)
                return;
            try
            {
                file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                fileFailed = true;
                ToStderr(Line("error", $"the log file cannot be written any more ({e.Message}); logging to stderr only"));
            }
        }
    }

    private static string Line(string level, string message) =>
        DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + level + " " + message;

    private static void ToStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // stderr closed or full: nowhere left to say it.
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The last buffered bytes may be lost; the game is ending anyway.
            }
        }
    }
}
