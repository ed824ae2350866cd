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

    private int PointsToUnlook => levelData?.unlockCount ?? -1;

    public string Name
    {
        set
        {
            if (name is not null)
                name.Text = value;
        }
    }

    public void Setup(LevelData data, int totP)
    {
        levelData = data;
        SetBackground(data.color);
        UpdateData(totP);
    }

    public virtual void UpdateData(int totP)
    {
        if (levelData is null)
            return;
        int needed = PointsToUnlook;
        if (needed >= 0)
        {
            if (totP < needed)
            {
                if (Component.Exists(locker))
                {
                    locker!.UpdateData(totP);
                }
                else if (UIManager.pannelMenu.objLocker is { } template)
                {
                    locker = SceneObject.Instantiate(template, gameObject).GetComponent<LevelLocker>();
                    locker?.Setup(levelData.color, needed, totP);
                }
            }
            else if (Component.Exists(locker))
            {
                SceneObject.Destroy(locker!.gameObject);
                locker = null;
            }
        }
        UpdateTextProgress();
    }

    public void OnClick()
    {
        GameManager.OnInputLevel(levelId);
        AudioManager.PlayClickSilent();
    }

    public virtual void RefreshTheme(UiSkin skin)
    {
        if (levelData is null)
            return;
        var background = PointsToUnlook < 0 ? skin.mIcoDefaultBackground : MixedColor(skin);
        ApplyCommonColors(skin, background);
        name?.color = skin.mIcoContentColor;
        progressBar?.color = skin.mIcoContentColor;
        progressBarBg?.color = skin.mIcoContentColor;
        progressText?.color = skin.mIcoContentColor;
    }

    public void AddDownloader()
    {
        if (UIManager.pannelMenu.objDownloader is not { } template)
            return;
        var overlay = SceneObject.Instantiate(template, gameObject);
        downloader = overlay.GetComponent<LevelDownloader>();
        if (levelData is not null)
            overlay.GetComponent<Image>()?.color = LevelLocker.ShadeOf(levelData.color);
    }

    public void RemoveDownloader()
    {
        if (downloader is not null)
            SceneObject.Destroy(downloader.gameObject);
        downloader = null;
    }

    /// <summary>The level's colour with the theme's modifier mixed in; the modifier's alpha is the share.</summary>
    protected Color MixedColor(UiSkin skin)
    {
        var m = skin.menuMainColorModifyer;
        return Color.LerpUnclamped(levelData!.color, new Color(m.r, m.g, m.b, 1), m.a);
    }

    /// <summary>The colours every tile takes alike: its background, the page marker and the symbol.</summary>
    protected void ApplyCommonColors(UiSkin skin, Color background)
    {
        SetBackground(background);
        pageIndexImage?.gameObject.Parent?.GetComponent<Image>()?.color = skin.menuBackgroundEllements;
        var symbol = levelData!.levelIconColor ? skin.mIcoContentColor : Color.white;
        iconText?.color = symbol;
        iconImage?.color = symbol;
    }

    private void SetBackground(Color c)
    {
        GetComponent<Image>()?.color = c;
        pageIndexImage?.color = c;
    }

    private void UpdateTextProgress()
    {
        var data = levelData!;
        progressBar?.FillAmount = data.doneCount / (float)data.logoCount;
        progressText?.Text = data.doneCount + "/" + data.logoCount;
    }
}
