using Emblema.Answer;

namespace Emblema.Scene;

/// <summary>
/// Builds the answer screen: the logo area with the four hint tools beside it, the letter row, and the keyboard,
/// plus the letter slot template. The vertical bands are placed by <see cref="UILogo.RefreshLayout"/>; the widths
/// here are authored for the 540 px wide portrait window.
/// </summary>
public static class AnswerScene
{
    private const float LogoAreaWidth = 292;
    private const float ToolWidth = 96;
    private const float ToolHeight = 108;
    private const float ToolGap = 14;

    // Rough bands until the settings place them; the real ones come from the keyboard height.
    private const float DefaultKeyboardTop = 0.34f;

    private static readonly string[] KeyRows = ["qwertyuiop", "asdfghjkl", "zxcvbnm"];

    public static UILogo Build(SceneObject panel, GameAssets assets)
    {
        var screen = panel.AddComponent<UILogo>();

        var area = Ui.Node(panel, "LogoArea", 0.5f, 0.48f, 0.5f, 0.8f);
        area.Rect.SizeDelta = new Vector2(LogoAreaWidth, 0);
        Ui.Image(area, Color.white, assets.Ui("rounded"), sliceBorder: 24);
        var iconObject = Ui.Node(area, "Icon");
        iconObject.Rect.SizeDelta = new Vector2(-40, -40);
        screen.icon = Ui.Image(iconObject, Color.white);
        screen.icon.preserveAspect = true;

        var tools = Ui.Node(area, "Tools");
        tools.Rect.SizeDelta = new Vector2(2 * (ToolGap + ToolWidth), 0);
        screen.firstAndLast = BuildTool(tools, assets, 1, "FirstAndLast", "tool_firstlast", left: true, top: true);
        screen.answer = BuildTool(tools, assets, 2, "Answer", "tool_answer", left: true, top: false);
        screen.errorCleaner = BuildTool(tools, assets, 3, "ErrorHunter", "tool_errorhunter", left: false, top: true);
        screen.keyboardCleaner = BuildTool(tools, assets, 4, "KeyboardKiller", "tool_keyboard", left: false, top: false);

        var chars = Ui.Node(panel, "Chars", 0, 0.38f, 1, 0.43f);
        // Full height, a margin at the sides: long answers shrink their slots instead of touching the edges.
        chars.Rect.SizeDelta = new Vector2(-16, 0);
        var row = chars.AddComponent<HorizontalLayout>();
        row.spacing = 6;
        row.maxChildWidth = 46;
        row.maxHeightToWidth = 1.2f;
        screen.charsPannel = chars.Rect;
        screen.slotTemplate = BuildSlotTemplate(assets);

        screen.keyboard = BuildKeyboard(panel, assets, screen);
        return screen;
    }

    /// <summary>
    /// The keyboard: three QWERTY rows (clear and backspace beside the last) and a row with back and accept. Letter
    /// keys are named by their lower-case letter and send the upper-case one. Without a screen to send to (the
    /// settings screen's preview) the keys are drawn but bound to nothing.
    /// </summary>
    public static Keyboard BuildKeyboard(SceneObject parent, GameAssets assets, UILogo? sendTo)
    {
        var root = Ui.Node(parent, "Keyboard", 0, 0, 1, DefaultKeyboardTop);
        Ui.Image(root, Color.black, raycast: true);
        var keyboard = root.AddComponent<Keyboard>();
        keyboard.takesPhysicalKeys = sendTo is not null;

        var line = Ui.Node(root, "Line", 0, 1, 1, 1);
        line.Rect.Pivot = new Vector2(0.5f, 1);
        line.Rect.SizeDelta = new Vector2(0, 3);
        keyboard.keyboardLine = Ui.Image(line, Color.white);

        // Four rows between small margins, each ten units wide.
        const float bottom = 0.03f, top = 0.95f;
        float rowHeight = (top - bottom) / 4;
        var letters = new List<Button>();
        var symbols = new List<Image>();
        for (int r = 0; r < 4; r++)
        {
            float y0 = top - rowHeight * (r + 1);
            var rowObject = Ui.Node(root, "Row" + (r + 1), 0.01f, y0, 0.99f, y0 + rowHeight);
            if (r == 3)
            {
                var back = Key(rowObject, "back", 0, 5, assets, sendTo is null ? null : sendTo.KeyBack);
                keyboard.keyBack = back.GetComponent<Image>();
                symbols.Add(Symbol(back, assets, "back"));
                var accept = Key(rowObject, "accept", 5, 10, assets, sendTo is null ? null : sendTo.KeyAcept);
                keyboard.keyAccept = accept.GetComponent<Image>();
                keyboard.acceptKey = accept.GetComponent<Button>();
                symbols.Add(Symbol(accept, assets, "accept"));
                continue;
            }
            string keys = KeyRows[r];
            float start = (10 - keys.Length) * 0.5f;
            for (int i = 0; i < keys.Length; i++)
            {
                string upper = char.ToUpperInvariant(keys[i]).ToString();
                var key = Key(rowObject, keys[i].ToString(), start + i, start + i + 1, assets, sendTo is null ? null : () => sendTo.Key(upper));
                var label = Ui.FitLabel(Ui.Node(key, "Label"), upper, 30, Color.white, bold: true);
                var button = key.GetComponent<Button>()!;
                button.tintedGraphics = [label];
                letters.Add(button);
            }
            if (r == 2)
            {
                var clear = Key(rowObject, "clear", 0, start, assets, sendTo is null ? null : sendTo.KeyClear);
                symbols.Add(Symbol(clear, assets, "clear"));
                var backspace = Key(rowObject, "backspace", start + keys.Length, 10, assets, sendTo is null ? null : sendTo.KeyBackspace);
                keyboard.keyBackspace = Symbol(backspace, assets, "backspace");
                keyboard.backspaceKey = backspace.GetComponent<Button>();
            }
        }
        keyboard.chButtons = [.. letters];
        keyboard.symbols = [.. symbols];
        return keyboard;
    }

