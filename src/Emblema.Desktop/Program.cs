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
            ParentConsole.Attach();
            Console.Error.WriteLine("Emblema: " + e.Message);
            Console.Error.WriteLine("Run Emblema.Desktop --help for the options.");
            return 2;
        }
        if (options.Information is not null)
        {
            ParentConsole.Attach();
            return options.ShowInformation();
        }

        // Before the lock: a game with no display to show its window on must not hold the folder against one that has.
        try
        {
            DisplayCheck.Require();
        }
        catch (StartFailure e)
        {
            using var failureLog = new FileLog(Path.Combine(options.LogFolder, "emblema.log"), echoToStderr: true);
            StartupFailure.Report(e, failureLog, options.Automation);
            return 1;
        }
        // Before anything touches the data folder: a second game there must change nothing.
        using var dataLock = DataFolderLock.Take(options.DataFolder);
        if (dataLock is null)
        {
            return Refuse(options, "Emblema is already running", $"Another Emblema is already running with the data folder {options.DataFolder}. " +
                "Close it first: two at once would save over each other's progress.");
        }
        if (dataLock.Refusal.Length > 0)
            return Refuse(options, "Emblema cannot lock its data folder", dataLock.Refusal);
        // No folder is made here: the log, the preferences and the download cache each make theirs, and one that
        // cannot be made costs only what needs it (the log falls back to stderr, saving or downloads fail and say so).
        using var log = new FileLog(Path.Combine(options.LogFolder, "emblema.log"), echoToStderr: true);
        if (dataLock.Problem.Length > 0)
            log.Error($"the data folder is not locked against a second game: {dataLock.Problem}");
        // Only once the lock is held: a second game refused at once would leave a profile of its few milliseconds.
        JitProfile.Start(options.CacheFolder, log);
        try
        {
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

    /// <summary>Says why the game does not start on this data folder, changing nothing in it; exit code 3.</summary>
    private static int Refuse(DesktopOptions options, string title, string refusal)
    {
        Console.Error.WriteLine("Emblema: " + refusal);
        // On screen too, unless a program drives the game (nobody would close the box); without a display the call
        // fails at once and stderr has said it.
        if (!options.Automation)
            _ = Sdl.ShowSimpleMessageBox(Sdl.MessageBoxError, title, refusal, IntPtr.Zero);
        return 3;
    }
}
