using System.Runtime.InteropServices;
using System.Text;

namespace Emblema.Platform.Storage;

/// <summary>
/// One game at a time on a data folder: two would each save over the other's progress, and one starting would
/// delete the other's temporary file. The lock is an exclusive lock on "emblema.lock" in the folder, held on the open
/// file while the game runs and released by the system however the process ends (a crash or a kill included). On
/// Linux the game also holds a socket named after the folder's path in the system's abstract namespace, which no
/// file operation can take away: a lock file or a whole data folder deleted while the game runs still leaves a second
/// game refused.
/// </summary>
// partial: the interop source generator writes the native calls.
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "emblema.lock";

    private readonly FileStream? file;
    // The bound socket's descriptor, -1 when there is none (or no longer).
    private int name;

    private DataFolderLock(FileStream? file, int name, string problem, string refusal = "")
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
            return new DataFolderLock(null, -1, "", $"{path} is {RegularFile.Describe(kind)}, not a lock file, so the folder cannot be locked against a second game. "
                + "Remove it (or move it away) and start Emblema again.");
        }
        int name = -1;
        if (OperatingSystem.IsLinux() && !TryTakeName(dataFolder, out name))
            return null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            return new DataFolderLock(RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, followLinks: false), name, "");
        }
        catch (IOException) when (IsHeld(path))
        {
            Release(name);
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
                Release(name);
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
        Release(name);
        name = -1;
    }

    /// <summary>
    /// Binds the folder's name in the abstract namespace (no file: it goes with the process); false when another game
    /// has it. The name is a hash of the full path, which may be longer than a socket's name may be. Made through the
    /// system calls themselves: the networking libraries would cost the start more than the lock is worth.
    /// </summary>
    private static bool TryTakeName(string dataFolder, out int name)
    {
        name = -1;
        string text = "emblema-data-" + PathHash(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)));
        int fd = Socket(AddressFamilyUnix, SocketStream | SocketCloseOnExec, 0);
        if (fd < 0)
            return true;
        // sockaddr_un: the family, then the path; an abstract one starts with a zero byte and is as long as it is.
        Span<byte> address = stackalloc byte[2 + 1 + text.Length];
        address.Clear();
        BitConverter.TryWriteBytes(address, (ushort)AddressFamilyUnix);
        Encoding.ASCII.GetBytes(text, address[3..]);
        if (Bind(fd, address, address.Length) == 0)
        {
            name = fd;
            return true;
        }
        int error = Marshal.GetLastPInvokeError();
        Release(fd);
        // Anything but the name being taken (a sandbox without abstract names): the file lock alone.
        return error != AddressInUse;
    }

    /// <summary>Two 64-bit FNV-1a hashes of the path's UTF-8 bytes, as 32 hexadecimal digits.</summary>
    private static string PathHash(string path)
    {
        ulong a = 14695981039346656037, b = 1099511628211 * 31;
        foreach (byte c in Encoding.UTF8.GetBytes(path))
        {
            a = (a ^ c) * 1099511628211;
            b = (b ^ c) * 1099511628211 + 0x9E3779B97F4A7C15;
        }
        return a.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + b.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Release(int fd)
    {
        if (fd >= 0)
            _ = Close(fd);
    }

    private const int AddressFamilyUnix = 1, SocketStream = 1, SocketCloseOnExec = 0x80000, AddressInUse = 98;

    [LibraryImport("libc", EntryPoint = "socket", SetLastError = true)]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "bind", SetLastError = true)]
    private static partial int Bind(int fd, ReadOnlySpan<byte> address, int length);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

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
