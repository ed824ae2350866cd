using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Emblema.Desktop.Developer;

namespace Emblema.Desktop;

/// <summary>
/// The desktop window around the engine: it steps the engine once a frame with the real frame time, feeds it the
/// mouse and keyboard, draws its draw list, and turns window events into the app notifications. Pause is the window
/// losing focus or being minimised; quit is closing the window, the game's own quit, a signal that ends a session
/// (TERM, INT, HUP when the terminal closes, QUIT, USR1, USR2, ALRM; the runtime ignores PIPE), the X server going away, the end of the
/// frame budget, or an exception out of a frame (logged first). Every quit runs the engine's quit notifications
/// exactly once, so what is in memory is saved, and logs one "quit:" line with the reason.
/// </summary>
internal sealed class DesktopGame : Game, IAutomatedWindow
{
    private readonly DesktopOptions options;
    private readonly FileLog log;
    private readonly GraphicsDeviceManager graphics;
    private readonly List<PosixSignalRegistration> signals = [];
    private readonly Stopwatch sinceStart;
    private readonly Stopwatch sinceFrame = Stopwatch.StartNew();
    private readonly Task<GameWorld> world;
    private Device device = null!;
    private FontFiles fonts = null!;
    private MonoGameAudioOutput? audio;
    private DownloadCache? downloads;
    private AppControl app = null!;
    private Engine engine = null!;
    private SceneRenderer renderer = null!;
    private PicturePrefetch? prefetch;
    private Emblema.Scene.HostedGame? game;
    private DesktopInput input = null!;
    private DesktopGamepad gamepad = null!;
    private IdleRest rest = null!;
    private DesktopWindow? placement;
    private AutomationChannel? automation;
    private AutomationCommands? commands;
    private ScreenshotCapture? screenshots;
    private FrameMeter? meter;
    private BenchRun? bench;
    private volatile string? signalled;
    private bool quitRan;
    private bool paused;
    private bool restAnswerWanted;
    private bool restMeasured;
    private long framesDrawn;
    private long allocatedAtFrameStart;

    /// <summary>Whether this frame ran an automation command: its answer's cost is no part of a steady frame.</summary>
    private bool answeredThisFrame;

    /// <param name="world">The scene being built meanwhile (see <see cref="GameWorld"/>); the window waits for it.</param>
    public DesktopGame(DesktopOptions options, Task<GameWorld> world, FileLog log, Stopwatch sinceStart)
    {
        this.options = options;
        this.log = log;
        this.world = world;
        this.sinceStart = sinceStart;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = !options.NoVsync,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = options.FixedStep;
        IsMouseVisible = true;
        Window.Title = "Emblema";
        Window.AllowUserResizing = true;
    }

    /// <summary>0 after a normal quit; 1 when a frame failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The engine, once the window is up (for the host's own checks).</summary>
    public Engine? Running => engine;

    public long LastFrameAllocated { get; private set; }

    public long LastFrameDrawCalls { get; private set; }

    public bool HasQuit => quitRan;

    public int AtlasPages => renderer.AtlasTextures;

    public int AtlasPagesFreed => renderer.AtlasPagesFreed;

    public int PicturesPlaced => renderer.PicturesPlaced;

