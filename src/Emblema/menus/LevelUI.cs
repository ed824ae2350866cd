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

    public static void Draw(int levelId) => _ = levelId;

    public static void Show()
    {
    }

    public static void Hide()
    {
    }

    public static void Close()
    {
    }

    public static void AddDoneStatus(int id) => _ = id;

    public void RefreshTheme(UiSkin skin) => _ = skin;
}
