using System.Globalization;

namespace Emblema.Platform.Storage;

/// <summary>
/// Info and error lines to stderr and, when given a path, appended to a log file. The file is kept small: past
/// <see cref="MaxBytes"/> it becomes "name.1.log" (the older ones "name.2.log" and so on, up to <see cref="Keep"/>)
/// and a fresh one starts, so the log never grows without end. The log is best effort: a file that cannot be opened
/// or written (a full disk, a folder that cannot be written) is said once on stderr and then left alone; no log line
/// ever stops the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const long MaxBytes = 1 << 20;
    public const int Keep = 3;

    private readonly string? path;
    private readonly long maxBytes;
    private StreamWriter? file;
    private readonly bool echo;
    private readonly object gate = new();
    private bool closed;
    private bool fileFailed;

    public FileLog(string? path, bool echoToStderr = true, long maxBytes = MaxBytes)
    {
        echo = echoToStderr;
        this.path = path;
        this.maxBytes = maxBytes;
        if (path is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fileFailed = true;
            ToStderr(Line("error", $"the log file {path} cannot be written ({e.Message}); logging to stderr only"));
        }
    }

    private void Open()
    {
        // A FIFO in its place would block the start until something read it; a device would take lines for ever.
        var stream = RegularFile.Open(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file = new StreamWriter(stream) { AutoFlush = true };
        // A device or a pipe (a log sent to /dev/null) has no size to keep small.
        if (stream.CanSeek && stream.Length >= maxBytes)
            Rotate();
    }

    /// <summary>The full file becomes the first of the older ones; the oldest one beyond the kept number goes.</summary>
    private void Rotate()
    {
        file?.Dispose();
        file = null;
        string stem = Path.Combine(Path.GetDirectoryName(path!)!, Path.GetFileNameWithoutExtension(path!));
        string extension = Path.GetExtension(path!);
        string Older(int n) => $"{stem}.{n}{extension}";
        File.Delete(Older(Keep));
        for (int n = Keep - 1; n >= 1; n--)
        {
            if (File.Exists(Older(n)))
                File.Move(Older(n), Older(n + 1), overwrite: true);
        }
        File.Move(path!, Older(1), overwrite: true);
        file = new StreamWriter(RegularFile.Open(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
                if (file.BaseStream.CanSeek && file.BaseStream.Length >= maxBytes)
                    Rotate();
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
