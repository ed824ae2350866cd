using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Emblema.Platform.Storage;

/// <summary>
/// Opens a file only when it is a regular file. A FIFO in place of a file the game reads would block the open until
/// something writes to it (for ever), a device would be read without end, and a link in a folder the game owns could
/// send a write anywhere the player may write. On Linux the file is opened with O_NONBLOCK (a FIFO then opens at once
/// or fails) and checked on the open handle, so nothing can be swapped in between the check and the open; elsewhere
/// it is checked just before the open. Failures are <see cref="IOException"/>s (an access refusal stays an
/// <see cref="UnauthorizedAccessException"/>), as the callers already handle for any unreadable file.
/// </summary>
// partial: the interop source generator writes the native calls.
public static partial class RegularFile
{
    /// <summary>
    /// Opens the file at <paramref name="path"/> as <see cref="FileStream"/> would, refusing anything but a regular
    /// file. With <paramref name="followLinks"/> false a link at the path itself is refused too (the cache's files).
    /// <see cref="FileShare.None"/> takes the same exclusive lock as <see cref="FileStream"/> does.
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share = FileShare.Read, bool followLinks = true, int bufferSize = 4096)
    {
        if (OperatingSystem.IsLinux())
            return OpenLinux(path, mode, access, share, followLinks, bufferSize);
        Check(path, mode, followLinks);
        return new FileStream(path, mode, access, share, bufferSize);
    }

    public static FileStream OpenRead(string path, bool followLinks = true) => Open(path, FileMode.Open, FileAccess.Read, FileShare.Read, followLinks);

    public static byte[] ReadAllBytes(string path, bool followLinks = true)
    {
        using var file = OpenRead(path, followLinks);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    public static string ReadAllText(string path, bool followLinks = true)
    {
        using var reader = new StreamReader(OpenRead(path, followLinks), System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Puts a folder's entries on the disk (fsync of the folder itself), after a file was renamed into it: until then a
    /// power cut may bring back the name's earlier file. On Linux only (Windows journals the rename); a file system
    /// that cannot sync a folder is left as it is.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;
        int fd = LinuxOpen(folder, NonBlocking | CloseOnExec, 0);
        if (fd < 0)
            return;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        _ = Fsync(fd);
    }

    /// <summary>What is at the path, without following a link there: for the messages and for moving things aside.</summary>
    public static FileKind KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return FileKind.Link;
        if (Directory.Exists(path))
            return FileKind.Folder;
        if (!info.Exists)
            return FileKind.Missing;
        if (OperatingSystem.IsLinux() && Statx(AtWorkingFolder, path, AtNoFollow, StatxType, out var status) == 0)
            return Kind(status.Mode);
        if (OperatingSystem.IsMacOS() && MacLstat(path, out var mac) == 0)
            return Kind(mac.Mode);
        return FileKind.Regular;
    }

    private static FileStream OpenLinux(string path, FileMode mode, FileAccess access, FileShare share, bool followLinks, int bufferSize)
    {
        int flags = access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => 1,
            _ => 2,
        } | NonBlocking | CloseOnExec;
        flags |= mode switch
        {
            FileMode.CreateNew => Create | Exclusive,
            FileMode.Create => Create | Truncate,
            FileMode.OpenOrCreate or FileMode.Append => Create,
            FileMode.Truncate => Truncate,
            _ => 0,
        };
        if (!followLinks)
            flags |= RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? NoFollowArm : NoFollowX86;
        int fd = LinuxOpen(path, flags, 438 /* 0666, less the umask */);
        if (fd < 0)
            throw Failure(path, Marshal.GetLastPInvokeError(), followLinks);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Statx(fd, "", AtEmptyPath, StatxType, out var status) != 0)
                throw new IOException($"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            var kind = Kind(status.Mode);
            if (kind != FileKind.Regular)
                throw NotRegular(path, kind);
            // The lock FileStream takes for FileShare.None is this one, so both see each other's.
            bool locked = share == FileShare.None;
            if (locked && Flock(fd, LockExclusive | LockNonBlocking) != 0)
                throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.");
            var stream = locked ? new LockedStream(handle, access, bufferSize) : new FileStream(handle, access, bufferSize);
            if (mode == FileMode.Append)
                stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Lets go of its lock before the file is closed, as FileStream does for its own: a process started meanwhile holds
    /// a copy of the descriptor until it has replaced itself, and with it the lock, which would refuse the next open.
    /// </summary>
    private sealed class LockedStream(SafeFileHandle handle, FileAccess access, int bufferSize) : FileStream(handle, access, bufferSize)
    {
        protected override void Dispose(bool disposing)
        {
            if (!SafeFileHandle.IsClosed)
                _ = Flock((int)SafeFileHandle.DangerousGetHandle(), LockRelease);
            base.Dispose(disposing);
        }
    }

    private static void Check(string path, FileMode mode, bool followLinks)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Link && followLinks && File.Exists(path))
            kind = OperatingSystem.IsMacOS() && MacStat(path, out var target) == 0 ? Kind(target.Mode) : FileKind.Regular;
        switch (kind)
        {
            case FileKind.Regular:
            case FileKind.Missing when mode is not (FileMode.Open or FileMode.Truncate):
                return;
            case FileKind.Missing:
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            default:
                throw NotRegular(path, kind);
        }
    }

    private static Exception Failure(string path, int errno, bool followLinks)
    {
        string message = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            2 => new FileNotFoundException($"Could not find file '{path}': {message}", path),
            1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied: {message}"),
            21 => new UnauthorizedAccessException($"{path} is a folder, not a file"),
            // O_NOFOLLOW's refusal of a link.
            40 when !followLinks => NotRegular(path, FileKind.Link),
            // O_NONBLOCK's answer for a FIFO nobody reads (opened for writing) or a device that is not there.
            6 => NotRegular(path, KindOf(path)),
            _ => new IOException($"{path} cannot be opened: {message}"),
        };
    }

    private static IOException NotRegular(string path, FileKind kind) =>
        new($"{path} is not a regular file but {(kind == FileKind.Link ? "a link, which is not followed here" : Describe(kind))}");

    /// <summary>What is at a path, in words for a message: "a folder", "a FIFO (a named pipe)" ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Link => "a link",
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a FIFO (a named pipe)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "something other than a file",
    };

    private static FileKind Kind(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Fifo,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    // Linux's open(2) flags (the same on x86-64 and ARM but for O_NOFOLLOW) and statx(2), whose layout is one on
    // every architecture.
    private const int Create = 0x40, Exclusive = 0x80, Truncate = 0x200, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int NoFollowX86 = 0x20000, NoFollowArm = 0x8000;
    private const int AtWorkingFolder = -100, AtNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 1;
    private const int LockExclusive = 2, LockNonBlocking = 4, LockRelease = 8;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort RawMode;

        public readonly int Mode => RawMode;
    }

    // macOS's 64-bit struct stat begins with a 32-bit device number, then the 16-bit mode.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct MacStatBuffer
    {
        [FieldOffset(4)]
        public ushort RawMode;

        public readonly int Mode => RawMode;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LinuxOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, out StatxBuffer status);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacLstat(string path, out MacStatBuffer status);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, out MacStatBuffer status);
}
