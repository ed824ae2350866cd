using Microsoft.Xna.Framework.Graphics;

namespace Emblema.Desktop;

/// <summary>
/// Tells the player why the game could not start or stopped: one plain message in a message box where a display
/// can show one, on stderr and in the log (with the technical detail in the log only).
/// </summary>
internal static class StartupFailure
{
    /// <param name="automated">A program drives the game (the automation option): nobody would close a box.</param>
    public static void Report(Exception e, ILog log, bool automated)
    {
        string message = Explain(e);
        log.Error(message);
        if (e is not StartFailure)
            log.Error("detail: " + e);
        if (automated || e is StartFailure { NoDisplay: true })
            return;
        try
        {
            if (Sdl.ShowSimpleMessageBox(Sdl.MessageBoxError, "Emblema cannot go on", message, IntPtr.Zero) != 0)
                log.Info("the message box cannot be shown: " + Sdl.GetError());
        }
        catch (Exception box) when (box is DllNotFoundException or EntryPointNotFoundException)
        {
            // No SDL at all: stderr and the log have it.
        }
    }

    /// <summary>What went wrong, in words for the player.</summary>
    public static string Explain(Exception e) => e switch
    {
        StartFailure f => f.Message,
        NoSuitableGraphicsDeviceException or PlatformNotSupportedException => NoOpenGl(e),
        _ when e.Message.Contains("OpenGL", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("GL context", StringComparison.OrdinalIgnoreCase) => NoOpenGl(e),
        _ when e.Message.Contains("SDL", StringComparison.Ordinal) || e is DllNotFoundException => $"The game's window cannot be opened: {e.Message}",
        _ => $"The game stopped because of an error it did not expect: {e.Message}. The log has the details.",
    };

    private static string NoOpenGl(Exception e) =>
        $"The game needs OpenGL 3.0 or newer to draw its window and could not get it ({e.Message}). Update the graphics driver, or install Mesa's drivers for drawing without one (libgl1-mesa-dri).";
}
