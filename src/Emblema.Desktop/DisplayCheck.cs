using System.Runtime.InteropServices;

namespace Emblema.Desktop;

/// <summary>
/// Whether the game's window can be shown, asked before the data folder is locked: without a desktop session SDL
/// falls back to drawing off screen, and a game nobody can see would hold the lock, refusing the next start on the
/// real display. No DISPLAY and a DISPLAY no X server answers at are one failure; an SDL_VIDEODRIVER that names no
/// driver is said as that, not as a graphics driver that is too old.
/// </summary>
// partial: the interop source generator writes the native calls.
internal static partial class DisplayCheck
{
    /// <summary>An X server that does not answer within this long is taken for none (a remote one out of reach).</summary>
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    /// <exception cref="StartFailure">No display the window can be opened on.</exception>
    public static void Require()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
        string driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "";
        if (driver.Length > 0)
        {
            RequireDriver(driver);
            // Another driver than X11 (Wayland, or one for tests) is SDL's to open.
            if (!driver.Equals("x11", StringComparison.OrdinalIgnoreCase))
                return;
        }
        else if (wayland.Length > 0)
            return;
        if (display.Length == 0)
            throw new StartFailure("There is no display to open the game's window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Start Emblema from a desktop session (X11 or Wayland).", noDisplay: true);
        if (!XServerAnswers())
            throw new StartFailure($"There is no display to open the game's window on: no X server answers at DISPLAY={display}. Start Emblema from a desktop session (X11 or Wayland), or set DISPLAY to a display that is running.", noDisplay: true);
    }

    private static void RequireDriver(string wanted)
    {
        List<string> known = [];
        try
        {
            int count = Sdl.GetNumVideoDrivers();
            for (int i = 0; i < count; i++)
            {
                if (Sdl.GetVideoDriver(i) is { Length: > 0 } name)
                    known.Add(name);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without SDL the window fails anyway, and says so.
            return;
        }
        // SDL takes a comma-separated list and uses the first that works.
        foreach (var name in wanted.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (known.Contains(name, StringComparer.OrdinalIgnoreCase))
                return;
        }
        throw new StartFailure($"SDL_VIDEODRIVER is set to \"{wanted}\", which names no video driver this game has ({string.Join(", ", known)}). Unset it, or set it to one of those.");
    }

    /// <summary>Opens and closes a connection to the X server DISPLAY names; true when the X library is not there (SDL then says why).</summary>
    private static bool XServerAnswers()
    {
        try
        {
            var open = Task.Run(() =>
            {
                IntPtr connection = OpenDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                    _ = CloseDisplay(connection);
                return connection != IntPtr.Zero;
            });
            return open.Wait(AnswerTimeout) && open.Result;
        }
        catch (AggregateException e) when (e.InnerException is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr OpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);
}
