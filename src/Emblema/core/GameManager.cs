using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Core;

/// <summary>
/// The spine of the game: the levels and their progress, coins and points, and navigation between the level menu,
/// the logo grid and the answer screen. Created last in the authored scene, so the sound manager and every screen
/// exist when it wakes. The progress store (Load, Save) and the download of packages (GetDLC) live in partial files
/// of their own.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance;
    private static SafeInt coins;
    public static bool IsDoneTutorialEditor;
    public static Position CurrentPosition = Position.Menu;
    public static int CurrentLevel = -1;
    public static int CurrentLogo = -1;

    /// <summary>By level index; index 0 is the ranked level, which the progress store never touches.</summary>
    public LevelData[] Levels = [];
    public SceneObject? LogoTemplate;
    public Screens? Screens;
    public DownloadableContent[] DownloadableContent;
    public List<int> DownloadableContentRequests;

    public GameManager()
    {
        DownloadableContent = [new DownloadableContent(ContentUrl(Engine.Current?.Services.ContentServer ?? AppFolders.DefaultContentServer), 1)];
        DownloadableContentRequests = [];
    }

    /// <summary>The coin balance. Every write gets a fresh mask and tells the top bar, which counts toward it.</summary>
    public static int Money
    {
        get => coins.Value;
        set
        {
            coins = new SafeInt(value);
            Screens.Current?.TopBar?.SetMoney(value);
        }
    }

    /// <summary>The solved logos of every level, the ranked and the downloadable level included; counted on each read.</summary>
    public static int Points
    {
        get
        {
            int total = 0;
            if (Instance is not null)
            {
                foreach (var l in Instance.Levels)
                    total += l.DoneCount;
            }
            return total;
        }
    }

    public override void Awake()
    {
        Instance = this;
        // The services are reachable now; the address follows the configured content server.
        DownloadableContent[0] = new DownloadableContent(ContentUrl(Engine.Services.ContentServer), DownloadableContent[0].Version);
        Ui.Setup();
        Load();
        int totP = Points;
        var tiles = Screens.Menu.Tiles;
        for (int i = 0; i < tiles.Length && i < Levels.Length; i++)
            tiles[i].Setup(Levels[i], totP);
        SettingsManager.ApplyCurrent();
    }

    public override void Update()
    {
        var input = Engine.Input;
        if (!input.GetKeyDown(Key.Escape) || input.BackKeyConsumed)
            return;
        input.BackKeyConsumed = true;
        // The innermost overlay closes first; only with none open does the back key leave a screen (or quit).
        if (HelpPanel.CurrentStatus != HelpPanel.Status.None)
            HelpPanel.Close();
        else if (Screens.Current?.SettingsScreen is { } settings && settings.GameObject.ActiveInHierarchy)
            settings.Back();
        else
            NavigateDown();
    }

    public override void OnPause(bool paused)
    {
        if (paused)
            Save();
    }

    public override void OnQuit() => Save();

    public void NavigateUp()
    {
        switch (CurrentPosition)
        {
            case Position.Menu:
                CurrentPosition = Position.Level;
                Screens.Menu.GameObject.SetActive(false);
                Screens.Bar.UpBack(true);
                break;
            case Position.Level:
                CurrentPosition = Position.Editor;
                LogoGrid.Hide();
                Screens.Answer.GameObject.SetActive(true);
                break;
        }
    }

    public void NavigateDown()
    {
        switch (CurrentPosition)
        {
            case Position.Menu:
                Engine.Services.App.Quit();
                break;
            case Position.Level:
                CurrentPosition = Position.Menu;
                Screens.Menu.GameObject.SetActive(true);
                LogoGrid.Close();
                Screens.Menu.UpdateData();
                TopBar.IsMoney = true;
                Screens.Bar.UpBack(false);
                CurrentLevel = -1;
                break;
            case Position.Editor:
                CurrentPosition = Position.Level;
                LogoGrid.Show();
                Screens.Answer.OnClose();
                TopBar.IsLarge = false;
                CurrentLogo = -1;
                break;
        }
    }

    /// <summary>Opens a level's logo grid; a downloadable level without its package starts the download instead.</summary>
    public static void OnInputLevel(int destination)
    {
        var gm = Instance!;
        var data = gm.Levels[destination];
        if (data.Downloadable && data.Level is null)
        {
            gm.GetDownloadableContent(destination);
            return;
        }
        CurrentLevel = destination;
        LogoGrid.Draw(destination);
        TopBar.IsMoney = true;
        gm.NavigateUp();
    }

    /// <summary>Opens a logo of the open level on the answer screen, with the tutorial over it until it was completed once.</summary>
    public static void StartLogoEditing(int id)
    {
        CurrentLogo = id;
        Instance!.NavigateUp();
        Screens.Answer.DrawIcon(CurrentLevel, id);
        if (!IsDoneTutorialEditor)
            Screens.Help.Draw();
    }

    /// <summary>A correct answer: the logo is solved, its cell and tile updated, and one coin paid.</summary>
    public void DoneLogo(int category, int index)
    {
        Levels[category].Logos![index].Done();
        LogoGrid.AddDoneStatus(index);
        RecountLevelPoints(category);
        Money += 1;
    }

    /// <summary>Recounts one level and refreshes its tile only (the others catch up on the way back to the menu).</summary>
    public int RecountLevelPoints(int levelId)
    {
        Levels[levelId].RecalculateDone();
        int totP = Points;
        var tiles = Screens.Menu.Tiles;
        if (levelId < tiles.Length)
            tiles[levelId].UpdateData(totP);
        return totP;
    }

    /// <summary>Clears all progress and ends on the level menu; nothing is written until the next pause or quit.</summary>
    public void ResetLogos()
    {
        Money = 10;
        foreach (var l in Levels)
            l.ResetData();
        Screens.Menu.UpdateData();
        if (CurrentPosition == Position.Editor)
            NavigateDown();
        if (CurrentPosition == Position.Level)
            NavigateDown();
    }

    /// <summary>Requests the package of a downloadable level (written with the download routine).</summary>
    public void GetDownloadableContent(int levelId) => RequestContent(levelId);

    private Screens Ui => Screens ?? throw new InvalidOperationException("the game manager has no screen manager");

    private static string ContentUrl(string server) => server.TrimEnd('/') + "/DLC/Android/countryflags.zip";

    /// <summary>The progress store's load again, as at start-up (the save benchmark times it).</summary>
    internal void LoadProgress() => Load();

    // Seams filled by the partial files of the progress store and the downloads; until then they compile away.
    partial void Load();

    partial void Save();

    partial void RequestContent(int levelId);
}
