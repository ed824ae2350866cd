using Emblema.Core;

namespace Emblema.Answer;

/// <summary>
/// The rules of one answer: what each slot holds, which slots are fixed (pre-filled or revealed), where the cursor
/// stands, when a complete text is compared with the answer, and what each hint tool does and costs. It changes the
/// logo's record (done flags, tool marks) and tells the answer screen through its events, in the order things
/// happen, so the screen only has to show them.
/// </summary>
public sealed class AnswerRules
{
    /// <summary>What an empty slot holds; the slot shows it as blank.</summary>
    public const char Empty = '\n';

    private char[] letters = [];

    /// <summary>A slot's letter changed (its index).</summary>
    public event Action<int>? LetterChanged;

    /// <summary>A slot became fixed (its index): revealed or kept by a tool.</summary>
    public event Action<int>? LetterFixed;

    /// <summary>The cursor moved (from, to); from is −1 when there was none.</summary>
    public event Action<int, int>? CursorMoved;

    /// <summary>A complete text was compared with the answer: true when it matches (the answer tool's text always does).</summary>
    public event Action<bool>? Compared;

    /// <summary>The keyboard tool was used: only the answer's keys stay usable.</summary>
    public event Action? KeyboardTrimmed;

    /// <summary>The answer in upper case, as the slots show and compare it.</summary>
    public string Answer { get; private set; } = "";

    public LogoData? Record { get; private set; }

    public int Length => Answer.Length;

    /// <summary>The slot the next letter goes to; −1 before an answer is open and once it is solved.</summary>
    public int Cursor { get; private set; } = -1;

    public char Letter(int i) => letters[i];

    public bool IsFixed(int i) => Record?.DoneChars is { } done && i < done.Length && done[i];

    /// <summary>
    /// Takes a logo's answer and record: fixed slots hold their character, the others start empty. A record without
    /// done flags, or with flags for another length (written for a different answer), gets fresh ones. The
    /// error-hunter mark is cleared: the tool is offered again on every opening.
    /// </summary>
    public void Open(string answer, LogoData record)
    {
        Answer = answer;
        Record = record;
        Cursor = -1;
        if (record.DoneChars is null || record.DoneChars.Length != answer.Length)
            record.SetSpecialCharsDone(answer.ToCharArray());
        letters = new char[answer.Length];
        for (int i = 0; i < letters.Length; i++)
            letters[i] = record.IsDone || IsFixed(i) ? answer[i] : Empty;
        record.UsedRemoveMistakes = false;
    }

    /// <summary>Enters a letter at the cursor and advances; false when there was no open slot after it.</summary>
    public bool Type(char letter)
    {
        SetLetter(Cursor, letter);
        return Advance();
    }

    /// <summary>Empties the slot at the cursor; false when it was empty already.</summary>
    public bool EraseAtCursor()
    {
        if (letters[Cursor] == Empty)
            return false;
        SetLetter(Cursor, Empty);
        return true;
    }

    /// <summary>Empties every slot the player types.</summary>
    public void ClearOpen()
    {
        for (int i = 0; i < Length; i++)
        {
            if (!IsFixed(i))
                SetLetter(i, Empty);
        }
    }

    public void MoveTo(int slot)
    {
        if (slot == Cursor)
            return;
        int from = Cursor;
        Cursor = slot;
        CursorMoved?.Invoke(from, slot);
    }

    /// <summary>To the first open slot.</summary>
    public void MoveToStart()
    {
        for (int i = 0; i < Length; i++)
        {
            if (!IsFixed(i))
            {
                MoveTo(i);
                return;
            }
        }
    }

    /// <summary>To the last open slot.</summary>
    public void MoveToEnd()
    {
        for (int n = Length - 1; n >= 0; n--)
        {
            if (!IsFixed(n))
            {
                MoveTo(n);
                return;
            }
        }
    }

    /// <summary>To the next open slot after the cursor; it moves, it never compares.</summary>
    public bool MoveNext()
    {
        for (int n = Cursor + 1; n < Length; n++)
        {
            if (!IsFixed(n))
            {
                MoveTo(n);
                return true;
            }
        }
        return false;
    }

