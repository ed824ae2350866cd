using Emblema.Core;

namespace Emblema.Answer;

/// <summary>
/// Builds the answer screen: the logo area with the four hint tools beside it, the letter row (its slots made by
/// <see cref="LetterSlot.Build"/> for each logo), and the keyboard. The vertical bands are placed by <see cref="AnswerScreen.RefreshLayout"/>; the widths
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


    // Units (of a row's ten) the leave key takes at the left of the last row.
    private const float LeaveKeyWidth = 2.5f;

    public static AnswerScreen Build(SceneObject panel, GameAssets assets, GameSession session, SceneObject settingsPanel)
    {
        var area = Ui.Node(panel, "LogoArea", 0.5f, 0.48f, 0.5f, 0.8f);
        area.Rect.SizeDelta = new Vector2(LogoAreaWidth, 0);
        Ui.Image(area, Color.White, assets.Ui("rounded"), sliceBorder: 24);
        var iconObject = Ui.Node(area, "Icon");
        iconObject.Rect.SizeDelta = new Vector2(-40, -40);
        var icon = Ui.Image(iconObject, Color.White);
        icon.PreserveAspect = true;

        var tools = Ui.Node(area, "Tools");
        tools.Rect.SizeDelta = new Vector2(2 * (ToolGap + ToolWidth), 0);
        ToolButton[] toolRow =
        [
            BuildTool(tools, assets, HintTool.RevealEnds, "FirstAndLast", "tool_firstlast", left: true, top: true),
            BuildTool(tools, assets, HintTool.RevealAnswer, "Answer", "tool_answer", left: true, top: false),
            BuildTool(tools, assets, HintTool.RemoveMistakes, "ErrorHunter", "tool_errorhunter", left: false, top: true),
            BuildTool(tools, assets, HintTool.TrimKeyboard, "KeyboardKiller", "tool_keyboard", left: false, top: false),
        ];

        var chars = Ui.Node(panel, "Chars", 0, 0.38f, 1, 0.43f);
        // Full height, a margin at the sides: long answers shrink their slots instead of touching the edges.
        chars.Rect.SizeDelta = new Vector2(-16, 0);
        var row = chars.AddComponent<HorizontalLayout>();
        row.Spacing = 6;
        row.MaxChildWidth = 46;
        row.MaxHeightToWidth = 1.2f;
        // A long name of several words takes two lines at a space rather than a row of slivers; not in a ranked round,
        // whose verdict stands just above the row.
        AnswerScreen? screen = null;
        row.BreakAt = o => screen is { IsRanked: false } && o.GetComponent<LetterSlot>() is { IsDone: true, Content: ' ' };
        var rowShake = chars.AddComponent<Shake>();

        var keyboard = BuildKeyboard(panel, assets, session, settingsPanel);
        screen = panel.AddComponent(new AnswerScreen(session, slots => LetterSlot.Build(slots, assets), toolRow, icon, chars.Rect, rowShake, keyboard));
        return screen;
    }

    /// <summary>
    /// The keyboard: three QWERTY rows (clear and backspace beside the last) and a row with back and accept. Letter
    /// keys are named by their lower-case letter and send the upper-case one. The answer screen's keyboard, given the
    /// session and the settings' panel, takes the physical keys and the gamepad; the settings screen's preview (neither)
    /// only shows.
    /// </summary>
    public static Keyboard BuildKeyboard(SceneObject parent, GameAssets assets, GameSession? session, SceneObject? settingsPanel)
    {
        var root = Ui.Node(parent, "Keyboard", 0, 0, 1, DefaultKeyboardTop);
        Ui.Image(root, Color.Black, raycast: true);
        var keyboard = root.AddComponent(new Keyboard(session, settingsPanel));
        // With a gamepad the D-pad moves the focus over the keys, so a whole answer can be typed with it.
        if (keyboard.TakesPhysicalKeys)
            root.AddComponent<ArrowNavigation>().PadOnly = true;

        var line = Ui.Node(root, "Line", 0, 1, 1, 1);
        line.Rect.Pivot = new Vector2(0.5f, 1);
        line.Rect.SizeDelta = new Vector2(0, 3);
        keyboard.KeyboardLine = Ui.Image(line, Color.White);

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
                // Leaving throws away what was typed: a narrow key at the far left with the leave (log-out) symbol, in
                // the theme's leave colour, apart from the wide accept key.
                var back = Key(rowObject, "back", 0, LeaveKeyWidth, assets, keyboard.PressBack);
                keyboard.KeyBack = back.GetComponent<Image>();
                symbols.Add(Symbol(back, assets, "quit"));
                var accept = Key(rowObject, "accept", LeaveKeyWidth + 0.5f, 10, assets, keyboard.PressAccept);
                keyboard.KeyAccept = accept.GetComponent<Image>();
                keyboard.AcceptKey = accept.GetComponent<Button>();
                symbols.Add(Symbol(accept, assets, "accept"));
                continue;
            }
            string keys = AnswerKeys.Rows[r];
            float start = (10 - keys.Length) * 0.5f;
            for (int i = 0; i < keys.Length; i++)
            {
                string upper = char.ToUpperInvariant(keys[i]).ToString();
                var key = Key(rowObject, keys[i].ToString(), start + i, start + i + 1, assets, () => keyboard.PressLetter(upper));
                var label = Ui.FitLabel(Ui.Node(key, "Label"), upper, 30, Color.White, bold: true);
                var button = key.GetComponent<Button>()!;
                button.TintedGraphics = [label];
                letters.Add(button);
            }
            if (r == 2)
            {
                var clear = Key(rowObject, "clear", 0, start, assets, keyboard.PressClear);
                symbols.Add(Symbol(clear, assets, "clear"));
                var backspace = Key(rowObject, "backspace", start + keys.Length, 10, assets, keyboard.PressBackspace);
                keyboard.KeyBackspace = Symbol(backspace, assets, "backspace");
                keyboard.BackspaceKey = backspace.GetComponent<Button>();
            }
        }
        keyboard.LetterButtons = [.. letters];
        keyboard.Symbols = [.. symbols];
        return keyboard;
    }

    /// <summary>One key spanning units from..to of its row's ten, with a small gap around it.</summary>
    private static SceneObject Key(SceneObject row, string name, float from, float to, GameAssets assets, Action onClick)
    {
        var key = Ui.Node(row, name, from / 10, 0, to / 10, 1);
        key.Rect.SizeDelta = new Vector2(-6, -8);
        var box = Ui.Image(key, Color.White, assets.Ui("rounded"), sliceBorder: 10, raycast: true);
        var button = key.AddComponent<Button>();
        button.TargetGraphic = box;
        button.DisabledTint = new Color(1, 1, 1, 0.25f);
        button.OnClick.AddListener(onClick);
        return key;
    }

    private static Image Symbol(SceneObject key, GameAssets assets, string picture)
    {
        var symbol = Ui.Sized(key, "Symbol", 0.5f, 0.5f, 30, 30);
        var image = Ui.Image(symbol, Color.White, assets.Ui(picture));
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A tool card beside the logo: rounded background, symbol, price with a coin, and the lock on the symbol's corner.</summary>
    private static ToolButton BuildTool(SceneObject tools, GameAssets assets, HintTool id, string name, string picture, bool left, bool top)
    {
        var card = Ui.Sized(tools, name, left ? 0 : 1, 0.5f, ToolWidth, ToolHeight);
        card.Rect.Pivot = new Vector2(left ? 0 : 1, top ? 0 : 1);
        card.Rect.AnchoredPosition = new Vector2(0, top ? 8 : -8);
        var background = Ui.Image(card, Color.White, assets.Ui("rounded"), sliceBorder: 18);
        var button = Ui.Button(card);

        var iconObject = Ui.Sized(card, "Icon", 0.5f, 1, 46, 46);
        iconObject.Rect.AnchoredPosition = new Vector2(0, -38);
        var icon = Ui.Image(iconObject, Color.White, assets.Ui(picture));
        icon.PreserveAspect = true;

        var coinObject = Ui.Sized(card, "Coin", 0.5f, 0, 20, 20);
        coinObject.Rect.AnchoredPosition = new Vector2(-14, 22);
        var coin = Ui.Image(coinObject, Color.White, assets.Ui("coin"));
        coin.PreserveAspect = true;
        var priceObject = Ui.Sized(card, "Price", 0.5f, 0, 36, 26);
        priceObject.Rect.AnchoredPosition = new Vector2(16, 22);
        var price = Ui.FitLabel(priceObject, "0", 22, Color.White, TextAlign.MiddleLeft, bold: true);

        // On the symbol's corner, not over it: with every tool locked, four locks alone would not say which is which.
        var lockObject = Ui.Sized(iconObject, "Lock", 1, 1, 24, 24);
        lockObject.Rect.AnchoredPosition = new Vector2(4, -6);
        var locked = Ui.Image(lockObject, Color.White, assets.Ui("lock"));
        locked.PreserveAspect = true;
        locked.Enabled = false;

        var refusal = Ui.Node(card, "Refusal");
        Ui.Image(refusal, Color.Clear, raycast: true);
        var refusalButton = Ui.Button(refusal);
        refusal.SetActive(false);
        return card.AddComponent(new ToolButton(id, button, background, icon, price, locked, coin, refusalButton));
    }

}
