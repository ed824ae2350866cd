namespace Emblema.Platform;

/// <summary>
/// One game at a time on a data folder: two would each save over the other's progress, and one starting would
/// delete the other's temporary file. The lock is an exclusive lock on "emblema.lock" in the folder, held while the
/// game runs and released by the system however the process ends (a crash or a kill included).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "emblema.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file, string problem)
    {
        this.file = file;
        Problem = problem;
    }

    /// <summary>Why the folder is not locked although no other game holds it (it cannot be written); empty when it is locked.</summary>
    public string Problem { get; }

    /// <summary>
    /// Takes the lock, or returns null when another game holds it. A folder where no lock can be made (it cannot be
    /// written) is not refused: nothing there can be saved over, so the game runs, with <see cref="Problem"/> saying why.
    /// </summary>
    public static DataFolderLock? Take(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // FileShare.None takes an exclusive lock on the open file; a second open, in any process, fails.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), "");
        }
        catch (IOException) when (IsHeld(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Made read-only (or on a read-only disk): an existing lock file can still be locked for reading.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), "");
            }
            catch (IOException) when (IsHeld(path))
            {
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, $"{path} cannot be made ({e.Message})");
            }
        }
    }

    public void Dispose() => file?.Dispose();

    /// <summary>Whether another open file holds the lock (rather than the folder refusing us).</summary>
    private static bool IsHeld(string path)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) when (File.Exists(path))
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
