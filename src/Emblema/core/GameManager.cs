using Emblema.Menus;

namespace Emblema.Core;

/// <summary>
/// The spine of the game: the levels and their progress, coins and points, and navigation between the screens.
/// Created last in the authored scene, so the sound manager and every screen exist when it wakes.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? gameManager;
    public static bool isDoneTutorialEditor;
    public static Position curentPosition = Position.menu;
    public static int curentLevel = -1;
    public static int curentLogo = -1;

    public LevelData[] levels = [];
    public SceneObject? objLogo;
    public UIManager? objUi;
    public DownloadableContent[] dlc;
    public List<int> dlcRequests;

    public GameManager()
    {
        dlc = [new DownloadableContent(AppFolders.DefaultContentServer + "/DLC/Android/countryflags.zip", 1)];
        dlcRequests = [];
    }

    public static int Money { get; set; }

    partial void Load();

    partial void Save();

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

    public void NavigateUp()
    {
    }

    public void NavigateDown()
    {
    }

    public static void OnInputLevel(int destination) => _ = destination;

    public static void StartLogoEditing(int id) => _ = id;

    public void DoneLogo(int category, int index)
    {
        _ = category;
        _ = index;
    }

    public int RecountLevelPoints(int levelId) => levelId * 0 + Points;

    public void ResetLogos()
    {
    }

    public void GetDLC(int levelId) => _ = levelId;
}
