using Emblema.Core;

namespace Emblema.Answer;

// The four hint tools: prices from the answer's length, which are offered, and what each one does.
public sealed partial class AnswerScreen
{
    /// <summary>Uses tool 1 to 4; ignored on a solved logo and while a help page or the tutorial is open.</summary>
    public void ToolUse(int code)
    {
        if (LogoData is not { IsDone: false } || Session.HelpStatus != HelpStatus.None)
            return;
        switch (code)
        {
            case 1:
                ToolFirstAndLast();
                break;
            case 2:
                ToolAnswer();
                break;
            case 3:
                ToolErrorHunter();
                break;
            case 4:
                ToolKeyboardKiller();
                break;
        }
        RefresherTool();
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
    public void ToolPreview(bool isActive)
    {
        if (!isActive)
        {
            RefresherTool();
            return;
        }
        foreach (var tool in Tools)
        {
            tool?.Show(true);
            tool?.Available(100);
        }
    }

    public void RefresherTool()
    {
        int l = LogoLength;
        if (FirstAndLast is not null)
            FirstAndLast.Price = l < 5 ? 3 : l <= 6 ? 2 : 1;
        if (Answer is not null)
            Answer.Price = l / 3 + 7;
        if (ErrorCleaner is not null)
            ErrorCleaner.Price = 4;
        if (KeyboardCleaner is not null)
            KeyboardCleaner.Price = l <= 6 ? 6 : 5;
        if (LogoData is not { } data || data.IsDone)
        {
            foreach (var tool in Tools)
                tool?.Show(false);
            return;
        }
        int money = Session.Money;
        bool endsFixed = l > 0 && IsFixed(0) && IsFixed(l - 1);
        Offer(FirstAndLast, !data.IsLatinLetters && l >= 4 && !endsFixed, money);
        Offer(Answer, true, money);
        Offer(ErrorCleaner, !data.IsErrorCleaner, money);
        Offer(KeyboardCleaner, !data.IsKeyboard, money);
    }

    /// <summary>Leaves only the keys of the answer's characters usable, when the record says the tool was used.</summary>
    public void ApplyKeyKillerTool()
    {
        if (LogoData is not { IsKeyboard: true } || Keyboard is null)
            return;
        Keyboard.DisableAllChars();
        foreach (var c in LogoName)
            Keyboard.EnableChar(c);
    }

    private ButtonTool?[] Tools => [FirstAndLast, Answer, ErrorCleaner, KeyboardCleaner];

    private static void Offer(ButtonTool? tool, bool offered, int money)
    {
        if (tool is null)
            return;
        if (offered)
            tool.Available(money);
        else
            tool.Show(false);
    }

    private void Pay(ButtonTool? tool) => Session.Money -= tool?.Price ?? 0;

    private void ToolFirstAndLast()
    {
        Pay(FirstAndLast);
        var data = LogoData!;
        data.IsLatinLetters = true;
        data.SetSpecialCharsDone(LogoName);
        int last = LogoLength - 1;
        data.DoneChars![0] = true;
        data.DoneChars[last] = true;
        Reveal(0);
        Reveal(last);
        bool compared = false;
        if (Cursor == 0)
            // The advance compares when it runs past the end or lands on a filled slot.
            compared = !NextCursorPosition() || VisualChars[Cursor].Text != EditorChar.Empty;
        else if (Cursor == last)
            PreviousCursorPosition();
        if (!compared)
            ControlResult();
    }

    private void ToolAnswer()
    {
        Pay(Answer);
        for (int i = 0; i < LogoLength; i++)
            VisualChars[i].Text = LogoName[i];
        Success();
    }

    private void ToolErrorHunter()
    {
        Pay(ErrorCleaner);
        var data = LogoData!;
        data.IsErrorCleaner = true;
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
                slot.Text = EditorChar.Empty;
            }
        }
        CursorAtStart();
    }

    private void ToolKeyboardKiller()
    {
        Pay(KeyboardCleaner);
        LogoData!.IsKeyboard = true;
        ApplyKeyKillerTool();
    }

    private void Reveal(int i)
    {
        var slot = VisualChars[i];
        slot.Text = LogoName[i];
        slot.SetCharacterDone(true);
    }
}
