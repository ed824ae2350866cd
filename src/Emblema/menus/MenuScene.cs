using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// Builds the level menu: three pages of level tiles in a paged view (levels 1–6, then 7–10 with cars and flags,
/// then the ranked tile alone, since the top bar shows the rating on the third page; on a landscape screen levels
/// 1–8, then 9–12), page dots, the network status line, and the lock and download overlays their tiles ask for.
/// Everything is anchored as fractions, so the menu scales with the window height.
/// </summary>
public static class MenuScene
{
    // Text on the overlays sits on a deep shade of the tile whatever the theme, so it is white; the tile colours the
    // shade when it makes the overlay, and this dark stands in until then.
    private static readonly Color OverlayShade = new(0.04f, 0.05f, 0.07f, 1);
    private static readonly Color OverlayTrack = new(1, 1, 1, 0.16f);

    public static LevelMenu Build(SceneObject panel, GameAssets assets, GameSession session, SceneObject settingsPanel)
    {
        var menu = panel.AddComponent(new LevelMenu(session, tile => BuildLocker(tile, assets, session), tile => BuildDownloader(tile, assets), settingsPanel));

        var pagesObject = Ui.Node(panel, "Pages", 0, 0.115f, 1, 0.905f);
        pagesObject.Rect.SetLandscapeAnchors(0, 0.11f, 1, 0.9f);
        // A transparent hit target, so a swipe that starts between the tiles still turns the page.
        Ui.Image(pagesObject, Color.Clear, raycast: true);
        pagesObject.AddComponent<RectMask>();
        var pages = pagesObject.AddComponent<PagedView>();
        pagesObject.AddComponent<ArrowNavigation>();
        pages.OnPageChanged.AddListener(_ => menu.OnPageChanged());
        menu.Pages = pages;

        var tiles = new LevelIcon[LevelIndex.Count];
        var page0 = Ui.Node(pagesObject, "Page0");
        var page1 = Ui.Node(pagesObject, "Page1");
        var page2 = Ui.Node(pagesObject, "Page2");
        int perPage = LevelMenu.TilesPerPage(Arrangement.Portrait);
        for (int i = LevelIndex.FirstBrands; i <= LevelIndex.Flags; i++)
            tiles[i] = BuildTile(i < LevelIndex.FirstBrands + perPage ? page0 : page1, new LevelIcon(session, menu, i), assets);
        tiles[LevelIndex.Ranked] = BuildRankedTile(page2, new LevelIconRanked(session, menu), assets);
        menu.Tiles = tiles;

        menu.PageDots = BuildDots(panel, pages, 3, assets);
        menu.NetworkStatus = BuildNetworkLine(panel, menu, assets);
        return menu;
    }

    /// <summary>
    /// A brand level's tile, at its slot counted from the top left of its page: of the 2 × 3 grid of a portrait page,
    /// and of the 4 × 2 grid of a landscape one (the level menu moves the tile to its landscape page).
    /// </summary>
    private static LevelIcon BuildTile(SceneObject page, LevelIcon tile, GameAssets assets)
    {
        int levelId = tile.LevelId;
        int slot = (levelId - LevelIndex.FirstBrands) % LevelMenu.TilesPerPage(Arrangement.Portrait);
        int column = slot % 2, row = slot / 2;
        float x0 = column == 0 ? 0.05f : 0.52f;
        float y1 = 0.985f - row * 0.33f;
        var o = Ui.Node(page, "Tile" + levelId, x0, y1 - 0.305f, x0 + 0.43f, y1);
        // Four columns of 0.22 with gaps of 0.02 (0.03 at either edge), two rows with a gap of 0.04. A last page that
        // is not full has its rows in the middle of its height and a short row in the middle of its width (the second
        // page's one row stood at the top with half the page empty under it).
        int index = levelId - LevelIndex.FirstBrands, perPage = LevelMenu.TilesPerPage(Arrangement.Landscape);
        int wide = index % perPage;
        int onPage = Math.Min(perPage, LevelIndex.Count - LevelIndex.FirstBrands - (index - wide));
        int rows = (onPage + 3) / 4, inRow = Math.Min(4, onPage - wide / 4 * 4);
        float wx0 = 0.03f + (4 - inRow) * 0.12f + wide % 4 * 0.24f, wy1 = 0.985f - (2 - rows) * 0.25f - wide / 4 * 0.5f;
        o.Rect.SetLandscapeAnchors(wx0, wy1 - 0.46f, wx0 + 0.22f, wy1);
        TileBase(o, tile, 24, assets);
        BuildBadge(tile, o, 0.5f, 0.6f, 0.93f, levelId, assets);
        tile.NameLabel = Ui.FitLabel(Ui.Node(o, "Name", 0.06f, 0.38f, 0.94f, 0.56f), "", 30, Color.White, bold: true);

        var barBg = Ui.Node(o, "Bar", 0.12f, 0.24f, 0.88f, 0.32f);
        tile.ProgressBarBackground = Ui.Image(barBg, Color.White, assets.Ui("frame"), 8);
        var fill = Ui.Node(barBg, "Fill");
        fill.Rect.SizeDelta = new Vector2(-6, -6);
        tile.ProgressBar = Ui.Image(fill, Color.White, assets.Ui("rounded"), 5);
        tile.ProgressBar.FillMethod = FillMethod.Horizontal;
        tile.ProgressText = Ui.FitLabel(Ui.Node(o, "Progress", 0.1f, 0.05f, 0.9f, 0.21f), "", 22, Color.White);
        return tile;
    }

