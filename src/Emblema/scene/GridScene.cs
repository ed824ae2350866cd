using Emblema.Menus;

namespace Emblema.Scene;

/// <summary>
/// Builds the logo grid: a horizontally scrolling area (drag with inertia, the wheel) whose content the grid fills
/// with four rows of cells, the scroll indicator under it, and the logo cell template. The grid area is the 85% of
/// the screen height under the top bar; its lowest 10 pixels hold the indicator.
/// </summary>
public static class GridScene
{
    private const float Bottom = 0.92f - LevelUI.contentSpace;

    public static LevelUI Build(SceneObject panel, GameAssets assets)
    {
        var grid = panel.AddComponent<LevelUI>();

        var viewport = Ui.Node(panel, "Scroll", 0, Bottom, 1, 0.92f);
        viewport.Rect.SizeDelta = new Vector2(0, -LevelUI.scrollBarHeight);
        viewport.Rect.AnchoredPosition = new Vector2(0, LevelUI.scrollBarHeight * 0.5f);
        // A transparent hit target, so a drag between the cells still scrolls.
        Ui.Image(viewport, Color.clear, raycast: true);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>();

        var content = new SceneObject("Content", viewport);
        content.Rect.AnchorMin = Vector2.zero;
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = Vector2.zero;
        content.AddComponent<GridLayout>().rows = LevelUI.verticalGridElements;
        scroll.content = content.Rect;
        grid.content = content.Rect;
        grid.scroll = scroll;

        var track = Ui.Node(panel, "Indicator", 0.08f, Bottom, 0.92f, Bottom);
        track.Rect.Pivot = new Vector2(0.5f, 0);
        track.Rect.SizeDelta = new Vector2(0, LevelUI.scrollBarHeight * 0.6f);
        track.Rect.AnchoredPosition = new Vector2(0, LevelUI.scrollBarHeight * 0.2f);
        grid.sliderBackground = Ui.Image(track, Color.gray, assets.Ui("rounded"), 3);
        var handle = Ui.Node(track, "Handle");
        grid.sliderPosition = Ui.Image(handle, Color.white, assets.Ui("rounded"), 3);
        scroll.indicator = handle.Rect;
        return grid;
    }

    /// <summary>The logo cell template (kept outside the live scene; the grid copies it once per logo).</summary>
    public static SceneObject BuildCellTemplate(GameAssets assets)
    {
        var cell = new SceneObject("LogoCell");
        var icon = cell.AddComponent<LogoIcon>();
        // The background picture comes from the theme when the cell is filled.
        icon.bg = Ui.Image(cell, Color.gray, raycast: true);
        var logo = Ui.Node(cell, "Icon", 0.14f, 0.14f, 0.86f, 0.86f);
        icon.icon = Ui.Image(logo, Color.white);
        icon.icon.preserveAspect = true;

        var corner = Ui.Node(cell, "Corner", 0.84f, 0.84f, 0.84f, 0.84f);
        corner.Rect.SizeDelta = new Vector2(16, 16);
        icon.corner = Ui.Image(corner, Color.red, assets.Ui("circle"));
        corner.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.35f);
        Ui.Button(cell, icon.OnClik);
        return cell;
    }
}
