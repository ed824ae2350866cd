using System.Runtime.InteropServices;

namespace Emblema.Desktop;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console: what the command line asks it to print
/// (the help, the version, a mistake in the options) would go nowhere when it is started from cmd.exe or PowerShell.
/// It borrows the console it was started from instead; started by a double-click there is none, and nothing shows.
/// </summary>
// partial: the interop source generator writes the native calls.
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const int FileTypeDisk = 1;
    private const int FileTypePipe = 3;

    /// <summary>Attaches to the parent's console on Windows, unless the output already goes to a file or a pipe.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || (Redirected(StandardOutput) && Redirected(StandardError)))
            return;
        // Fails without a parent console (a double-click start) or when one is attached already: both mean nothing to do.
        _ = AttachConsole(AttachParentProcess);
    }

    private static bool Redirected(int stream) => GetFileType(GetStdHandle(stream)) is FileTypeDisk or FileTypePipe;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int stream);

    [LibraryImport("kernel32.dll")]
    private static partial int GetFileType(IntPtr file);
}