    /// <summary>The ranked tile: larger, alone on its page, no progress, with a second line under its name.</summary>
    private static LevelIconRanked BuildRankedTile(SceneObject page, LevelIconRanked tile, GameAssets assets)
    {
        var o = Ui.Node(page, "Tile0", 0.1f, 0.14f, 0.9f, 0.86f);
        o.Rect.SetLandscapeAnchors(0.3f, 0.06f, 0.7f, 0.94f);
        TileBase(o, tile, 32, assets);
        BuildBadge(tile, o, 0.5f, 0.5f, 0.88f, LevelIndex.Ranked, assets);
        tile.NameLabel = Ui.FitLabel(Ui.Node(o, "Name", 0.08f, 0.28f, 0.92f, 0.44f), "", 48, Color.White, bold: true);
        tile.SecondaryText = Ui.FitLabel(Ui.Node(o, "Secondary", 0.1f, 0.12f, 0.9f, 0.24f), "MMR", 30, Color.White);
        return tile;
    }

    /// <summary>The tile itself: a rounded button in the tile's colour that opens its level.</summary>
    private static void TileBase(SceneObject o, LevelIcon tile, float corner, GameAssets assets)
    {
        Ui.Image(o, Color.Gray, assets.Ui("rounded"), corner);
        o.AddComponent(tile);
        Ui.Button(o, tile.OnClick);
    }

    /// <summary>
    /// The round marker of a tile: a ring in the menu's element colour around a disc in the tile's colour, holding
    /// the level's number, or a picture for the ranked, cars and flags levels.
    /// </summary>
    private static void BuildBadge(LevelIcon tile, SceneObject o, float x, float minY, float maxY, int levelId, GameAssets assets)
    {
        var ring = Ui.Node(o, "Badge", x, minY, x, maxY);
        var square = ring.AddComponent<RatioFitter>();
        square.AspectMode = FitMode.HeightControlsWidth;
        Ui.Image(ring, Color.Black, assets.Ui("circle"));
        var disc = Ui.Node(ring, "Marker", 0.1f, 0.1f, 0.9f, 0.9f);
        tile.PageIndexImage = Ui.Image(disc, Color.Gray, assets.Ui("circle"));
        var symbol = Ui.Node(disc, "Symbol", 0.2f, 0.2f, 0.8f, 0.8f);
        string? picture = levelId switch
        {
            LevelIndex.Ranked => "star",
            LevelIndex.Cars => "car",
            LevelIndex.Flags => "flag",
            _ => null,
        };
        if (picture is null)
        {
            tile.IconText = Ui.FitLabel(symbol, levelId.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Color.White, bold: true);
        }
        else
        {
            tile.IconImage = Ui.Image(symbol, Color.White, assets.Ui(picture));
            tile.IconImage.PreserveAspect = true;
        }
    }

