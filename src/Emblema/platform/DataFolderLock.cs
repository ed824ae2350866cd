using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Emblema.Platform;

/// <summary>
/// One game at a time on a data folder: two would each save over the other's progress, and one starting would
/// delete the other's temporary file. The lock is an exclusive lock on "emblema.lock" in the folder, held on the open
/// file while the game runs and released by the system however the process ends (a crash or a kill included). On
/// Linux the game also holds a socket named after the folder's path in the system's abstract namespace, which no
/// file operation can take away: a lock file or a whole data folder deleted while the game runs still leaves a second
/// game refused.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "emblema.lock";

    private readonly FileStream? file;
    private readonly Socket? name;

    private DataFolderLock(FileStream? file, Socket? name, string problem, string refusal = "")
    {
        this.file = file;
        this.name = name;
        Problem = problem;
        Refusal = refusal;
    }

    /// <summary>Why the folder is not locked although no other game holds it (it cannot be written); empty when it is locked.</summary>
    public string Problem { get; }

    /// <summary>
    /// Why the game must not run on this folder although no other game holds it: the lock's place holds something that
    /// is no lock file (a folder, a link, a FIFO), so no lock could be trusted. Empty otherwise.
    /// </summary>
    public string Refusal { get; }

    /// <summary>
    /// Takes the lock, or returns null when another game holds it. A folder where no lock can be made (it cannot be
    /// written) is not refused: nothing there can be saved over, so the game runs, with <see cref="Problem"/> saying why.
    /// </summary>
    public static DataFolderLock? Take(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        var kind = RegularFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return new DataFolderLock(null, null, "", $"{path} is {RegularFile.Describe(kind)}, not a lock file, so the folder cannot be locked against a second game. "
                + "Remove it (or move it away) and start Emblema again.");
        }
        Socket? name = null;
        if (OperatingSystem.IsLinux() && !TryTakeName(dataFolder, out name))
            return null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            return new DataFolderLock(RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, followLinks: false), name, "");
        }
        catch (IOException) when (IsHeld(path))
        {
            name?.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Made read-only (or on a read-only disk): an existing lock file can still be locked for reading.
            try
            {
                return new DataFolderLock(RegularFile.Open(path, FileMode.Open, FileAccess.Read, FileShare.None, followLinks: false), name, "");
            }
            catch (IOException) when (IsHeld(path))
            {
                name?.Dispose();
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, name, $"{path} cannot be made ({e.Message})");
            }
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        name?.Dispose();
    }

    /// <summary>
    /// Binds the folder's name in the abstract namespace (no file: it goes with the process); false when another game
    /// has it. The name is a hash of the full path, which may be longer than a socket's name may be.
    /// </summary>
    private static bool TryTakeName(string dataFolder, out Socket? name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder))));
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint("\0emblema-data-" + Convert.ToHexString(hash, 0, 16)));
            name = socket;
            return true;
        }
        catch (SocketException e)
        {
            socket.Dispose();
            name = null;
            // Anything but the name being taken (a sandbox without abstract names): the file lock alone.
            return e.SocketErrorCode != SocketError.AddressAlreadyInUse;
        }
    }

    /// <summary>Whether another open file holds the lock (rather than the folder refusing us).</summary>
    private static bool IsHeld(string path)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            using var probe = RegularFile.Open(path, FileMode.Open, FileAccess.Read, FileShare.None, followLinks: false);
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
