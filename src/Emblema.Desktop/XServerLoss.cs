using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Emblema.Desktop;

/// <summary>
/// The X server going away (the desktop session ending, an ssh -X connection dropping) ends the process inside Xlib:
/// its IO error handler prints "XIO: fatal IO error" and exits. This handler runs the game's quit path first, so the
/// progress is saved and the log says why, then hands over to the handler it replaced (SDL's, which gives displays
/// their modes back, then Xlib's, which exits).
/// </summary>
// partial: the interop source generator writes the native calls.
internal static unsafe partial class XServerLoss
{
    private static Action? lost;
    private static IntPtr previous;
    private static int entered;

    /// <summary>Installs the handler on the X library SDL uses; false where there is none (Wayland, Windows, macOS).</summary>
    public static bool Watch(Action onLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return false;
        try
        {
            lost = onLost;
            previous = SetIOErrorHandler(&OnLost);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            lost = null;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLost(IntPtr display)
    {
        // Once: the quit path must not start again if anything in it touches X.
        if (Interlocked.Exchange(ref entered, 1) == 0)
        {
            try
            {
                lost?.Invoke();
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("Emblema: saving after the X server went away failed: " + e.Message);
            }
        }
        return previous != IntPtr.Zero ? ((delegate* unmanaged[Cdecl]<IntPtr, int>)previous)(display) : 0;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static partial IntPtr SetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