    /// <summary>
    /// One dot per page under the pages, centred as a row; the menu lights the current one, and a click on a dot (or
    /// Enter on it) turns to its page. Each takes clicks over a square of the row's spacing, more than the dot itself.
    /// </summary>
    private static Image[] BuildDots(SceneObject panel, PagedView pages, int count, GameAssets assets)
    {
        const float pitch = 0.05f;
        var row = Ui.Node(panel, "Dots", 0, 0.088f, 1, 0.102f);
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            float x = 0.5f + (i - (count - 1) * 0.5f) * pitch;
            var dot = Ui.Node(row, "Dot" + i, x, 0, x, 1);
            dot.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
            dots[i] = Ui.Image(dot, Color.Gray, assets.Ui("circle"));
            int page = i;
            Ui.Button(dot, () => pages.GoTo(page));
            Ui.Image(Ui.Node(dot, "Hit", -0.6f, -1.2f, 1.6f, 2.2f), Color.Clear, raycast: true);
        }
        return dots;
    }

    /// <summary>
    /// The network status line along the bottom: a hairline rule above a small status dot and the status text, a line
    /// of information and nothing that looks like it could be pressed.
    /// </summary>
    private static Label BuildNetworkLine(SceneObject panel, LevelMenu menu, GameAssets assets)
    {
        // The status dot's side on the landscape canvas: 0.36 of the line's height (0.048 of 720) at 16:9.
        const float landscapeDot = 0.36f * 0.048f * Engine.LandscapeHeight;
        var line = Ui.Node(panel, "Network", 0.06f, 0.016f, 0.94f, 0.064f);
        var rule = Ui.Node(line, "Rule", 0, 1, 1, 1);
        rule.Rect.SizeDelta = new Vector2(0, 2);
        menu.NetworkRule = Ui.Image(rule, Color.Gray);
        var dot = Ui.Node(line, "Dot", 0.02f, 0.32f, 0.02f, 0.68f);
        dot.Rect.Pivot = new Vector2(0, 0.5f);
        // The landscape line is more than twice as wide and a little lower: the dot and the text keep close together.
        // The dot keeps the size it has on the 1280x720 canvas: as a share of a nearly square window's taller line it
        // grew into the text.
        dot.Rect.Landscape = dot.Rect.Portrait with
        {
            AnchorMin = new Vector2(0.0085f, 0.5f),
            AnchorMax = new Vector2(0.0085f, 0.5f),
            SizeDelta = new Vector2(landscapeDot, landscapeDot),
        };
        dot.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        menu.NetworkDot = Ui.Image(dot, Color.Gray, assets.Ui("circle"));
        var text = Ui.Node(line, "Text", 0.08f, 0.1f, 1, 0.9f);
        text.Rect.SetLandscapeAnchors(0.028f, 0.1f, 1, 0.9f);
        return Ui.FitLabel(text, "", 24, Color.White, TextAlign.MiddleLeft);
    }

    /// <summary>
    /// The lock overlay: it greys the whole tile and takes the pointer, so a tap on a locked tile reaches the overlay
    /// (which answers it) and never opens the level.
    /// </summary>
    private static LevelLocker BuildLocker(SceneObject tile, GameAssets assets, GameSession session)
    {
        var (o, shade) = Overlay("Locker", assets);
        // Each part lies over the tile part it stands for: the lock on the badge, the points on the name, the bars on
        // the progress bar, the missing points (after a tap) on the progress text.
        var icon = Ui.Node(o, "Lock", 0.5f, 0.64f, 0.5f, 0.89f);
        icon.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        var lockIcon = Ui.Image(icon, Color.White, assets.Ui("lock"));
        lockIcon.PreserveAspect = true;
        var lockShake = icon.AddComponent<Shake>();
        var hintObject = Ui.Node(o, "Hint", 0.06f, 0.05f, 0.94f, 0.21f);
        var hint = Ui.FitLabel(hintObject, "", 22, Color.White, bold: true);
        hintObject.SetActive(false);
        var text = Ui.FitLabel(Ui.Node(o, "Text", 0.06f, 0.38f, 0.94f, 0.56f), "", 32, Color.White, bold: true);

        var track = Ui.Node(o, "Track", 0.12f, 0.24f, 0.88f, 0.32f);
        Ui.Image(track, OverlayTrack, assets.Ui("rounded"), 6);
        // Both bars start empty: the target bar jumps at once, the counting bar climbs from nothing.
        var target = FillBar(track, "Target", assets);
        var count = FillBar(track, "Count", assets);
        var locker = o.AddComponent(new LevelLocker(session, shade, lockIcon, lockShake, hint, text, target, count));
        Ui.Button(o, locker.OnTapped);
        o.SetParent(tile);
        return locker;
    }

    /// <summary>
    /// The download overlay of the flags level; the download routine drives it. Its parts lie where the lock overlay's
    /// do, over the tile parts they stand for: the state's icon on the badge, its word on the name, the bar on the
    /// progress bar.
    /// </summary>
    private static LevelDownloader BuildDownloader(SceneObject tile, GameAssets assets)
    {
        var (o, _) = Overlay("Downloader", assets);
        var download = assets.Ui("download");
        var iconObject = Ui.Node(o, "Icon", 0.5f, 0.64f, 0.5f, 0.89f);
        iconObject.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        var icon = Ui.Image(iconObject, Color.White, download);
        icon.PreserveAspect = true;
        var text = Ui.FitLabel(Ui.Node(o, "Text", 0.06f, 0.38f, 0.94f, 0.56f), "", 28, Color.White, bold: true);

        var track = Ui.Node(o, "Track", 0.12f, 0.24f, 0.88f, 0.32f);
        var trackImage = Ui.Image(track, OverlayTrack, assets.Ui("rounded"), 6);
        var bar = FillBar(track, "Bar", assets);
        var downloader = o.AddComponent(new LevelDownloader(icon, text, trackImage, bar, download, assets.Ui("error"), assets.Ui("extracting")));
        o.SetParent(tile);
        return downloader;
    }

    /// <summary>
    /// An overlay that will cover its tile and take the pointer, with its shade; it is made whole before it joins the
    /// tile, so it wakes with all its parts.
    /// </summary>
    private static (SceneObject Overlay, Image Shade) Overlay(string name, GameAssets assets)
    {
        var o = new SceneObject(name);
        o.Rect.Stretch();
        return (o, Ui.Image(o, OverlayShade, assets.Ui("rounded"), 24, raycast: true));
    }

    private static Image FillBar(SceneObject track, string name, GameAssets assets)
    {
        var bar = Ui.Image(Ui.Node(track, name), Color.White, assets.Ui("rounded"), 6);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        return bar;
    }
}
