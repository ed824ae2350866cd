/*
 * Offers, charges for and carries out the hint tools on the open logo. RefresherTool sets the
 * prices and decides which buttons show, using the balance and the flags in logoData. A tap
 * arrives at ToolUse, which runs one tool and then refreshes the buttons. Each tool pays first,
 * then changes the slots or keys and sets its flags in the progress record, so the slots and
 * doneChars have to be kept in step.
 */
using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Answer;

// The four hint tools: prices from the answer's length, which are offered, and what each one does.
public sealed partial class UILogo
{
    /// <summary>Uses tool 1 to 4; ignored on a solved logo and while a help page or the tutorial is open.</summary>
    public void ToolUse(int code)
    {
        // The tool methods dereference logoData without a check of their own and rely on this one.
        if (logoData is not { isDone: false } || UIHelp.status != UIHelp.Status.none)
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
            // The dearest tool costs l / 3 + 7, so a balance of 100 covers answers of up to 281
            // characters.
            tool?.Avarieble(100);
        }
    }

    public void RefresherTool()
    {
        int l = logoLenth;
        if (firstAndLast is not null)
            firstAndLast.Price = l < 5 ? 3 : l <= 6 ? 2 : 1;
        // Integer division: 8 characters give 2 + 7 = 9.
        if (answer is not null)
            answer.Price = l / 3 + 7;
        if (errorCleaner is not null)
            errorCleaner.Price = 4;
        if (keyboardCleaner is not null)
            keyboardCleaner.Price = l <= 6 ? 6 : 5;
        if (logoData is not { } data || data.isDone)
        {
            foreach (var tool in Tools)
                tool?.Show(false);
            return;
        }
        int money = GameManager.Money;
        bool endsFixed = l > 0 && IsFixed(0) && IsFixed(l - 1);
        // Hidden once used on this logo, for answers under four characters, or when both ends are
        // already fixed, as the error hunter can leave them.
        Offer(firstAndLast, !data.isAZ && l >= 4 && !endsFixed, money);
        Offer(answer, true, money);
        // Hidden from its use until the next typed key, where Key clears the flag and refreshes.
        Offer(errorCleaner, !data.isErrorCleaner, money);
        Offer(keyboardCleaner, !data.isKeyboard, money);
    }

    /// <summary>Leaves only the keys of the answer's characters usable, when the record says the tool was used.</summary>
    public void ApplyKeyKillerTool()
    {
        if (logoData is not { isKeyboard: true } || keyboard is null)
            return;
        // Keys are shared by all logos, so the usable set is rebuilt from nothing; repeated
        // characters do no harm.
        keyboard.DisableAllChars();
        foreach (var c in logoName)
            keyboard.EnableChar(c);
    }

    private ButtonTool?[] Tools => [firstAndLast, answer, errorCleaner, keyboardCleaner];

    private static void Offer(ButtonTool? tool, bool offered, int money)
    {
        if (tool is null)
            return;
        if (offered)
            tool.Avarieble(money);
        else
            tool.Show(false);
    }

    private static void Pay(ButtonTool? tool) => GameManager.Money -= tool?.Price ?? 0;

    private void ToolFirstAndLast()
    {
        Pay(firstAndLast);
        var data = logoData!;
        data.isAZ = true;
        data.SetSpecialCharsDone(logoName);
        int last = logoLenth - 1;
        // Both ends must be flagged and revealed before the cursor moves, because the move skips
        // fixed slots and may compare the answer.
        data.doneChars![0] = true;
        data.doneChars[last] = true;
        Reveal(0);
        Reveal(last);
        bool compared = false;
        if (cursor == 0)
            // The advance compares when it runs past the end or lands on a filled slot.
            compared = !NextCursorPosition() || visualChars[cursor].text != EditorChar.Empty;
        else if (cursor == last)
            PreviosCursorPosition();
        // Stepping back, or a cursor elsewhere, compares nothing, yet the revealed ends may have
        // completed the answer. Comparing twice would repeat the sound and animation.
        if (!compared)
            ControlResult();
    }

    private void ToolAnswer()
    {
        Pay(answer);
        for (int i = 0; i < logoLenth; i++)
            visualChars[i].text = logoName[i];
        Succes();
    }

    private void ToolErrorHunter()
    {
        Pay(errorCleaner);
        var data = logoData!;
        data.isErrorCleaner = true;
        var done = data.doneChars!;
        for (int i = 0; i < logoLenth; i++)
        {
            if (done[i])
                continue;
            var slot = visualChars[i];
            if (slot.text == logoName[i])
            {
                done[i] = true;
                slot.SetCharacterDone(true);
            }
            else
            {
                slot.text = EditorChar.Empty;
            }
        }
        CursorAtStart();
    }

    private void ToolKeyboardKiller()
    {
        Pay(keyboardCleaner);
        // Must be set first: ApplyKeyKillerTool does nothing without it.
        logoData!.isKeyboard = true;
        ApplyKeyKillerTool();
    }

    /// <summary>
    /// Changes only the slot; the caller sets the matching doneChars flag, which cursor movement
    /// reads.
    /// </summary>
    private void Reveal(int i)
    {
        var slot = visualChars[i];
        slot.text = logoName[i];
        slot.SetCharacterDone(true);
    }
}
