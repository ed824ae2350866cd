using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>The logo grid of one level: four rows of cells that extend to the right in a scrolling area.</summary>
public sealed class LevelUI : Component
{
    public const int verticalGridElements = 4;
    public const float scrollBarHeight = 10.0f;
    public const float contentSpace = 0.85f;
    public const float cellSpace = 0.035f;

    public static LogoIcon[] lg = [];
    public static bool isNewSkin;

    public LayoutRect? content;
    public Image? sliderPosition;
    public Image? sliderBackground;

    /// <summary>The scrolling area around <see cref="content"/>; back to the left end when the grid closes.</summary>
    public ScrollView? scroll;

    private int sizedForHeight;
    private int sizedLogos;

    private static LevelUI baseObj => UIManager.pannelLevel;

    /// <summary>Cell size and gap in pixels for a screen height: four cells and five gaps fill the grid area.</summary>
    public static (float Cell, float Spacing) CellMetrics(int screenHeight)
    {
        float h = screenHeight;
        float spacing = h * cellSpace;
        float cell = (h * contentSpace - scrollBarHeight - (verticalGridElements + 1) * spacing) * (1f / verticalGridElements);
        return (cell, spacing);
    }

    public static void Draw(int levelId)
    {
        var panel = baseObj;
        var data = GameManager.gameManager!.levels[levelId];
        var content = panel.content!;
        UIManager.RemoveChilds(content);
        panel.gameObject.SetActive(true);

        var logos = data.level?.logos ?? [];
        int n = logos.Length;
        panel.Size(n);

        // The record's count and the asset's agree once the asset is present; never read past either.
        int count = Math.Min(data.logoCount, n);
        lg = new LogoIcon[count];
        var template = GameManager.gameManager.objLogo;
        if (template is null)
            return;
        for (int i = 0; i < count; i++)
        {
            var cellIcon = SceneObject.Instantiate(template, content.Owner).GetComponent<LogoIcon>()!;
            lg[i] = cellIcon;
            bool done = data.logoDatas is { } records && i < records.Length && records[i].isDone;
            cellIcon.FullFill(logos[i], done, i);
        }
    }

    // A resized window changes the screen height the cells are sized from: the open grid follows it.
    public override void Update()
    {
        if (Engine.Services.Device.ScreenHeight != sizedForHeight)
            Size(sizedLogos);
    }

    /// <summary>Cell size, gaps and content width for the current screen height and a number of logos.</summary>
    private void Size(int logos)
    {
        sizedForHeight = Engine.Services.Device.ScreenHeight;
        var (cell, spacing) = CellMetrics(sizedForHeight);
        var grid = content!.Owner.GetComponent<GridLayout>();
        if (grid is not null)
        {
            grid.cellSize = new Vector2(cell, cell);
            grid.spacing = new Vector2(spacing, spacing);
            // The first gap of each row and column is the padding: five gaps for four rows.
            grid.paddingLeft = spacing;
            grid.paddingTop = spacing;
        }
        int columns = logos / verticalGridElements + (logos % verticalGridElements > 0 ? 1 : 0);
        content.SizeDelta = new Vector2((spacing + cell) * columns, 0);
        sizedLogos = logos;
    }

    public static void Show()
    {
        baseObj.gameObject.SetActive(true);
        if (isNewSkin)
            Draw(GameManager.curentLevel);
    }

    public static void Hide() => baseObj.gameObject.SetActive(false);

    public static void Close()
    {
        var panel = baseObj;
        UIManager.RemoveChilds(panel.content!);
        panel.scroll?.ResetPosition();
        panel.gameObject.SetActive(false);
    }

    public static void AddDoneStatus(int id)
    {
        if (id >= 0 && id < lg.Length && Component.Exists(lg[id]))
            lg[id].Enable();
    }

    public void RefreshTheme(UiSkin skin)
    {
        sliderPosition?.color = skin.setElementsColor;
        sliderBackground?.color = skin.levelIconBackground;
        if (GameManager.curentPosition == Position.level)
            Draw(GameManager.curentLevel);
        else if (GameManager.curentPosition == Position.editor)
            isNewSkin = true;
    }
}
