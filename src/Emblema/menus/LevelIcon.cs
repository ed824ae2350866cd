/*
 * Keeps one tile in step with its level record and the player's points. Setup stores the record
 * and paints the plain level colour, then UpdateData creates, feeds or destroys the lock overlay
 * and refreshes the progress bar and text; RefreshTheme recolours the tile and the overlays that
 * exist. Both do nothing until LevelData is set. The menu builds the overlays, while the tile
 * holds them in Locker and Downloader and destroys them.
 */
using Emblema.Core;

namespace Emblema.Menus;

/// <summary>One level tile: name, colour, progress; a lock overlay while locked, a download overlay while fetching.</summary>
public class LevelIcon : Component
{
    /// <summary>The tile of level <paramref name="levelId"/> on <paramref name="menu"/>, which makes its lock and download overlays.</summary>
    public LevelIcon(GameSession session, LevelMenu menu, int levelId)
    {
        Session = session;
        Menu = menu;
        LevelId = levelId;
    }

    public GameSession Session { get; }

    public LevelMenu Menu { get; }

    public int LevelId { get; }

    public LevelLocker? Locker;
    public LevelDownloader? Downloader;
    public LevelData? LevelData;
    public Image? PageIndexImage;
    public Image? ProgressBar;
    public Image? ProgressBarBackground;
    public Label? ProgressText;
    public Label? NameLabel;
    public Label? IconText;
    public Image? IconImage;

    private string[]? progressTexts;

    /// <summary>
    /// -1 stands for a tile without a record. A negative count skips the lock logic in UpdateData
    /// and gives the tile the skin's default cell background in RefreshTheme.
    /// </summary>
    private int PointsToUnlock => LevelData?.UnlockCount ?? -1;

    public string Name
    {
        set
        {
            if (NameLabel is not null)
                NameLabel.Text = value;
        }
    }

    public void Setup(LevelData data, int totP)
    {
        // Stored first, because UpdateData returns at once while the record is null.
        LevelData = data;
        SetBackground(data.Color);
        UpdateData(totP);
    }

    public virtual void UpdateData(int totP)
    {
        if (LevelData is null)
            return;
        int needed = PointsToUnlock;
        if (needed >= 0)
        {
            // With 100 points needed, 99 keeps the lock and exactly 100 removes it.
            if (totP < needed)
            {
                if (Component.Exists(Locker))
                {
                    Locker!.UpdateData(totP);
                }
                else
                {
                    Locker = Menu.AddLocker(GameObject);
                    // LevelLocker.Setup passes the points to its own UpdateData, so a new lock
                    // needs no second call.
                    Locker.Setup(LevelData.Color, needed, totP);
                }
            }
            else if (Component.Exists(Locker))
            {
                // The lock's OnDestroy turns the tile's button back on, which its Setup had
                // switched off.
                SceneObject.Destroy(Locker!.GameObject);
                Locker = null;
            }
        }
        UpdateTextProgress();
    }

    public void OnClick()
    {
        Session.Navigation.SelectLevel(LevelId);
        Session.Audio.PlayClickSilent();
    }

    public virtual void RefreshTheme(UiSkin skin)
    {
        if (LevelData is null)
            return;
        var background = PointsToUnlock < 0 ? skin.CellDefaultBackground : MixedColor(skin);
        ApplyCommonColors(skin, background);
        NameLabel?.Color = skin.CellContentColor;
        ProgressBar?.Color = skin.CellContentColor;
        ProgressBarBackground?.Color = skin.CellContentColor;
        ProgressText?.Color = skin.CellContentColor;
        if (Component.Exists(Locker))
            Locker!.ApplyTheme(skin);
        if (Component.Exists(Downloader) && LevelData is not null)
            Downloader!.GetComponent<Image>()?.Color = LevelLocker.ShadeOf(LevelData.Color, skin);
    }

    public void AddDownloader()
    {
        Downloader = Menu.AddDownloader(GameObject);
        // Coloured here because RefreshTheme reaches only an overlay that exists when the theme is
        // applied.
        if (LevelData is not null)
            Downloader.GetComponent<Image>()?.Color = LevelLocker.ShadeOf(LevelData.Color, Session.Settings.Skin);
    }

    public void RemoveDownloader()
    {
        if (Downloader is not null)
            SceneObject.Destroy(Downloader.GameObject);
        Downloader = null;
    }

    /// <summary>The level's colour with the theme's modifier mixed in; the modifier's alpha is the share.</summary>
    protected Color MixedColor(UiSkin skin)
    {
        // The target's alpha is set to 1 so the modifier's own alpha acts only as the share: at
        // 0.25, a red of 0.8 mixed toward 0.4 becomes 0.7.
        var m = skin.MenuMainColorModifier;
        return Color.LerpUnclamped(LevelData!.Color, new Color(m.R, m.G, m.B, 1), m.A);
    }

    /// <summary>The colours every tile takes alike: its background, the page marker and the symbol.</summary>
    protected void ApplyCommonColors(UiSkin skin, Color background)
    {
        SetBackground(background);
        PageIndexImage?.GameObject.Parent?.GetComponent<Image>()?.Color = skin.MenuBackgroundElements;
        var symbol = LevelData!.LevelIconColor ? skin.CellContentColor : Color.White;
        IconText?.Color = symbol;
        IconImage?.Color = symbol;
    }

    private void SetBackground(Color c)
    {
        GetComponent<Image>()?.Color = c;
        PageIndexImage?.Color = c;
    }

    private void UpdateTextProgress()
    {
        var data = LevelData!;
        // The cast keeps the fraction: 3 of 12 fills 0.25, where integer division would give 0.
        ProgressBar?.FillAmount = data.DoneCount / (float)data.LogoCount;
        ProgressText?.Text = ProgressTextFor(data.DoneCount, data.LogoCount);
    }

    // Every "done/count" of the level made at once, so the frame of a solved logo makes no text.
    private string ProgressTextFor(int done, int count)
    {
        // A value outside 0 to count has no slot in the table, so its text is built on the spot.
        if (done < 0 || done > count)
            return done + "/" + count;
        // Both ends are included, so 12 logos need 13 texts; a changed logo count rebuilds the
        // table.
        if (progressTexts is null || progressTexts.Length != count + 1)
        {
            progressTexts = new string[count + 1];
            for (int i = 0; i <= count; i++)
                progressTexts[i] = i + "/" + count;
        }
        return progressTexts[done];
    }
}