    /// <summary>To the open slot before the cursor; false when there is none.</summary>
    public bool MovePrevious()
    {
        for (int n = Cursor - 1; n >= 0; n--)
        {
            if (!IsFixed(n))
            {
                MoveTo(n);
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves to the next open slot; compares the answer when it runs past the end or lands on a filled slot.</summary>
    public bool Advance()
    {
        for (int n = Cursor + 1; n < Length; n++)
        {
            if (IsFixed(n))
                continue;
            MoveTo(n);
            if (letters[n] != Empty)
                Compare();
            return true;
        }
        Compare();
        return false;
    }

    /// <summary>Compares a complete text, exactly and case-sensitively; an incomplete one is left alone.</summary>
    public void Compare()
    {
        for (int i = 0; i < Length; i++)
        {
            if (letters[i] == Empty)
                return;
        }
        Compared?.Invoke(letters.AsSpan().SequenceEqual(Answer));
    }

    /// <summary>The price of a tool for this answer, in coins.</summary>
    public int Price(HintTool tool) => PriceOf(tool, Length);

    /// <summary>What a tool costs for an answer of a given length (pre-filled characters counted).</summary>
    public static int PriceOf(HintTool tool, int length) => tool switch
    {
        HintTool.RevealEnds => length < 5 ? 3 : length <= 6 ? 2 : 1,
        HintTool.RevealAnswer => length / 3 + 7,
        HintTool.RemoveMistakes => 4,
        HintTool.TrimKeyboard => length <= 6 ? 6 : 5,
        _ => throw new ArgumentOutOfRangeException(nameof(tool), tool, "no such hint tool"),
    };

    /// <summary>Whether a tool is offered: each once per logo, the first-and-last one only where it would reveal something.</summary>
    public bool IsOffered(HintTool tool)
    {
        if (Record is not { IsDone: false } record)
            return false;
        return tool switch
        {
            HintTool.RevealEnds => !record.UsedRevealEnds && Length >= 4 && !(IsFixed(0) && IsFixed(Length - 1)),
            HintTool.RemoveMistakes => !record.UsedRemoveMistakes,
            HintTool.TrimKeyboard => !record.UsedTrimKeyboard,
            _ => true,
        };
    }

    /// <summary>Applies a tool to the open answer; the price is paid by the caller.</summary>
    public void Use(HintTool tool)
    {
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
    }

    /// <summary>Fixes the first and the last character; the cursor steps off them and the answer is compared once.</summary>
    public void RevealEnds()
    {
        var record = Record!;
        record.UsedRevealEnds = true;
        record.SetSpecialCharsDone(Answer);
        int last = Length - 1;
        record.DoneChars![0] = true;
        record.DoneChars[last] = true;
        Reveal(0);
        Reveal(last);
        bool compared = false;
        if (Cursor == 0)
            // The advance compares when it runs past the end or lands on a filled slot.
            compared = !Advance() || letters[Cursor] != Empty;
        else if (Cursor == last)
            MovePrevious();
        if (!compared)
            Compare();
    }

    /// <summary>Every slot takes its character of the answer, which solves it; nothing becomes fixed.</summary>
    public void RevealAnswer()
    {
        for (int i = 0; i < Length; i++)
            SetLetter(i, Answer[i]);
        Compared?.Invoke(true);
    }

    /// <summary>Fixes every correctly typed character, erases the wrong ones, and puts the cursor on the first open slot.</summary>
    public void RemoveMistakes()
    {
        var record = Record!;
        record.UsedRemoveMistakes = true;
        var done = record.DoneChars!;
        for (int i = 0; i < Length; i++)
        {
            if (done[i])
                continue;
            if (letters[i] == Answer[i])
            {
                done[i] = true;
                LetterFixed?.Invoke(i);
            }
            else
            {
                SetLetter(i, Empty);
            }
        }
        MoveToStart();
    }

    /// <summary>Marks the keyboard tool used; only the answer's keys stay usable from now on.</summary>
    public void TrimKeyboard()
    {
        Record!.UsedTrimKeyboard = true;
        KeyboardTrimmed?.Invoke();
    }

    /// <summary>The record has the keyboard tool's mark and the logo is unsolved.</summary>
    public bool IsKeyboardTrimmed => Record is { IsDone: false, UsedTrimKeyboard: true };

    private void Reveal(int i)
    {
        SetLetter(i, Answer[i]);
        LetterFixed?.Invoke(i);
    }

    private void SetLetter(int i, char letter)
    {
        letters[i] = letter;
        LetterChanged?.Invoke(i);
    }
}
