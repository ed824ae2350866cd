namespace Emblema.Core;

/// <summary>
/// One game's state, made by the scene builder and handed to every component that needs it: where the player is,
/// the coin balance, the levels with their progress, the settings and the sound effects. Two sessions in one process
/// share nothing. The screens read it and listen to its events; it never calls a screen.
/// </summary>
public sealed class GameSession
{
    private SafeInt coins;

    public GameSession(Services services, AudioManager audio)
    {
        Services = services;
        Audio = audio;
        Settings = new SettingsManager(this);
        Navigation = new Navigation(this);
        Progress = new Progress(this);
        Store = new ProgressStore(this);
        Download = new LevelDownload(this, routine => Game.StartRoutine(routine));
    }

    public Services Services { get; }

    public SettingsManager Settings { get; }

    /// <summary>The sound effects.</summary>
    public AudioManager Audio { get; }

    /// <summary>The lifecycle component: loads at wake, saves on pause and quit, runs the download; set by the scene builder.</summary>
    public GameManager Game { get; set; } = null!;

    public Navigation Navigation { get; }

    public Progress Progress { get; }

    public ProgressStore Store { get; }

    public LevelDownload Download { get; }

    public Position CurrentPosition = Position.Menu;

    /// <summary>Index of the open level; −1 while none is open.</summary>
    public int CurrentLevel = -1;

    /// <summary>Index of the open logo within the open level; −1 while none is open.</summary>
    public int CurrentLogo = -1;

    /// <summary>The answer-screen tutorial has been completed once; stored under "t2".</summary>
    public bool IsTutorialDone;

    /// <summary>What help is open; while it is not none the back key closes it first and the hint tools ignore taps.</summary>
    public HelpStatus HelpStatus = HelpStatus.None;

    /// <summary>By level index; index 0 is the ranked level, which the progress store never touches.</summary>
    public LevelData[] Levels = [];

    /// <summary>The coin balance with its new value, after every write.</summary>
    public event Action<int>? CoinsChanged;

    /// <summary>The most coins a balance holds: far more than every logo's coin, far below any overflow.</summary>
    public const int MaxCoins = 999_999;

    /// <summary>
    /// The coin balance, held masked in memory: unmasked on every read, a fresh mask on every write. Kept within 0 to
    /// <see cref="MaxCoins"/>, so no sum or difference of balances can overflow.
    /// </summary>
    public int Money
    {
        get => coins.Value;
        set
        {
            value = Math.Clamp(value, 0, MaxCoins);
            coins = new SafeInt(value);
            CoinsChanged?.Invoke(value);
        }
    }

    /// <summary>The solved logos of every level, the ranked and the downloadable level included; counted on each read.</summary>
    public int Points
    {
        get
        {
            int total = 0;
            foreach (var l in Levels)
                total += l.DoneCount;
            return total;
        }
    }
}