    protected override void Initialize()
    {
        base.Initialize();
        // What needs only the graphics device is made while the worker may still be building the scene.
        renderer = new SceneRenderer(GraphicsDevice)
        {
            PictureFailed = (p, e) => log.Error($"picture {p.Name} cannot be drawn: {e.Message}"),
        };
        renderer.WarmUp();
        // A failure while building the scene surfaces here, on the frame thread, as any start-up failure does.
        var built = world.GetAwaiter().GetResult();
        renderer.UseFaces(built.Faces);
        // Until the prefetch proper starts after the first frame.
        renderer.Prefetch = built.FirstScreen;
        fonts = built.Fonts;
        device = built.Device;
        app = built.App;
        audio = built.Audio;
        downloads = built.Downloads;
        engine = built.Engine;
        game = built.Game;
        input = new DesktopInput(Window, engine, log);
        gamepad = new DesktopGamepad(engine, log);
        rest = new IdleRest(input, log);
        placement = new DesktopWindow(graphics, Window, engine.Services.Preferences, log, FollowWindowSize);
        placement.Place(options.Width, options.Height, options.SizeChosen);
        input.FullscreenToggled += placement.ToggleFullscreen;
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        try
        {
            Sdl.SetWindowMinimumSize(Window.Handle, DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error("the window's minimum size cannot be set: " + e.Message);
        }
        foreach (var (signal, name) in EndingSignals())
        {
            signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // Quit on the frame thread, where the game's state lives; the process must not end here.
                context.Cancel = true;
                signalled ??= name;
            }));
        }
        // The X server's loss ends the process inside Xlib, on this thread, between two frames: the state is whole.
        XServerLoss.Watch(() => RunQuitPath("the X server went away", serverGone: true));
        if (options.Automation)
        {
            automation = AutomationChannel.OnStandardStreams();
            commands = new AutomationCommands(automation, engine, this, gamepad);
            screenshots = new ScreenshotCapture(GraphicsDevice, automation, log);
        }

        // The window starts at a default size and is resized before the first frame; the drawable catches up only
        // after one present, so one blank frame goes out now rather than a half-drawn first frame.
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        GraphicsDevice.Present();

        if (options.Bench is { } scenario)
        {
            meter = new FrameMeter();
            var benched = game ?? throw new InvalidOperationException("a benchmark runs the game, not the demo scene");
            bench = new BenchRun(scenario, engine, benched, meter, Console.Out);
        }
        log.Info($"started: window {Window.ClientBounds.Width}x{Window.ClientBounds.Height}, data {options.DataFolder}, fonts {fonts.Regular}");
    }

    protected override void Update(GameTime gameTime)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bool woke = rest.Resting;
        if (woke)
        {
            // Resting is no frame: the last frame stays the last one drawn, and the next one starts when it wakes.
            if (!restMeasured && !answeredThisFrame)
                LastFrameAllocated = allocated - allocatedAtFrameStart;
            restMeasured = true;
            allocatedAtFrameStart = allocated;
            if (!rest.Wake(signalled is not null || (automation?.HasWaiting ?? false) || (bench?.RestOver ?? false)))
            {
                SuppressDraw();
                return;
            }
            restMeasured = false;
        }
        else
        {
            if (!answeredThisFrame)
                LastFrameAllocated = allocated - allocatedAtFrameStart;
            allocatedAtFrameStart = allocated;
        }
        answeredThisFrame = false;
        Pace();
        try
        {
            if (signalled is { } signal)
            {
                Quit("signal " + signal);
                return;
            }
            answeredThisFrame = commands?.Run() ?? false;
            if (quitRan)
                return;
            meter?.Begin();
            input.PollPointer(IsActive);
            gamepad.Poll((float)gameTime.ElapsedGameTime.TotalSeconds);
            meter?.End();
            commands?.HoldTap();
            if (bench is not null)
            {
                bench.BeforeStep(IsActive);
                if (bench.Finished)
                {
                    Quit("benchmark done");
                    return;
                }
            }
            meter?.Begin();
            // Nothing moved while resting, so the time it lasted is no frame's: what the waking input starts begins
            // with an ordinary frame.
            engine.Step(woke ? NominalFrameSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds);
            meter?.End();
            input.ShowCursor();
            commands?.AnswerInput();
            if (app.QuitRequested)
            {
                Quit("asked by the game");
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        try
        {
            if (quitRan)
                return;
            long drawsBefore = GraphicsDevice.Metrics.DrawCount;
            meter?.Begin();
            renderer.Draw(engine);
            engine.EndFrame();
            meter?.End();
            LastFrameDrawCalls = GraphicsDevice.Metrics.DrawCount - drawsBefore;
            meter?.EndFrame((int)LastFrameDrawCalls);
            if (bench is not null)
                bench.MissingPictures = renderer.MissingPictures;
            framesDrawn++;
            screenshots?.TakeIfRequested();
            if (framesDrawn == 1)
            {
                log.Info($"first frame after {sinceStart.Elapsed.TotalMilliseconds:F0} ms");
                automation?.Answer("ready");
                StartPrefetch();
            }
            if (options.Frames > 0 && framesDrawn >= options.Frames)
            {
                Quit($"{framesDrawn} frames drawn");
            }
            // A run counted in frames (--frames) and a benchmark measuring frames keep drawing.
            bool mayRest = options.Frames == 0 && (bench?.MayRest ?? true) && !(commands?.Busy ?? false);
            if (rest.AfterFrame(engine.IsStill && renderer.MissingPictures == 0, mayRest))
            {
                bench?.Rested();
                if (restAnswerWanted)
                    automation?.Answer("resting " + engine.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                restAnswerWanted = false;
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!quitRan)
        {
            meter?.Presented();
            bench?.AfterPresent();
        }
    }

    /// <summary>
    /// Keeps play at no more than 60 frames a second. Vsync alone is not enough: where the display does not honour it
    /// (a virtual X server, some drivers) the loop would spin as fast as it can. --no-vsync lifts the cap.
    /// </summary>
    private const float NominalFrameSeconds = 1f / 60;

    private void Pace()
    {
        // Not before the first frame: the first frame comes as soon as it can.
        if (options.NoVsync || options.FixedStep || framesDrawn == 0)
            return;
        var remaining = TimeSpan.FromSeconds(NominalFrameSeconds) - sinceFrame.Elapsed;
        if (remaining > TimeSpan.FromMilliseconds(1))
            Thread.Sleep(remaining);
        sinceFrame.Restart();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        SetPaused(false);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        SetPaused(true);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window (SDL's quit event) arrives here; so does every Exit() below, after the quit path has run.
        RunQuitPath("the window was closed");
        base.OnExiting(sender, args);
    }

    /// <summary>
    /// The signals that end a session, each saved and logged as SIGTERM is: HUP comes when the terminal the game was
    /// started from closes, the others from a session manager, a script or a user's kill. Numbered as on this system
    /// (USR1 and USR2 differ on macOS).
    /// </summary>
    private static IEnumerable<(PosixSignal Signal, string Name)> EndingSignals()
    {
        yield return (PosixSignal.SIGTERM, "SIGTERM");
        yield return (PosixSignal.SIGINT, "SIGINT");
        if (OperatingSystem.IsWindows())
            yield break;
        yield return (PosixSignal.SIGHUP, "SIGHUP");
        yield return (PosixSignal.SIGQUIT, "SIGQUIT");
        bool mac = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
        yield return ((PosixSignal)(mac ? 30 : 10), "SIGUSR1");
        yield return ((PosixSignal)(mac ? 31 : 12), "SIGUSR2");
        yield return ((PosixSignal)14, "SIGALRM");
    }

    /// <summary>
    /// Once the menu is on screen, the logos of the open levels are prepared in the background, so opening a level
    /// only uploads them. Two workers leave the rest of the machine to the frame thread; the budget holds the reduced
    /// copies of about two levels of logos at 256 px.
    /// </summary>
    private void StartPrefetch()
    {
        if (game is null)
            return;
        prefetch = new PicturePrefetch(PrefetchBudgetBytes);
        renderer.Prefetch = prefetch;
        int quality = device.TextureQualityLimit;
        float pixels = game.GridLogoPixels;
        prefetch.Start(game.PicturesToPrefetch(), p => PictureTextures.LevelFor(p, quality, pixels, pixels), workers: 2);
        // Every level's picture headers, read on a thread of their own: a level's first open then reads no file.
        var hosted = game;
        new Thread(hosted.ReadPictureSizes) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "picture sizes" }.Start();
    }

    private const long PrefetchBudgetBytes = 16L << 20;

    public void SetPaused(bool value)
    {
        // Focus can arrive before anything was paused; only real changes are notifications.
        if (engine is null || quitRan || paused == value)
            return;
        paused = value;
        log.Info(value ? "paused" : "resumed");
        engine.Pause(value);
    }

    private void FollowWindowSize()
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        // The minimum is a hint a window manager enforces; without one (or against a resize from outside) it is
        // enforced here by giving the window the minimum back.
        int width = Math.Max(bounds.Width, DesktopOptions.MinimumWidth), height = Math.Max(bounds.Height, DesktopOptions.MinimumHeight);
        if (graphics.PreferredBackBufferWidth != width || graphics.PreferredBackBufferHeight != height || width != bounds.Width || height != bounds.Height)
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }
        // The drawable decides the pixels: on a high-DPI display it has more than the window's logical size.
        var drawable = GraphicsDevice.PresentationParameters;
        engine.SetScreenSize(drawable.BackBufferWidth, drawable.BackBufferHeight);
        engine.Layout();
    }

    public void RequestScreenshot(string path) => screenshots?.Request(path);

    public void AnswerWhenResting() => restAnswerWanted = true;

    public void Quit(string reason)
    {
        RunQuitPath(reason);
        Exit();
    }

    /// <summary>The quit notifications, once, whatever asked for them; the first reason is the one logged.</summary>
    /// <param name="serverGone">The X server is gone: the window's place cannot be asked for (it stays as last saved).</param>
    private void RunQuitPath(string reason, bool serverGone = false)
    {
        if (quitRan || engine is null)
            return;
        quitRan = true;
        log.Info("quit: " + reason);
        try
        {
            if (!serverGone)
                placement?.Remember();
            engine.Quit();
        }
        catch (Exception e)
        {
            ExitCode = 1;
            log.Error("quitting failed: " + e);
        }
    }

    private void Fail(Exception e)
    {
        ExitCode = 1;
        log.Error("unhandled exception in a frame: " + e);
        Quit("an exception in a frame");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var s in signals)
                s.Dispose();
            prefetch?.Dispose();
            input?.Dispose();
            renderer?.Dispose();
            audio?.Dispose();
            downloads?.Dispose();
        }
        base.Dispose(disposing);
    }
}
