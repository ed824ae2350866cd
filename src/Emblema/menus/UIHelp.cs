using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>The help panel: a page for the menu and the grid, topic pages for the settings, the tutorial on the answer screen.</summary>
public sealed class UIHelp : Component
{
    public enum Status
    {
        none = 0,
        generic = 1,
        advancedEditor = 2,
    }

    public static Status status = Status.none;
    public static SceneObject? curentAdvancedTutorial;

    public Label? HeaderTitle;
    public SceneObject? tutorialEditor;
    public Label? text;
    public Image? HeaderBack;
    public Image? HeaderLine;
    public Image? HeaderGlow;
    public Image? HeaderBackground;

    public void Draw()
    {
    }

    public void DrawSettings(string st) => _ = st;

    public static void Close() => status = Status.none;

    public void RefreshTheme(UiSkin s) => _ = s;
}
