using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>One level tile: name, colour, progress; a lock overlay while locked, a download overlay while fetching.</summary>
public class LevelIcon : Component
{
    public LevelLocker? locker;
    public LevelDownloader? downloader;
    public LevelData? levelData;
    public int levelId;
    public Image? pageIndexImage;
    public Image? progressBar;
    public Image? progressBarBg;
    public Label? progressText;
    public Label? name;
    public Label? iconText;
    public Image? iconImage;

    public void Setup(LevelData data, int totP)
    {
        levelData = data;
        UpdateData(totP);
    }

    public virtual void UpdateData(int totP) => _ = totP;

    public void OnClick()
    {
    }

    public virtual void RefreshTheme(UiSkin skin) => _ = skin;

    public void AddDownloader()
    {
    }

    public void RemoveDownloader()
    {
    }
}
