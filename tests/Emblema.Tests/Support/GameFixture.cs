using System.Globalization;
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Scene;
using Emblema.Settings;

namespace Emblema.Tests.Support;

/// <summary>How a test game is set up. Everything is optional; the defaults are a fresh player on a 540×960 screen.</summary>
public sealed record GameOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// Values written to the real preferences file before the scene is built, as a returning player would have them:
    /// int, float or string per key (e.g. "skin" = 1, "audio" = 0.5f, "datav3" = "...").
    /// </summary>
    public IReadOnlyDictionary<string, object>? Preferences { get; init; }

    /// <summary>A whole preferences file to start from, copied into the data folder before the scene is built.</summary>
    public string? PreferencesFile { get; init; }

    public CultureInfo SystemLanguage { get; init; } = CultureInfo.GetCultureInfo("en-US");

    public int Seed { get; init; } = 1;

    public IDownloadCache? Downloads { get; init; }

    public string? ContentServer { get; init; }

    /// <summary>The ranked server's address; none when empty.</summary>
    public string RankedServer { get; init; } = "";

    /// <summary>The shipped assets the game reads; those copied next to the tests when null.</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>Runs after the scene is built and before it wakes: the place to swap in a small level list.</summary>
    public Action<GameFixture>? BeforeStart { get; init; }

    /// <summary>Wake the scene and run its first frame at once (default); when false, call <see cref="GameFixture.Start"/>.</summary>
    public bool Start { get; init; } = true;

    /// <summary>Echo log lines to stderr, for debugging a test.</summary>
    public bool EchoLog { get; init; }

    /// <summary>A data folder of the test's own, which the fixture leaves in place; a fresh temporary one when null.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// The real game scene on a headless host, with the player's actions and what a test usually reads. Disposing it
/// disposes the host and deletes the data folder (preferences and log) unless <see cref="Reopen"/> handed it on.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly GameOptions options;
    private bool ownsFolder = true;
    private bool disposed;

    public GameFixture(GameOptions? options = null)
        : this(options ?? new GameOptions(), options?.DataFolder ?? Directory.CreateTempSubdirectory("emblema-game-").FullName)
    {
    }

    private GameFixture(GameOptions options, string dataFolder)
    {
        this.options = options;
        DataFolder = dataFolder;
        ownsFolder = options.DataFolder is null;
        if (options.PreferencesFile is { } file)
            File.Copy(file, Path.Combine(dataFolder, "preferences.json"));
        if (options.Preferences is { Count: > 0 } seed)
            SeedPreferences(Path.Combine(dataFolder, "preferences.json"), seed);
        Host = new HeadlessHost(new HeadlessOptions
        {
            Width = options.Width,
            Height = options.Height,
            DataFolder = dataFolder,
            AssetsFolder = options.AssetsFolder,
            SystemLanguage = options.SystemLanguage,
            Seed = options.Seed,
            Downloads = options.Downloads,
            ContentServer = options.ContentServer ?? AppFolders.DefaultContentServer,
            RankedServer = options.RankedServer,
            EchoLog = options.EchoLog,
        });
        Hosted = GameScene.Build(Host.Engine);
        Session = Hosted.Session;
        Screens = Host.Get<Screens>("UI");
        options.BeforeStart?.Invoke(this);
        if (options.Start)
            Start();
    }

    public HeadlessHost Host { get; }

    /// <summary>The game as the desktop host and the benchmarks reach it.</summary>
    public HostedGame Hosted { get; }

    public Engine Engine => Host.Engine;

    public string DataFolder { get; }

    /// <summary>This game's state: navigation, coins, levels, settings, sound.</summary>
    public GameSession Session { get; }

    public GameManager Game => Session.Game;

    public Navigation Navigation => Session.Navigation;

    public Progress Progress => Session.Progress;

    public LevelDownload Download => Session.Download;

    public SettingsManager Settings => Session.Settings;

    public AudioManager Audio => Session.Audio;

    /// <summary>The six screens.</summary>
    public Screens Screens { get; }

    public LevelMenu Menu => Screens.LevelMenu;

    public LogoGrid Grid => Screens.LogoGrid;

    public AnswerScreen Answer => Screens.AnswerScreen;

    public TopBar Bar => Screens.TopBar;

    public SettingsScreen SettingsScreen => Screens.SettingsScreen;

    public HelpPanel Help => Screens.HelpPanel;

    public FilePreferences Preferences => Host.Preferences;

    /// <summary>Every sound started so far, by clip name, in order.</summary>
    public IReadOnlyList<(string Clip, float Volume)> Played => Host.Audio.Played;

    public bool QuitRequested => Host.App.QuitRequested;

    /// <summary>Wakes the scene and runs the first frame, in which every component's Start runs.</summary>
    public void Start()
    {
        Host.Start();
        Host.Frame();
    }

    public void Frame(float dt = HeadlessHost.DefaultFrameTime) => Host.Frame(dt);

    public void Frames(int count, float dt = HeadlessHost.DefaultFrameTime) => Host.Frames(count, dt);

    /// <summary>Runs frames until the condition holds; fails the test when it does not within the limit.</summary>
    public void FramesUntil(Func<bool> condition, int limit = 600, float dt = HeadlessHost.DefaultFrameTime)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition())
                return;
            Host.Frame(dt);
        }
        Assert.Fail($"condition not reached in {limit} frames");
    }

    /// <summary>A click at the centre of an object, through the real hit testing: whatever is on top there gets it.</summary>
    public void Click(string path) => Host.Click(path);

    public void Type(string text) => Host.Type(text);

    public void Press(Key key) => Host.Press(key);

    public SceneObject Find(string path) => Host.Find(path);

    public T Get<T>(string path) where T : class => Host.Get<T>(path);

    /// <summary>The text of the label on an object (markup included).</summary>
    public string Text(string path) => Get<Label>(path).Text;

    /// <summary>Whether the object is shown: it and every parent active.</summary>
    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    public string Describe()
    {
        Engine.Layout();
        return Engine.DescribeVisible();
    }

    /// <summary>The app loses focus (true) or gets it back (false); preferences are flushed after a pause.</summary>
    public void Pause(bool paused = true) => Engine.Pause(paused);

    /// <summary>The app quits: components are told, then preferences are flushed to the file.</summary>
    public void Quit() => Engine.Quit();

    public string ReadLog() => Host.ReadLog();

    /// <summary>
    /// Quits this game (so it saves) and starts a new one on the same data folder, as a player relaunching the app.
    /// The new fixture takes over the folder; dispose both (this one no longer deletes it).
    /// </summary>
    public GameFixture Reopen(GameOptions? next = null)
    {
        Quit();
        ownsFolder = false;
        Host.Dispose();
        disposed = true;
        var opts = (next ?? options) with { Preferences = null, PreferencesFile = null };
        return new GameFixture(opts, DataFolder);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Host.Dispose();
        }
        if (ownsFolder)
        {
            ownsFolder = false;
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void SeedPreferences(string path, IReadOnlyDictionary<string, object> values)
    {
        using var log = new FileLog(null, echoToStderr: false);
        var prefs = new FilePreferences(path, log);
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i:
                    prefs.SetInt(key, i);
                    break;
                case float f:
                    prefs.SetFloat(key, f);
                    break;
                case double d:
                    prefs.SetFloat(key, (float)d);
                    break;
                case string s:
                    prefs.SetString(key, s);
                    break;
                case bool b:
                    prefs.SetInt(key, b ? 1 : 0);
                    break;
                default:
                    throw new ArgumentException($"preference {key}: {value.GetType().Name} is not an int, float or string");
            }
        }
        prefs.Flush();
    }
}
