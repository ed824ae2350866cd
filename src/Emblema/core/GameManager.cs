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
    public static GameManager? gameManager;
    private static SafeInt coins;
    public static bool isDoneTutorialEditor;
    public static Position curentPosition = Position.menu;
    public static int curentLevel = -1;
    public static int curentLogo = -1;

    /// <summary>By level index; index 0 is the ranked level, which the progress store never touches.</summary>
    public LevelData[] levels = [];
    public SceneObject? objLogo;
    public UIManager? objUi;
    public DownloadableContent[] dlc;
    public List<int> dlcRequests;

    public GameManager()
    {
        dlc = [new DownloadableContent(ContentUrl(Engine.Current?.Services.ContentServer ?? AppFolders.DefaultContentServer), 1)];
        dlcRequests = [];
    }

    /// <summary>The coin balance. Every write gets a fresh mask and tells the top bar, which counts toward it.</summary>
    public static int Money
    {
        get => coins.Value;
        set
        {
            coins = new SafeInt(value);
            UIManager.baseScr?.uiGlobal?.SetMoney(value);
        }
    }

    /// <summary>The solved logos of every level, the ranked and the downloadable level included; counted on each read.</summary>
    public static int Points
    {
        get
        {
            int total = 0;
            if (gameManager is not null)
            {
                foreach (var l in gameManager.levels)
                    total += l.doneCount;
            }
            return total;
        }
    }

    public override void Awake()
    {
        gameManager = this;
        // The services are reachable now; the address follows the configured content server.
        dlc[0] = new DownloadableContent(ContentUrl(Engine.Services.ContentServer), dlc[0].version);
        Ui.Setup();
        Load();
        int totP = Points;
        var tiles = UIManager.pannelMenu.li;
        for (int i = 0; i < tiles.Length && i < levels.Length; i++)
            tiles[i].Setup(levels[i], totP);
        SettingsManager.ApplyCurent();
    }

    public override void Update()
    {
        var input = Engine.Input;
        if (!input.GetKeyDown(Key.Escape) || input.BackKeyConsumed)
            return;
        input.BackKeyConsumed = true;
        if (UIHelp.status != UIHelp.Status.none)
            UIHelp.Close();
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
        switch (curentPosition)
        {
            case Position.menu:
                curentPosition = Position.level;
                UIManager.pannelMenu.gameObject.SetActive(false);
                UIManager.pannelGlobal.UpBack(true);
                break;
            case Position.level:
                curentPosition = Position.editor;
                LevelUI.Hide();
                UIManager.pannelLogo.gameObject.SetActive(true);
                break;
        }
    }

    public void NavigateDown()
    {
        switch (curentPosition)
        {
            case Position.menu:
                Engine.Services.App.Quit();
                break;
            case Position.level:
                curentPosition = Position.menu;
                UIManager.pannelMenu.gameObject.SetActive(true);
                LevelUI.Close();
                UIManager.pannelMenu.UpdateData();
                UIGlobal.isMoney = true;
                UIManager.pannelGlobal.UpBack(false);
                curentLevel = -1;
                break;
            case Position.editor:
                curentPosition = Position.level;
                LevelUI.Show();
                UIManager.pannelLogo.OnClose();
                UIGlobal.isLarge = false;
                curentLogo = -1;
                break;
        }
    }

    /// <summary>Opens a level's logo grid; a downloadable level without its package starts the download instead.</summary>
    public static void OnInputLevel(int destination)
    {
        var gm = gameManager!;
        var data = gm.levels[destination];
        if (data.Downloadable && data.level is null)
        {
            gm.GetDLC(destination);
            return;
        }
        curentLevel = destination;
        LevelUI.Draw(destination);
        UIGlobal.isMoney = true;
        gm.NavigateUp();
    }

    /// <summary>Opens a logo of the open level on the answer screen, with the tutorial over it until it was completed once.</summary>
    public static void StartLogoEditing(int id)
    {
        curentLogo = id;
        gameManager!.NavigateUp();
        UIManager.pannelLogo.DrawIcon(curentLevel, id);
        if (!isDoneTutorialEditor)
            UIManager.pannelHelp.Draw();
    }

    /// <summary>A correct answer: the logo is solved, its cell and tile updated, and one coin paid.</summary>
    public void DoneLogo(int category, int index)
    {
        levels[category].logoDatas![index].Done();
        LevelUI.AddDoneStatus(index);
        RecountLevelPoints(category);
        Money += 1;
    }

    /// <summary>Recounts one level and refreshes its tile only (the others catch up on the way back to the menu).</summary>
    public int RecountLevelPoints(int levelId)
    {
        levels[levelId].RecalculateDone();
        int totP = Points;
        var tiles = UIManager.pannelMenu.li;
        if (levelId < tiles.Length)
            tiles[levelId].UpdateData(totP);
        return totP;
    }

    /// <summary>Clears all progress and ends on the level menu; nothing is written until the next pause or quit.</summary>
    public void ResetLogos()
    {
        Money = 10;
        foreach (var l in levels)
            l.ResetData();
        UIManager.pannelMenu.UpdateData();
        if (curentPosition == Position.editor)
            NavigateDown();
        if (curentPosition == Position.level)
            NavigateDown();
    }

    /// <summary>Requests the package of a downloadable level (written with the download routine).</summary>
    public void GetDLC(int levelId) => RequestContent(levelId);

    private UIManager Ui => objUi ?? throw new InvalidOperationException("the game manager has no screen manager");

    private static string ContentUrl(string server) => server.TrimEnd('/') + "/DLC/Android/countryflags.zip";

    // Seams filled by the partial files of the progress store and the downloads; until then they compile away.
    partial void Load();

    partial void Save();

    partial void RequestContent(int levelId);
}
