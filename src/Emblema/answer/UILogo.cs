using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Answer;

/// <summary>The answer screen: the logo, its letter slots, the cursor, the keys and the comparison of the answer.</summary>
public sealed partial class UILogo : Component
{
    public Image? icon;
    public Logo? logo;
    public LogoData? logoData;
    public int currentLogoCategory;
    public int currentLogoId;
    public string logoName = "";
    public ButtonTool? firstAndLast;
    public ButtonTool? answer;
    public ButtonTool? errorCleaner;
    public ButtonTool? keyboardCleaner;
    public int logoLenth;
    public EditorChar[] visualChars = [];
    public LayoutRect? charsPannel;
    public SceneObject? slotTemplate;
    public int cursor = -1;
    public Keyboard? keyboard;
    public bool error;
    public Color mainBackgroundColor;
    public UiSkin? skin;

    public void DrawIcon(int category, int id)
    {
        currentLogoCategory = category;
        currentLogoId = id;
    }

    public void Key(string key) => _ = key;

    public void KeyBackspace()
    {
    }

    public void KeyClear()
    {
    }

    public void KeyBack()
    {
    }

    public void KeySpace()
    {
    }

    public void KeyAcept()
    {
    }

    public void CursorAtChar(int id) => _ = id;

    public void OnClose() => gameObject.SetActive(false);

    public void ToolUse(int code) => _ = code;

    public void ToolPreview(bool isActive) => _ = isActive;

    public void RefresherTool()
    {
    }

    public void ApplyKeyKillerTool()
    {
    }

    public void RefreshLayout()
    {
    }

    public void RefreshTheme(UiSkin s) => skin = s;
}
