using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Emblema.Desktop;

/// <summary>
/// The desktop window around the engine: it steps the engine once a frame with the real frame time, feeds it the
/// mouse and keyboard, draws its draw list, and turns window events into the app notifications. Pause is the window
/// losing focus or being minimised; quit is closing the window, the game's own quit, SIGTERM/SIGINT, the end of the
/// frame budget, or an exception out of a frame (logged first). Every quit runs the engine's quit notifications
/// exactly once, so what is in memory is saved.
/// </summary>
internal sealed class DesktopGame : Game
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
    private DesktopInput input = null!;
    private AutomationChannel? automation;
    private FrameMeter? meter;
    private BenchRun? bench;
    private string? screenshotPath;
    private XnaColor[]? screenshotPixels;
    private volatile bool signalled;
    private bool quitRan;
    private bool paused;
    private long framesDrawn;
    private long allocatedAtFrameStart;
    private long lastFrameDrawCalls;
    private long lastFrameAllocated;
    private Emblema.Platform.Vector2 tapAt;
    private string? tapAnswer;
    private int tapFrames;
    private string? typedAnswer;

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

    protected override void Initialize()
    {
        base.Initialize();
        // A failure while building the scene surfaces here, on the frame thread, as any start-up failure does.
        var built = world.GetAwaiter().GetResult();
        fonts = built.Fonts;
        device = built.Device;
        app = built.App;
        audio = built.Audio;
        downloads = built.Downloads;
        engine = built.Engine;
        var assets = built.Assets;
        renderer = new SceneRenderer(GraphicsDevice, fonts)
        {
            PictureFailed = (p, e) => log.Error($"picture {p.Name} cannot be drawn: {e.Message}"),
        };
        input = new DesktopInput(Window, engine, log);
        WindowIcon.TrySet(Window, Path.Combine(assets, "ui"), log);
        Window.ClientSizeChanged += (_, _) => FollowWindowSize();
        try
        {
            Sdl.SetWindowMinimumSize(Window.Handle, DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error("the window's minimum size cannot be set: " + e.Message);
        }
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // Quit on the frame thread, where the game's state lives; the process must not end here.
                context.Cancel = true;
                signalled = true;
            }));
        }
        if (options.Automation)
            automation = new AutomationChannel(Console.In, Console.Out);

        // The window starts at a default size and is resized before the first frame; the drawable catches up only
        // after one present, so one blank frame goes out now rather than a half-drawn first frame.
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        GraphicsDevice.Present();

        if (options.Bench is { } scenario)
        {
            meter = new FrameMeter();
            bench = new BenchRun(scenario, engine, meter, Console.Out);
        }
        log.Info($"started: window {options.Width}x{options.Height}, data {options.DataFolder}, fonts {fonts.Regular}");
    }

    protected override void Update(GameTime gameTime)
    {
        Pace();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        lastFrameAllocated = allocated - allocatedAtFrameStart;
        allocatedAtFrameStart = allocated;
        try
        {
            if (signalled)
            {
                log.Info("quit: signal");
                Quit();
                return;
            }
            RunCommands();
            if (quitRan)
                return;
            meter?.Begin();
            input.PollPointer(IsActive);
            meter?.End();
            TapFrame();
            if (bench is not null)
            {
                bench.BeforeStep(IsActive);
                if (bench.Finished)
                {
                    log.Info("quit: benchmark done");
                    Quit();
                    return;
                }
            }
            meter?.Begin();
            engine.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
            meter?.End();
            input.ShowCursor();
            AnswerInput();
            if (app.QuitRequested)
            {
                log.Info("quit: asked by the game");
                Quit();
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
            lastFrameDrawCalls = GraphicsDevice.Metrics.DrawCount - drawsBefore;
            meter?.EndFrame((int)lastFrameDrawCalls);
            if (bench is not null)
                bench.MissingPictures = renderer.MissingPictures;
            framesDrawn++;
            if (screenshotPath is { } path)
            {
                screenshotPath = null;
                SaveScreenshot(path);
            }
            if (framesDrawn == 1)
            {
                log.Info($"first frame after {sinceStart.Elapsed.TotalMilliseconds:F0} ms");
                automation?.Answer("ready");
                StartPrefetch();
            }
            if (options.Frames > 0 && framesDrawn >= options.Frames)
            {
                log.Info($"quit: {framesDrawn} frames drawn");
                Quit();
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
            bench?.AfterPresent();
    }

    /// <summary>
    /// Keeps play at no more than 60 frames a second. Vsync alone is not enough: where the display does not honour it
    /// (a virtual X server, some drivers) the loop would spin as fast as it can. --no-vsync lifts the cap.
    /// </summary>
    private void Pace()
    {
        // Not before the first frame: the first frame comes as soon as it can.
        if (options.NoVsync || options.FixedStep || framesDrawn == 0)
            return;
        var remaining = TimeSpan.FromSeconds(1.0 / 60) - sinceFrame.Elapsed;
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
        // Closing the window arrives here; so does every Exit() below, after the quit path has run.
        RunQuitPath();
        base.OnExiting(sender, args);
    }

    private void RunCommands()
    {
        if (automation is null)
            return;
        while (!quitRan && automation.TryTake(out var command))
        {
            int space = command.IndexOf(' ');
            string verb = space < 0 ? command : command[..space];
            string argument = space < 0 ? "" : command[(space + 1)..].Trim();
            switch (verb)
            {
                case "tree":
                    automation.Answer(engine.DescribeVisible() + "end");
                    break;
                case "screenshot" when argument.Length > 0:
                    screenshotPath = Path.GetFullPath(argument);
                    break;
                case "quit":
                    log.Info("quit: automation");
                    Quit();
                    break;
                case "pause":
                    SetPaused(true);
                    automation.Answer("paused");
                    break;
                case "resume":
                    SetPaused(false);
                    automation.Answer("resumed");
                    break;
                case "fail":
                    // A fault injected from outside, to prove that one inside a frame is logged and saves.
                    throw new InvalidOperationException("fault injected by automation: " + argument);
                case "tap" when argument.Length > 0:
                    Tap(argument);
                    break;
                case "type" when argument.Length > 0:
                    // As typed on the keyboard, all in this frame; answered once the frame has handled them.
                    foreach (char c in argument)
                        engine.Input.TypeChar(c);
                    typedAnswer = "typed " + argument;
                    break;
                case "allocated":
                    // Bytes the frame thread allocated over the whole last frame (update, drawing, presenting).
                    automation.Answer(lastFrameAllocated.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "drawcalls":
                    // Draw calls of the last frame's scene (each one a texture switch or a full batch).
                    automation.Answer(lastFrameDrawCalls.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "frames":
                    automation.Answer(engine.Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    automation.Answer("error unknown command: " + command);
                    break;
            }
        }
    }

    /// <summary>
    /// Once the menu is on screen, the logos of the open levels are prepared in the background, so opening a level
    /// only uploads them. Two workers leave the rest of the machine to the frame thread; the budget holds the reduced
    /// copies of about two levels of logos at 256 px.
    /// </summary>
    private void StartPrefetch()
    {
        prefetch = new PicturePrefetch(PrefetchBudgetBytes);
        renderer.Prefetch = prefetch;
        // Each logo at the copy its grid cell draws it from at this window size.
        float iconPixels = Emblema.Menus.LogoGrid.CellMetrics(device.ScreenHeight).Cell * Emblema.Scene.GridScene.IconShare * engine.Scale;
        prefetch.Start(PicturePrefetch.OpenLevelPictures(device.TextureQualityLimit, iconPixels), workers: 2);
    }

    private const long PrefetchBudgetBytes = 16L << 20;

    /// <summary>
    /// "tap PATH [N]": the pointer pressed for one frame and released the next at the centre of the N-th shown object
    /// at that path (0 when left out; the cells of a grid share one path), through the game's own hit testing.
    /// Answered "tapped PATH [N]" once released. Steadier than a mouse click from outside, for tests that need many.
    /// </summary>
    private void Tap(string argument)
    {
        string path = argument;
        int index = 0;
        int space = argument.LastIndexOf(' ');
        if (space > 0 && int.TryParse(argument.AsSpan(space + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            path = argument[..space];
            index = n;
        }
        if (tapAnswer is not null)
        {
            automation!.Answer("error tap: a tap is under way");
            return;
        }
        if (Shown(engine.Root, path, ref index) is not { } target)
        {
            automation!.Answer("error tap: nothing shown at " + argument);
            return;
        }
        tapAt = target.Rect.World.Center;
        tapAnswer = "tapped " + argument;
        tapFrames = 2;
    }

    private static SceneObject? Shown(SceneObject o, string path, ref int index)
    {
        if (!o.ActiveInHierarchy)
            return null;
        if (o.Path == path && index-- == 0)
            return o;
        foreach (var child in o.Children)
        {
            if (Shown(child, path, ref index) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Holds the pointer of a tap over the real mouse: pressed in the first frame, released in the next.</summary>
    private void TapFrame()
    {
        if (tapFrames == 0)
            return;
        var pointer = engine.Input;
        pointer.PointerPosition = tapAt;
        pointer.PointerInside = true;
        pointer.PointerHeld = tapFrames == 2;
        tapFrames--;
    }

    /// <summary>After the step that saw a tap's release or typed characters: they have had their effect.</summary>
    private void AnswerInput()
    {
        if (tapFrames == 0 && tapAnswer is not null)
        {
            automation?.Answer(tapAnswer);
            tapAnswer = null;
        }
        if (typedAnswer is not null)
        {
            automation?.Answer(typedAnswer);
            typedAnswer = null;
        }
    }

    private void SetPaused(bool value)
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

    private void SaveScreenshot(string path)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (screenshotPixels is null || screenshotPixels.Length != w * h)
            screenshotPixels = new XnaColor[w * h];
        GraphicsDevice.GetBackBufferData(screenshotPixels);
        var bytes = new byte[w * h * 4];
        MemoryMarshal.AsBytes(screenshotPixels.AsSpan()).CopyTo(bytes);
        var channel = automation;
        // Encoding takes a tenth of a second; the frame loop does not wait for it.
        Task.Run(() =>
        {
            try
            {
                Screenshot.WritePng(path, bytes, w, h);
                channel?.Answer("saved " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"screenshot {path} could not be written: {e.Message}");
                channel?.Answer("error screenshot " + path + ": " + e.Message);
            }
        });
    }

    private void Quit()
    {
        RunQuitPath();
        Exit();
    }

    /// <summary>The quit notifications, once, whatever asked for them.</summary>
    private void RunQuitPath()
    {
        if (quitRan || engine is null)
            return;
        quitRan = true;
        try
        {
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
        Quit();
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
