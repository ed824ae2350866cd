using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// Builds the logo grid: a horizontally scrolling area (drag with inertia, the wheel) whose content the grid fills
/// with four rows of cells, the scroll indicator under it, and the logo cell template. The grid area is the 85% of
/// the screen height under the top bar; its lowest 10 units hold the indicator.
/// </summary>
public static class GridScene
{
    private const float Bottom = 0.92f - LogoGrid.ContentSpace;

    /// <summary>Share of a cell's side the logo picture takes (centred).</summary>
    public const float IconShare = 0.72f;

    /// <summary>The solved marker's size in reference units.</summary>
    private const float MarkerSize = 24;

    public static LogoGrid Build(SceneObject panel, GameAssets assets)
    {
        var grid = panel.AddComponent<LogoGrid>();

        var viewport = Ui.Node(panel, "Scroll", 0, Bottom, 1, 0.92f);
        viewport.Rect.SizeDelta = new Vector2(0, -LogoGrid.ScrollBarHeight);
        viewport.Rect.AnchoredPosition = new Vector2(0, LogoGrid.ScrollBarHeight * 0.5f);
        // A transparent hit target, so a drag between the cells still scrolls.
        Ui.Image(viewport, Color.Clear, raycast: true);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>();
        viewport.AddComponent<ArrowNavigation>();

        var content = new SceneObject("Content", viewport);
        content.Rect.AnchorMin = Vector2.Zero;
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = Vector2.Zero;
        content.AddComponent<GridLayout>().Rows = LogoGrid.VerticalGridElements;
        scroll.Content = content.Rect;
        grid.Content = content.Rect;
        grid.Scroll = scroll;

        var track = Ui.Node(panel, "Indicator", 0.08f, Bottom, 0.92f, Bottom);
        track.Rect.Pivot = new Vector2(0.5f, 0);
        track.Rect.SizeDelta = new Vector2(0, LogoGrid.ScrollBarHeight * 0.6f);
        track.Rect.AnchoredPosition = new Vector2(0, LogoGrid.ScrollBarHeight * 0.2f);
        grid.SliderBackground = Ui.Image(track, Color.Gray, assets.Ui("rounded"), 3);
        var handle = Ui.Node(track, "Handle");
        grid.SliderPosition = Ui.Image(handle, Color.White, assets.Ui("rounded"), 3);
        scroll.Indicator = handle.Rect;

        // Only the ranked level has no logos: it needs a server this game does not have.
        var empty = Ui.Node(panel, "Empty", 0.1f, 0.3f, 0.9f, 0.75f);
        empty.Rect.SetLandscapeAnchors(0.25f, 0.25f, 0.75f, 0.8f);
        var star = Ui.Node(empty, "Icon", 0.5f, 0.62f, 0.5f, 0.95f);
        star.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        grid.EmptyIcon = Ui.Image(star, Color.White, assets.Ui("star"));
        grid.EmptyIcon.PreserveAspect = true;
        grid.EmptyText = Ui.FitLabel(Ui.Node(empty, "Text", 0, 0, 1, 0.55f), "", 30, Color.White);
        grid.EmptyText.Wrap = true;
        grid.EmptyNotice = empty;
        empty.SetActive(false);
        return grid;
    }

    /// <summary>The logo cell template (kept outside the live scene; the grid copies it once per logo).</summary>
    public static SceneObject BuildCellTemplate(GameAssets assets)
    {
        var cell = new SceneObject("LogoCell");
        var icon = cell.AddComponent<LogoIcon>();
        // The background picture comes from the theme when the cell is filled.
        icon.Background = Ui.Image(cell, Color.Gray, raycast: true);
        const float inset = (1 - IconShare) / 2;
        var logo = Ui.Node(cell, "Icon", inset, inset, 1 - inset, 1 - inset);
        icon.Icon = Ui.Image(logo, Color.White);
        icon.Icon.PreserveAspect = true;

        // The marker sits in the cell's own corner, outside the picture's area, so it never hides a flag's corner.
        var corner = Ui.Node(cell, "Corner", 0.92f, 0.92f, 0.92f, 0.92f);
        corner.Rect.SizeDelta = new Vector2(MarkerSize, MarkerSize);
        icon.Corner = Ui.Image(corner, Color.Red, assets.Ui("circle"));
        corner.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.35f);
        // Black reads on both the green and the red disc.
        icon.Mark = Ui.Image(Ui.Node(corner, "Mark", 0.2f, 0.2f, 0.8f, 0.8f), Color.Black, assets.Ui("close"));
        icon.Tick = assets.Ui("check");
        icon.Cross = assets.Ui("close");
        Ui.Button(cell, icon.OnClick);
        return cell;
    }
}
