using Emblema.Core;

namespace Emblema.Answer;

// The four hint tools: prices from the answer's length, which are offered, and what each one does.
public sealed partial class AnswerScreen
{
    /// <summary>Uses a tool; ignored on a solved logo and while a help page or the tutorial is open.</summary>
    public void UseTool(HintTool tool)
    {
        if (LogoData is not { IsDone: false } || Session.HelpStatus != HelpStatus.None)
            return;
        switch (tool)
        {
            case HintTool.RevealEnds:
                RevealEnds();
                break;
            case HintTool.RevealAnswer:
                RevealAnswer();
                break;
            case HintTool.RemoveMistakes:
                RemoveMistakes();
                break;
            case HintTool.TrimKeyboard:
                TrimKeyboard();
                break;
        }
        RefreshTools();
    }

    /// <summary>
    /// A tap on a tool the balance does not pay for: the counter shakes with the cancel sound and says how many coins
    /// are missing. Ignored where a usable tool would be (a solved logo, a help page or the tutorial open).
    /// </summary>
    public void ToolRefused(int price)
    {
        if (LogoData is not { IsDone: false } || Session.HelpStatus != HelpStatus.None)
            return;
        CoinsShort?.Invoke(Math.Max(1, price - Session.Money));
    }

    /// <summary>The tutorial shows every tool usable whatever the balance; false returns to the real state.</summary>
    public void PreviewTools(bool isActive)
    {
        if (!isActive)
        {
            RefreshTools();
            return;
        }
        foreach (var tool in Tools)
        {
            tool?.Show(true);
            tool?.Available(ToolPrices.PreviewBalance);
        }
    }

    public void RefreshTools()
    {
        int l = LogoLength;
        foreach (var tool in Tools)
        {
            if (tool is not null)
                tool.Price = ToolPrices.Of(tool.Tool, l);
        }
        if (LogoData is not { } data || data.IsDone)
        {
            foreach (var tool in Tools)
                tool?.Show(false);
            return;
        }
        int money = Session.Money;
        bool endsFixed = l > 0 && IsFixed(0) && IsFixed(l - 1);
        Offer(RevealEndsButton, !data.UsedRevealEnds && l >= 4 && !endsFixed, money);
        Offer(RevealAnswerButton, true, money);
        Offer(RemoveMistakesButton, !data.UsedRemoveMistakes, money);
        Offer(TrimKeyboardButton, !data.UsedTrimKeyboard, money);
    }

    /// <summary>Leaves only the keys of the answer's characters usable, when the record says the tool was used.</summary>
    public void ApplyTrimmedKeyboard()
    {
        if (LogoData is not { UsedTrimKeyboard: true } || Keyboard is null)
            return;
        Keyboard.DisableAllChars();
        foreach (var c in LogoName)
            Keyboard.EnableChar(c);
    }

    private ToolButton?[] Tools => [RevealEndsButton, RevealAnswerButton, RemoveMistakesButton, TrimKeyboardButton];

    /// <summary>
    /// A gamepad's Y: the focus goes to the first hint tool the player can use, and on along the four at each press;
    /// an arrow takes it back to the keyboard.
    /// </summary>
    private void FocusNextTool()
    {
        var tools = Tools;
        int at = Array.FindIndex(tools, t => t?.Button is { } b && Engine.Focus.Visible && ReferenceEquals(Engine.Focus.Current, b));
        for (int i = 1; i <= tools.Length; i++)
        {
            if (tools[(at + i + tools.Length) % tools.Length]?.Button is { } button && Engine.Focus.MoveTo(button))
                return;
        }
    }

    private static void Offer(ToolButton? tool, bool offered, int money)
    {
        if (tool is null)
            return;
        if (offered)
            tool.Available(money);
        else
            tool.Show(false);
    }

    private void Pay(ToolButton? tool) => Session.Money -= tool?.Price ?? 0;

    private void RevealEnds()
    {
        Pay(RevealEndsButton);
        var data = LogoData!;
        data.UsedRevealEnds = true;
        data.SetSpecialCharsDone(LogoName);
        int last = LogoLength - 1;
        data.DoneChars![0] = true;
        data.DoneChars[last] = true;
        Reveal(0);
        Reveal(last);
        bool compared = false;
        if (Cursor == 0)
            // The advance compares when it runs past the end or lands on a filled slot.
            compared = !NextCursorPosition() || VisualChars[Cursor].Text != LetterSlot.Empty;
        else if (Cursor == last)
            PreviousCursorPosition();
        if (!compared)
            ControlResult();
    }

    private void RevealAnswer()
    {
        Pay(RevealAnswerButton);
        for (int i = 0; i < LogoLength; i++)
            VisualChars[i].Text = LogoName[i];
        Success();
    }

    private void RemoveMistakes()
    {
        Pay(RemoveMistakesButton);
        var data = LogoData!;
        data.UsedRemoveMistakes = true;
        var done = data.DoneChars!;
        for (int i = 0; i < LogoLength; i++)
        {
            if (done[i])
                continue;
            var slot = VisualChars[i];
            if (slot.Text == LogoName[i])
            {
                done[i] = true;
                slot.SetCharacterDone(true);
            }
            else
            {
                slot.Text = LetterSlot.Empty;
            }
        }
        CursorAtStart();
    }

    private void TrimKeyboard()
    {
        Pay(TrimKeyboardButton);
        LogoData!.UsedTrimKeyboard = true;
        ApplyTrimmedKeyboard();
    }

    private void Reveal(int i)
    {
        var slot = VisualChars[i];
        slot.Text = LogoName[i];
        slot.SetCharacterDone(true);
    }
}
