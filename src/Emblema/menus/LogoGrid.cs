using Emblema.Core;

namespace Emblema.Menus;

/// <summary>The logo grid of one level: four rows of cells that extend to the right in a scrolling area.</summary>
public sealed class LogoGrid : Component
{
    public const int VerticalGridElements = 4;
    public const float ScrollBarHeight = 10.0f;
    public const float ContentSpace = 0.85f;
    public const float CellSpace = 0.035f;

    private readonly Func<SceneObject, LogoIcon> buildCell;

    // While the settings' panel is open Page Up and Down are not the grid's.
    private readonly SceneObject settingsPanel;

    /// <summary>A grid that makes each cell under its content with <paramref name="buildCell"/>.</summary>
    public LogoGrid(GameSession session, Func<SceneObject, LogoIcon> buildCell, SceneObject settingsPanel)
    {
        Session = session;
        this.buildCell = buildCell;
        this.settingsPanel = settingsPanel;
    }

    public GameSession Session { get; }

    public LogoIcon[] Cells = [];

    /// <summary>A theme was applied while the answer screen covered the grid: it is drawn again when shown.</summary>
    public bool IsNewSkin;

    public LayoutRect? Content;
    public Image? SliderPosition;
    public Image? SliderBackground;

    /// <summary>The scrolling area around <see cref="Content"/>; back to the left end when the grid closes.</summary>
    public ScrollView? Scroll;

    /// <summary>What a level without logos shows instead of an empty grid: why there is nothing to play.</summary>
    public SceneObject? EmptyNotice;
    public Label? EmptyText;
    public Image? EmptyIcon;

    private int sizedForHeight;
    private int sizedLogos;

    /// <summary>Cell size and gap in reference units for a canvas height: four cells and five gaps fill the grid area.</summary>
    public static (float Cell, float Spacing) CellMetrics(int screenHeight)
    {
        float h = screenHeight;
        float spacing = h * CellSpace;
        float cell = (h * ContentSpace - ScrollBarHeight - (VerticalGridElements + 1) * spacing) * (1f / VerticalGridElements);
        return (cell, spacing);
    }

    public void Draw(int levelId)
    {
        var data = Session.Levels[levelId];
        var content = Content!;
        Screens.RemoveChildren(content);
        GameObject.SetActive(true);

        var logos = data.Level?.Logos ?? [];
        int n = logos.Length;
        Size(n);
        // Nothing to scroll: no indicator, and a word on why instead of a blank screen.
        SliderBackground?.GameObject.SetActive(n > 0);
        EmptyNotice?.SetActive(n == 0);

        // The record's count and the asset's agree once the asset is present; never read past either.
        int count = Math.Min(data.LogoCount, n);
        Cells = new LogoIcon[count];
        var skin = Session.Settings.Skin;
        for (int i = 0; i < count; i++)
        {
            var cellIcon = buildCell(content.Owner);
            cellIcon.Picked += OpenLogo;
            Cells[i] = cellIcon;
            bool done = data.Logos is { } records && i < records.Length && records[i].IsDone;
            cellIcon.FullFill(logos[i], done, i, skin);
        }
    }

    private void OpenLogo(int index) => Session.Navigation.OpenLogo(index);

    // A resized window changes the screen height the cells are sized from: the open grid follows it.
    public override void Update()
    {
        // Page Down and Up (a gamepad's shoulder buttons) scroll the grid by one column.
        var input = Engine.Input;
        if (Scroll is not null && Session.CurrentPosition == Position.Level && Session.HelpStatus == HelpStatus.None
            && !settingsPanel.ActiveSelf)
        {
            if (input.GetKeyDown(Key.PageDown))
                Scroll.OnScroll(-1);
            else if (input.GetKeyDown(Key.PageUp))
                Scroll.OnScroll(1);
        }
        if (Engine.Services.Device.ScreenHeight != sizedForHeight)
            Size(sizedLogos);
    }

    /// <summary>Cell size, gaps and content width for the current screen height and a number of logos.</summary>
    private void Size(int logos)
    {
        sizedForHeight = Engine.Services.Device.ScreenHeight;
        var (cell, spacing) = CellMetrics(sizedForHeight);
        var grid = Content!.Owner.GetComponent<GridLayout>();
        if (grid is not null)
        {
            grid.CellSize = new Vector2(cell, cell);
            grid.Spacing = new Vector2(spacing, spacing);
            // The first gap of each row and column is the padding: five gaps for four rows.
            grid.PaddingLeft = spacing;
            grid.PaddingTop = spacing;
        }
        // A grid that fits the window stands in the middle of it, its cells centred without that first gap.
        Content.Owner.GetComponent<CentreWhenNarrower>()?.LeadingSpace = spacing;
        int columns = logos / VerticalGridElements + (logos % VerticalGridElements > 0 ? 1 : 0);
        Content.SizeDelta = new Vector2((spacing + cell) * columns, 0);
        // The grid comes to rest on whole columns.
        Scroll?.SnapStep = spacing + cell;
        sizedLogos = logos;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (IsNewSkin)
            Draw(Session.CurrentLevel);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Close()
    {
        Screens.RemoveChildren(Content!);
        Scroll?.ResetPosition();
        GameObject.SetActive(false);
    }

    public void AddDoneStatus(int id)
    {
        if (id >= 0 && id < Cells.Length && Component.Exists(Cells[id]))
            Cells[id].Enable();
    }

    public void RefreshLanguage(LanguagePack language) => EmptyText?.Text = language.MenuRankedEmpty;

    public void RefreshTheme(UiSkin skin)
    {
        EmptyText?.Color = skin.TutorialColorText;
        EmptyIcon?.Color = skin.SetElementsColor;
        SliderPosition?.Color = skin.SetElementsColor;
        SliderBackground?.Color = skin.LevelIconBackground;
        if (Session.CurrentPosition == Position.Level)
            Draw(Session.CurrentLevel);
        else if (Session.CurrentPosition == Position.Answer)
            IsNewSkin = true;
    }
}
