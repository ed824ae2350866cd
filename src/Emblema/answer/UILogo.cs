using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Answer;

/// <summary>
/// The answer screen: the logo, one letter slot per character of its answer, the cursor, the keys and the comparison
/// of the typed text with the answer. One instance serves every logo; nothing of a logo survives leaving it but
/// what its progress record holds (solved, tools used, fixed characters).
/// </summary>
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

    /// <summary>Opens logo <paramref name="id"/> of level <paramref name="category"/>; the screen is already shown.</summary>
    public void DrawIcon(int category, int id)
    {
        var level = GameManager.gameManager!.levels[category];
        logoData = level.logoDatas![id];
        logo = level.level!.logos[id];
        currentLogoCategory = category;
        currentLogoId = id;
        // Invariant casing: the device's culture must not change the answer (a Turkish "i" has no key to match).
        logoName = logo.name.ToUpperInvariant();
        error = false;
        logoLenth = logoName.Length;
        SetupChars();
        if (icon is not null)
            icon.picture = logo.GetSprite(logoData.isDone);
        if (logoData.isErrorCleaner)
            logoData.isErrorCleaner = false;
        if (!logoData.isDone && logoData.isKeyboard)
            ApplyKeyKillerTool();
        else
            keyboard?.EnableChar();
        RefresherTool();
        UIGlobal.isLarge = !logoData.isDone;
    }

    public void CursorAtChar(int id) => SetCursor(id);

    /// <summary>Leaves the screen: the animations stop and everything they changed is put back.</summary>
    public void OnClose()
    {
        StopAllRoutines();
        if (icon is not null)
            icon.rect.LocalScale = Vector2.one;
        if (ScreenCamera is { } cam)
            cam.backgroundColor = mainBackgroundColor;
        gameObject.SetActive(false);
    }

    internal void SetupChars()
    {
        var chars = logoName.ToCharArray();
        cursor = -1;
        foreach (var slot in visualChars)
        {
            if (Exists(slot))
                SceneObject.Destroy(slot.gameObject);
        }
        var data = logoData!;
        // Flags of another length (a record written for a different answer) would index past the slots: start over.
        if (data.doneChars is null || data.doneChars.Length != logoLenth)
            data.SetSpecialCharsDone(chars);
        visualChars = new EditorChar[logoLenth];
        var row = charsPannel!.Owner;
        bool solved = data.isDone;
        for (int i = 0; i < logoLenth; i++)
        {
            var slot = SceneObject.Instantiate(slotTemplate!, row).GetComponent<EditorChar>()!;
            visualChars[i] = slot;
            if (solved)
                slot.Setup(chars[i], true, 0);
            else
                slot.Setup(chars[i], data.doneChars![i], i);
            if (skin is not null)
                slot.SetColors(skin.logoCharBg, skin.logoCharBgActive, skin.logoCharText);
        }
        if (!solved)
            CursorAtStart();
        Engine.Layout();
    }

    internal void SetCursor(int newCursorPosition)
    {
        if (newCursorPosition == cursor)
            return;
        if (cursor >= 0)
            visualChars[cursor].IsCursor = false;
        cursor = newCursorPosition;
        visualChars[cursor].IsCursor = true;
    }

    internal void CursorAtStart()
    {
        if (logoLenth <= 0)
            return;
        for (int i = 0; i < logoLenth; i++)
        {
            if (!IsFixed(i))
            {
                SetCursor(i);
                return;
            }
        }
    }

    /// <summary>Moves to the next open slot; compares the answer when it runs past the end or lands on a filled slot.</summary>
    internal bool NextCursorPosition()
    {
        for (int n = cursor + 1; n < logoLenth; n++)
        {
            if (IsFixed(n))
                continue;
            SetCursor(n);
            if (visualChars[n].text != EditorChar.Empty)
                ControlResult();
            return true;
        }
        ControlResult();
        return false;
    }

    internal bool PreviosCursorPosition()
    {
        for (int n = cursor - 1; n >= 0; n--)
        {
            if (!IsFixed(n))
            {
                SetCursor(n);
                return true;
            }
        }
        return false;
    }

    internal void ClearChars()
    {
        for (int i = 0; i < logoLenth; i++)
        {
            if (!IsFixed(i))
                visualChars[i].text = EditorChar.Empty;
        }
    }

    private bool IsFixed(int i) => logoData?.doneChars is { } done && i < done.Length && done[i];

    private static Camera? ScreenCamera => UIManager.globalCamera ?? Engine.Current?.MainCamera;
}
