using System.Diagnostics;

namespace Emblema.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Emblema: " + e.Message);
            Console.Error.WriteLine("Run Emblema.Desktop --help for the options.");
            return 2;
        }
        if (options.Information is not null)
            return options.ShowInformation();

        // Before anything touches the data folder: a second game there must change nothing.
        using var dataLock = DataFolderLock.Take(options.DataFolder);
        if (dataLock is null)
        {
            string refusal = $"Another Emblema is already running with the data folder {options.DataFolder}. " +
                "Close it first: two at once would save over each other's progress.";
            Console.Error.WriteLine("Emblema: " + refusal);
            // On screen too, unless a program drives the game (nobody would close the box); without a display the
            // call fails at once and stderr has said it.
            if (!options.Automation)
                _ = Sdl.ShowSimpleMessageBox(Sdl.MessageBoxError, "Emblema is already running", refusal, IntPtr.Zero);
            return 3;
        }
        // No folder is made here: the log, the preferences and the download cache each make theirs, and one that
        // cannot be made costs only what needs it (the log falls back to stderr, saving or downloads fail and say so).
        using var log = new FileLog(Path.Combine(options.LogFolder, "emblema.log"), echoToStderr: true);
        if (dataLock.Problem.Length > 0)
            log.Error($"the data folder is not locked against a second game: {dataLock.Problem}");
        // Only once the lock is held: a second game refused at once would leave a profile of its few milliseconds.
        JitProfile.Start(options.CacheFolder, log);
        try
        {
            RequireDisplay();
            // The scene is built on a worker while the window and its graphics device come up.
            var world = GameWorld.Start(options, log);
            var game = new DesktopGame(options, world, log, sinceStart);
            game.Run();
            int code = game.ExitCode;
            game.Dispose();
            return code;
        }
        catch (Exception e)
        {
            // Start-up failures (no display, no OpenGL, damaged files) and anything the frame loop did not catch. The
            // window is left to the process's end: tearing down a graphics device that never drew a frame can hang
            // in a software driver (seen about once in a dozen starts under Mesa's llvmpipe).
            StartupFailure.Report(e, log, options.Automation);
            return 1;
        }
    }

    /// <summary>
    /// Without a desktop session SDL falls back to drawing off screen: the game would run where nobody can see it.
    /// </summary>
    private static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            throw new StartFailure("There is no display to open the game's window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Start Emblema from a desktop session (X11 or Wayland).", noDisplay: true);
    }
}
