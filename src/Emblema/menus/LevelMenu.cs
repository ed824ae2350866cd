using Emblema.Core;

namespace Emblema.Menus;

/// <summary>The level menu: level tiles on pages, lock and download overlays, the network status line.</summary>
public sealed class LevelMenu : Component
{
    /// <summary>The page that holds the ranked tile; the top bar shows the rating there.</summary>
    private const int RankedPage = 2;

    private readonly Func<SceneObject, LevelLocker> buildLocker;
    private readonly Func<SceneObject, LevelDownloader> buildDownloader;

    // While the settings' panel is open the arrow keys are not the menu's.
    private readonly SceneObject settingsPanel;

    /// <summary>A menu whose tiles get their lock and download overlays from these builders, each under its tile.</summary>
    public LevelMenu(GameSession session, Func<SceneObject, LevelLocker> buildLocker, Func<SceneObject, LevelDownloader> buildDownloader, SceneObject settingsPanel)
    {
        Session = session;
        this.buildLocker = buildLocker;
        this.buildDownloader = buildDownloader;
        this.settingsPanel = settingsPanel;
    }

    public GameSession Session { get; }

    /// <summary>The page shown changed: true when the top bar's counter should show the balance, false on the ranked page (the rating).</summary>
    public event Action<bool>? CounterShowsMoney;

    public LevelIcon[] Tiles = [];
    public Label? NetworkStatus;

    /// <summary>The rule above the status line and the dot before its text (grey: no server; green: online).</summary>
    public Image? NetworkRule;
    public Image? NetworkDot;
    public PagedView? Pages;

    /// <summary>The page dots under the pages, one per page, in page order.</summary>
    public Image[] PageDots = [];

    // The status dot while the ranked server answers.
    private static readonly Color OnlineColor = new(0.25f, 0.72f, 0.4f);

    private Color dotColor = Color.Gray;
    private Color dotCurrentColor = Color.White;
    private Color offlineColor = Color.Gray;

    /// <summary>Brand tiles a page holds: two columns of three on a portrait screen, four columns of two on a landscape one.</summary>
    public static int TilesPerPage(Arrangement arrangement) => arrangement == Arrangement.Landscape ? 8 : 6;

    public override void Awake()
    {
        Engine.ArrangementChanged += PlaceTiles;
        PlaceTiles();
    }

    public override void OnDestroy() => Engine.ArrangementChanged -= PlaceTiles;

    /// <summary>
    /// Puts the brand tiles on the pages of the current arrangement, in level order; the ranked tile keeps the third
    /// page, so the page the top bar shows the rating on is the same in both.
    /// </summary>
    private void PlaceTiles()
    {
        if (Pages is null)
            return;
        int perPage = TilesPerPage(Engine.Arrangement);
        var pages = Pages.GameObject.Children;
        // Moving every tile, in order, to the end of its page leaves each page's tiles in level order.
        for (int i = LevelIndex.FirstBrands; i < Tiles.Length; i++)
            Tiles[i].GameObject.SetParent(pages[(i - LevelIndex.FirstBrands) / perPage]);
    }

    public override void Update()
    {
        // The arrow keys turn pages only while the menu itself is in front, not under the settings or a help page.
        if (Pages is not null)
            Pages.ArrowKeys = Session.HelpStatus == HelpStatus.None && !settingsPanel.ActiveSelf;
    }

    /// <summary>A lock overlay over a tile.</summary>
    public LevelLocker AddLocker(SceneObject tile) => buildLocker(tile);

    /// <summary>A download overlay over a tile.</summary>
    public LevelDownloader AddDownloader(SceneObject tile) => buildDownloader(tile);

    /// <summary>Gives every tile its level record once the progress is loaded.</summary>
    public void SetupTiles(int totP)
    {
        var levels = Session.Levels;
        for (int i = 0; i < Tiles.Length && i < levels.Length; i++)
            Tiles[i].Setup(levels[i], totP);
    }

    /// <summary>Every tile with the current total points.</summary>
    public void UpdateData()
    {
        int totP = Session.Points;
        foreach (var tile in Tiles)
            tile.UpdateData(totP);
    }

    /// <summary>One level's tile after its solved count changed.</summary>
    public void UpdateTile(int levelId, int totP)
    {
        if (levelId < Tiles.Length)
            Tiles[levelId].UpdateData(totP);
    }

    /// <summary>The download overlay of a level's tile follows the download's state.</summary>
    public void ShowDownload(int levelId, DownloadState state)
    {
        var tile = Tiles[levelId];
        if (state == DownloadState.Starting)
            tile.AddDownloader();
        else if (state == DownloadState.None)
            tile.RemoveDownloader();
        else if (Component.Exists(tile.Downloader))
            tile.Downloader!.Show(state, Session.Settings.Language);
    }

    public void ShowDownloadProgress(int levelId, float progress)
    {
        var tile = Tiles[levelId];
        if (Component.Exists(tile.Downloader))
            tile.Downloader!.DownloadUpdate(progress);
    }

    public void OnLanguageChange(LanguagePack language)
    {
        for (int i = 0; i < Tiles.Length; i++)
        {
            Tiles[i].Name = i switch
            {
                LevelIndex.Ranked => language.MenuLevelRanked,
                LevelIndex.Cars => language.MenuLevelCars,
                // Named like the cars: a numberless "Level" under the flag said nothing.
                LevelIndex.Flags => language.MenuLevelFlags,
                _ => language.MenuLevel,
            };
            if (Component.Exists(Tiles[i].Downloader))
                Tiles[i].Downloader!.Relabel(language);
        }
        if (Tiles.Length > LevelIndex.Ranked && Tiles[LevelIndex.Ranked] is LevelIconRanked ranked)
            ranked.SecondaryText?.Text = rankedOnline ? language.MenuRankedOnline : language.MenuRankedInfo;
        NetworkStatus?.Text = rankedOnline ? language.ServerOnline : language.ServerNone;
    }

    private bool rankedOnline;

    /// <summary>The ranked server answers (or stopped answering): the status line and the ranked tile say so.</summary>
    public void ShowRankedOnline(bool online)
    {
        rankedOnline = online;
        NetworkDot?.Color = online ? OnlineColor : offlineColor;
        OnLanguageChange(Session.Settings.Language);
    }

    public void RefreshTheme(UiSkin skin)
    {
        foreach (var tile in Tiles)
            tile.RefreshTheme(skin);
        // A status line on the screen background itself: text in the screen's text colour, a quiet rule and dot.
        NetworkRule?.Color = skin.MenuBackgroundElements;
        NetworkStatus?.Color = skin.TutorialColorText;
        offlineColor = Color.Lerp(skin.TutorialColorText, skin.BaseBackgroundColor, 0.45f);
        NetworkDot?.Color = rankedOnline ? OnlineColor : offlineColor;
        dotCurrentColor = skin.SetElementsColor;
        dotColor = skin.SetElementsColor.WithAlpha(skin.SetElementsColor.A * 0.3f);
        PaintDots();
    }

    public void OnPageChanged()
    {
        CounterShowsMoney?.Invoke(Pages is null || Pages.CurrentPage != RankedPage);
        PaintDots();
    }

    private void PaintDots()
    {
        int current = Pages?.CurrentPage ?? 0;
        for (int i = 0; i < PageDots.Length; i++)
            PageDots[i].Color = i == current ? dotCurrentColor : dotColor;
    }
}
