using Emblema.Desktop.Developer;

namespace Emblema.Desktop;

/// <summary>
/// The game's side of the window: its services, the engine and the authored scene, built and woken. Nothing here
/// needs the graphics device, so it is made on a worker thread while the window and its OpenGL context come up (a
/// fifth of a second under a software renderer that would otherwise be spent waiting), together with reading the
/// fonts, preparing the pictures of the first screen and rasterising its glyphs. The frame thread takes it over once
/// the task has finished and is its only user from then on.
/// </summary>
internal sealed class GameWorld
{
    private GameWorld(DesktopOptions options, FileLog log)
    {
        Assets = ShippedContent.Folder(AppContext.BaseDirectory, OperatingSystem.IsMacOS());
        ShippedContent.Check(Assets);
        Fonts = FontFiles.Find(Assets);
        // Read once: the layout's metrics and the drawing faces parse the same bytes.
        var fontBytes = Fonts.Read();
        var faces = Task.Run(() => new FontFaces(fontBytes));
        Device = new Device(Assets, Device.DetectSystemLanguage());
        App = new AppControl();
        Audio = new MonoGameAudioOutput(log, () => Engine?.Clock.Time ?? 0);
        Downloads = new DownloadCache(options.CacheFolder, log);
        var services = new Services
        {
            Preferences = new FilePreferences(Path.Combine(options.DataFolder, "preferences.json"), log),
            Log = log,
            Device = Device,
            App = App,
            Rng = new SystemRng(),
            Files = new DiskFileReader(),
            Audio = Audio,
            Text = new TrueTypeMetrics(fontBytes.Regular, fontBytes.Bold),
            Downloads = Downloads,
            ContentServer = options.ContentServer,
            RankedServer = options.RankedServer,
            RankedPlayerFile = Path.Combine(options.DataFolder, AppFolders.RankedPlayerFileName),
        };
        Engine = new Engine(services, options.Width, options.Height);
        if (options.Demo)
            DemoScene.Build(Engine);
        else
            Game = Emblema.Scene.GameScene.Build(Engine);
        Engine.Awaken();
        Faces = faces.GetAwaiter().GetResult();
        var pictures = Task.Run(() => PrepareFirstScreen(Engine, Device.TextureQualityLimit));
        Faces.Prepare(Engine.DrawList, Engine.Scale);
        FirstScreen = pictures.GetAwaiter().GetResult();
    }

    public string Assets { get; }

    public FontFiles Fonts { get; }

    /// <summary>The faces the renderer draws text with, the first screen's glyphs rasterised.</summary>
    public FontFaces Faces { get; }

    /// <summary>The first screen's pictures, ready for the renderer to take.</summary>
    public PicturePrefetch FirstScreen { get; }

    public Device Device { get; }

    public AppControl App { get; }

    public MonoGameAudioOutput Audio { get; }

    public DownloadCache Downloads { get; }

    public Engine Engine { get; }

    /// <summary>The game's side for the host; none for the demo scene.</summary>
    public Emblema.Scene.HostedGame? Game { get; }

    public static Task<GameWorld> Start(DesktopOptions options, FileLog log) =>
        Task.Run(() => new GameWorld(options, log));

    /// <summary>
    /// The pictures the first frame will draw, prepared in parallel at the levels the renderer draws them from at this
    /// scale; one that fails is left for the renderer to report, and one drawn at another size is prepared again there.
    /// </summary>
    private static PicturePrefetch PrepareFirstScreen(Engine engine, int quality)
    {
        var pictures = new List<(Picture, int)>();
        foreach (var item in engine.DrawList)
        {
            if (item.Graphic is Image { Picture: { } p } image && p.ReadSize())
            {
                var drawn = (p, SceneRenderer.DrawnLevel(image, item.Rect, engine.Scale, quality));
                if (!pictures.Contains(drawn))
                    pictures.Add(drawn);
            }
        }
        var prepared = new PicturePrefetch(long.MaxValue);
        prepared.PrepareNow(pictures);
        return prepared;
    }
}