    /// <summary>One key spanning units from..to of its row's ten, with a small gap around it.</summary>
    private static SceneObject Key(SceneObject row, string name, float from, float to, GameAssets assets, Action? onClick)
    {
        var key = Ui.Node(row, name, from / 10, 0, to / 10, 1);
        key.Rect.SizeDelta = new Vector2(-6, -8);
        var box = Ui.Image(key, Color.white, assets.Ui("rounded"), sliceBorder: 10, raycast: true);
        var button = key.AddComponent<Button>();
        button.targetGraphic = box;
        button.disabledTint = new Color(1, 1, 1, 0.25f);
        if (onClick is not null)
            button.onClick.AddListener(onClick);
        return key;
    }

    private static Image Symbol(SceneObject key, GameAssets assets, string picture)
    {
        var symbol = Ui.Sized(key, "Symbol", 0.5f, 0.5f, 30, 30);
        var image = Ui.Image(symbol, Color.white, assets.Ui(picture));
        image.preserveAspect = true;
        return image;
    }

    /// <summary>A tool card beside the logo: rounded background, symbol, price with a coin, and the lock over the symbol.</summary>
    private static ButtonTool BuildTool(SceneObject tools, GameAssets assets, int id, string name, string picture, bool left, bool top)
    {
        var card = Ui.Sized(tools, name, left ? 0 : 1, 0.5f, ToolWidth, ToolHeight);
        card.Rect.Pivot = new Vector2(left ? 0 : 1, top ? 0 : 1);
        card.Rect.AnchoredPosition = new Vector2(0, top ? 8 : -8);
        var tool = card.AddComponent<ButtonTool>();
        tool.toolId = id;
        tool.background = Ui.Image(card, Color.white, assets.Ui("rounded"), sliceBorder: 18);
        tool.button = Ui.Button(card, tool.OnClick);

        var iconObject = Ui.Sized(card, "Icon", 0.5f, 1, 46, 46);
        iconObject.Rect.AnchoredPosition = new Vector2(0, -38);
        tool.icon = Ui.Image(iconObject, Color.white, assets.Ui(picture));
        tool.icon.preserveAspect = true;

        var coinObject = Ui.Sized(card, "Coin", 0.5f, 0, 20, 20);
        coinObject.Rect.AnchoredPosition = new Vector2(-14, 22);
        tool.coin = Ui.Image(coinObject, Color.white, assets.Ui("coin"));
        tool.coin.preserveAspect = true;
        var priceObject = Ui.Sized(card, "Price", 0.5f, 0, 36, 26);
        priceObject.Rect.AnchoredPosition = new Vector2(16, 22);
        tool.text = Ui.FitLabel(priceObject, "0", 22, Color.white, TextAlign.MiddleLeft, bold: true);

        var lockObject = Ui.Sized(iconObject, "Lock", 0.5f, 0.5f, 34, 34);
        tool.looker = Ui.Image(lockObject, Color.white, assets.Ui("lock"));
        tool.looker.preserveAspect = true;
        tool.looker.Enabled = false;
        return tool;
    }

    /// <summary>One letter slot: a rounded box that shows the cursor, the character, and a button to move the cursor there.</summary>
    private static SceneObject BuildSlotTemplate(GameAssets assets)
    {
        var slot = new SceneObject("Slot");
        var editorChar = slot.AddComponent<EditorChar>();
        editorChar.background = Ui.Image(slot, Color.white, assets.Ui("rounded"), sliceBorder: 10);
        var button = Ui.Button(slot, editorChar.OnClick);
        button.hoverTint = new Color(0.9f, 0.9f, 0.9f, 1);
        var textObject = Ui.Node(slot, "Text");
        editorChar.TextField = Ui.FitLabel(textObject, "", 30, Color.black);
        editorChar.TextField.wrap = false;
        editorChar.text = EditorChar.Empty;
        return slot;
    }
}
