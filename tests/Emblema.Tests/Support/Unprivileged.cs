using System.Runtime.InteropServices;

namespace Emblema.Tests.Support;

/// <summary>
/// File access as the unprivileged user "nobody", for tests of folders the game cannot write: root's permission
/// bypass would hide the failure. Under root the calling thread's filesystem identity is switched (setfsuid and setfsgid;
/// the first also drops root's file capabilities from that thread) and switched back; a test that already runs unprivileged
/// runs the action as it is. The action must stay on the calling thread (synchronous file work only).
/// </summary>
// partial: the interop source generator writes the native calls.
internal static partial class Unprivileged
{
    public const uint Nobody = 65534;

    public static bool IsRoot => EffectiveUser() == 0;

    public static void Run(Action action)
    {
        if (!IsRoot)
        {
            action();
            return;
        }
        // The group too: root's group would otherwise decide wherever a mode grants the group less than others.
        uint groupBefore = SetFileSystemGroup(Nobody);
        uint before = SetFileSystemUser(Nobody);
        try
        {
            // These answer the previous identity whatever happens; asking again shows whether it took.
            if (SetFileSystemUser(uint.MaxValue) != Nobody || SetFileSystemGroup(uint.MaxValue) != Nobody)
                throw new InvalidOperationException("could not take the identity of nobody for file access");
            action();
        }
        finally
        {
            SetFileSystemUser(before);
            SetFileSystemGroup(groupBefore);
        }
    }

    /// <summary>A folder that anyone may write (the test drops to nobody inside it), or none but its owner may.</summary>
    public static void SetWritable(string folder, bool writable)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("these tests need Unix file modes");
        File.SetUnixFileMode(folder, writable
            ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupWrite
              | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute
            : UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
              | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    /// <summary>
    /// Lets nobody pass through a folder (a temporary folder is its owner's alone) to what is inside it; fails saying why
    /// when a folder above it is closed.
    /// </summary>
    public static void LetThrough(string folder)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("these tests need Unix file modes");
        File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | UnixFileMode.OtherExecute);
        OpenToAnyone.RequireReachable(folder);
    }

    public static void LetAnyoneWrite(string file)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("these tests need Unix file modes");
        File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
    }

    /// <summary>A file no one but root may read or write.</summary>
    public static void Forbid(string file)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("these tests need Unix file modes");
        File.SetUnixFileMode(file, UnixFileMode.None);
    }

    [LibraryImport("libc", EntryPoint = "setfsuid")]
    private static partial uint SetFileSystemUser(uint user);

    [LibraryImport("libc", EntryPoint = "setfsgid")]
    private static partial uint SetFileSystemGroup(uint group);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint EffectiveUser();
}
