namespace Emblema.Core;

/// <summary>
/// The spine of the game: navigation between the level menu, the logo grid and the answer screen, the reward of a
/// solved logo and the progress reset. Its state is the session's; the screens follow it through the events below.
/// Created last in the scene, so every screen has subscribed when it wakes. The progress store (Load, Save) and the
/// download of packages live in partial files of their own.
/// </summary>
public sealed partial class GameManager : Component
{
    public GameSession Session = null!;
    public DownloadableContent[] DownloadableContent = [new DownloadableContent(ContentUrl(AppFolders.DefaultContentServer), 1)];
    public List<int> DownloadableContentRequests = [];

    /// <summary>The player moved from one screen to another (from, to); the session already holds the new position.</summary>
    public event Action<Position, Position>? PositionChanged;

    /// <summary>A level is about to be opened: its grid is built before the screen changes.</summary>
    public event Action<int>? LevelOpened;

    /// <summary>A logo of the open level was opened (level, logo), after the answer screen was shown.</summary>
    public event Action<int, int>? LogoOpened;

    /// <summary>A logo was solved (level, logo).</summary>
    public event Action<int, int>? LogoSolved;

    /// <summary>One level's solved count changed (level, total points).</summary>
    public event Action<int, int>? LevelProgressChanged;

    /// <summary>The progress was read at start-up (total points): every level has its record now.</summary>
    public event Action<int>? ProgressLoaded;

    /// <summary>All progress was reset (total points).</summary>
    public event Action<int>? ProgressReset;

    /// <summary>The download of a level's package moved on (level, state).</summary>
    public event Action<int, DownloadState>? DownloadStateChanged;

    /// <summary>A running download's progress, 0 to 1 (level, progress).</summary>
    public event Action<int, float>? DownloadProgressed;

    private LevelData[] Levels => Session.Levels;

    /// <summary>Requests the package of a downloadable level (written with the download routine).</summary>
    public void GetDownloadableContent(int levelId) => RequestContent(levelId);

    public override void Awake()
    {
        // The services are reachable now; the address follows the configured content server.
        DownloadableContent[0] = new DownloadableContent(ContentUrl(Engine.Services.ContentServer), DownloadableContent[0].Version);
        foreach (var level in Levels)
            level.Log ??= Engine.Services.Log;
        Load();
        ProgressLoaded?.Invoke(Session.Points);
        Session.Settings.ApplyCurrent();
        // What was loaded is what the file holds: only what changes from here on is saved early.
        savedMark = Mark();
    }

    public override void Update() => SaveWhenChanged();

    public override void OnPause(bool paused)
    {
        if (paused)
            Save();
    }

    public override void OnQuit() => Save();

    public void NavigateUp()
    {
        var from = Session.CurrentPosition;
        switch (from)
        {
            case Position.Menu:
                Session.CurrentPosition = Position.Level;
                break;
            case Position.Level:
                Session.CurrentPosition = Position.Answer;
                break;
            default:
                return;
        }
        PositionChanged?.Invoke(from, Session.CurrentPosition);
    }

    public void NavigateDown()
    {
        var from = Session.CurrentPosition;
        switch (from)
        {
            case Position.Menu:
                Engine.Services.App.Quit();
                break;
            case Position.Level:
                Session.CurrentPosition = Position.Menu;
                PositionChanged?.Invoke(from, Position.Menu);
                Session.CurrentLevel = -1;
                break;
            case Position.Answer:
                Session.CurrentPosition = Position.Level;
                PositionChanged?.Invoke(from, Position.Level);
                Session.CurrentLogo = -1;
                break;
        }
    }

    /// <summary>Opens a level's logo grid; a downloadable level without its package starts the download instead.</summary>
    public void SelectLevel(int destination)
    {
        var data = Levels[destination];
        if (data.Downloadable && data.Level is null)
        {
            GetDownloadableContent(destination);
            return;
        }
        // The grid and the answer screen choose among the logos' pictures by which can be read.
        data.Level?.ReadPictureSizes();
        Session.CurrentLevel = destination;
        LevelOpened?.Invoke(destination);
        NavigateUp();
    }

    /// <summary>Opens a logo of the open level on the answer screen, with the tutorial over it until it was completed once.</summary>
    public void OpenLogo(int id)
    {
        Session.CurrentLogo = id;
        NavigateUp();
        LogoOpened?.Invoke(Session.CurrentLevel, id);
    }

    /// <summary>A correct answer: the logo is solved, its cell and tile updated, and one coin paid.</summary>
    public void DoneLogo(int category, int index)
    {
        Levels[category].Logos![index].Done();
        LogoSolved?.Invoke(category, index);
        RecountLevelPoints(category);
        Session.Money += 1;
    }

    /// <summary>Recounts one level; only its tile follows (the others catch up on the way back to the menu).</summary>
    public int RecountLevelPoints(int levelId)
    {
        Levels[levelId].RecalculateDone();
        int totP = Session.Points;
        LevelProgressChanged?.Invoke(levelId, totP);
        return totP;
    }

    /// <summary>Clears all progress and ends on the level menu; written as soon as the changes pause, like any progress.</summary>
    public void ResetLogos()
    {
        resets++;
        Session.Money = ResetCoins;
        foreach (var l in Levels)
            l.ResetData();
        ProgressReset?.Invoke(Session.Points);
        if (Session.CurrentPosition == Position.Answer)
            NavigateDown();
        if (Session.CurrentPosition == Position.Level)
            NavigateDown();
    }

    private static string ContentUrl(string server) => server.TrimEnd('/') + "/DLC/Android/countryflags.zip";

    /// <summary>The progress store's load again, as at start-up (the save benchmark times it).</summary>
    internal void LoadProgress() => Load();

    // Seams filled by the partial files of the progress store and the downloads.
    partial void Load();

    partial void Save();

    partial void RequestContent(int levelId);
}
