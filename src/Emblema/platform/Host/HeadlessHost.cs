namespace Emblema.Platform.Host;

/// <summary>
/// Runs the engine without a window, for tests and benchmarks: real services on a temporary profile, exact frame
/// times, and the player's actions (clicks through the real hit testing, drags, the wheel, keys, typing).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly bool ownsDataFolder;
    private readonly FileLog log;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        ownsDataFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Directory.CreateTempSubdirectory("emblema-test-").FullName;
        Directory.CreateDirectory(DataFolder);
        AssetsFolder = options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");
        // Kept whole, never rotated: a test reads back everything a run logged.
        log = new FileLog(Path.Combine(DataFolder, "emblema.log"), options.EchoLog, maxBytes: long.MaxValue);
        Device = new Device(AssetsFolder, options.SystemLanguage);
        Audio = new SilentAudioOutput(() => Engine?.Clock.Time ?? 0);
        Preferences = new FilePreferences(Path.Combine(DataFolder, "preferences.json"), log);
        App = new AppControl();
        Services = new Services
        {
            Preferences = Preferences,
            Log = log,
            Device = Device,
            App = App,
            Rng = new SystemRng(options.Seed),
            Files = new DiskFileReader(),
            Audio = Audio,
            Text = TrueTypeMetrics.FromAssets(AssetsFolder),
            Downloads = options.Downloads,
            ContentServer = options.ContentServer,
            RankedServer = options.RankedServer,
            RankedPlayerFile = Path.Combine(DataFolder, AppFolders.RankedPlayerFileName),
        };
        Engine = new Engine(Services, options.Width, options.Height);
    }

    public Engine Engine { get; }

    public Services Services { get; }

    public Device Device { get; }

    public SilentAudioOutput Audio { get; }

    public FilePreferences Preferences { get; }

    public AppControl App { get; }

    public string DataFolder { get; }

    public string AssetsFolder { get; }

    public string LogPath => Path.Combine(DataFolder, "emblema.log");

    /// <summary>Wakes the scene that was built under <see cref="Engine"/>'s root.</summary>
    public void Start() => Engine.Awaken();

    /// <summary>One whole frame: step, (nothing to draw), end of frame.</summary>
    public void Frame(float dt = DefaultFrameTime)
    {
        Engine.Step(dt);
        Engine.EndFrame();
    }

    public void Frames(int count, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < count; i++)
            Frame(dt);
    }

    /// <summary>Resizes the drawing area (pixels), as a window resize would.</summary>
    public void SetScreenSize(int width, int height)
    {
        Engine.SetScreenSize(width, height);
        Engine.Layout();
    }

    /// <summary>An object by its path from the root ("UI/Menu/..."); throws when it is not there.</summary>
    public SceneObject Find(string path) =>
        Engine.Root.Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    /// <summary>A component on the object at a path.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    /// <summary>Presses and releases the pointer at the centre of an object, as a player would: whatever is on top there gets it.</summary>
    public void Click(SceneObject target)
    {
        Engine.Layout();
        Tap(target.Rect.World.Center);
    }

    public void Click(string path) => Click(Find(path));

    /// <summary>Presses and releases at a canvas point (reference units, y from the bottom).</summary>
    public void Tap(Vector2 point)
    {
        Engine.Input.PointerPosition = point;
        Engine.Input.PointerHeld = true;
        Frame();
        Engine.Input.PointerHeld = false;
        Frame();
    }

    /// <summary>Presses at one point, moves in steps to another (one frame a step) and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, float dt = DefaultFrameTime)
    {
        Engine.Input.PointerPosition = from;
        Engine.Input.PointerHeld = true;
        Frame(dt);
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.PointerPosition = from + (to - from) * (i / (float)steps);
            Frame(dt);
        }
        Engine.Input.PointerHeld = false;
        Frame(dt);
    }

    /// <summary>Turns the wheel over a point, in notches (positive is away from the player).</summary>
    public void Scroll(Vector2 at, float notches)
    {
        Engine.Input.PointerPosition = at;
        Engine.Input.Wheel = notches;
        Frame();
    }

    public void Press(Key key)
    {
        Engine.Input.PressKey(key);
        Frame();
    }

    /// <summary>Types each character in its own frame, as a keyboard would.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Engine.Input.TypeChar(c);
            Frame();
        }
    }

    /// <summary>What the pointer would hit at a point.</summary>
    public SceneObject? HitAt(Vector2 point)
    {
        Engine.Layout();
        return Engine.HitTest(point);
    }

    public string ReadLog() => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public void Dispose()
    {
        Preferences.Dispose();
        log.Dispose();
        if (ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
