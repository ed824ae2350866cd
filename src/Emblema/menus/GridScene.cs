using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// Builds the logo grid: a horizontally scrolling area (drag with inertia, the wheel) whose content the grid fills
/// with four rows of cells, and the scroll indicator under it. The grid area is the 85% of
/// the screen height under the top bar; its lowest 10 units hold the indicator.
/// </summary>
public static class GridScene
{
    private const float Bottom = 0.92f - LogoGrid.ContentSpace;

    public static LogoGrid Build(SceneObject panel, GameAssets assets, GameSession session, SceneObject settingsPanel)
    {
        var grid = panel.AddComponent(new LogoGrid(session, content => LogoIcon.Build(content, assets), settingsPanel));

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
        content.AddComponent<CentreWhenNarrower>();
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
}
