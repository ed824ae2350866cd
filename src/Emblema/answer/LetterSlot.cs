using System.Collections.Concurrent;

namespace Emblema.Answer;

/// <summary>
/// One letter slot of the answer: a box, a character, and two looks. A fixed slot (given or revealed) shows its
/// character in bold without a box and takes no taps; the cursor look is the box in its active colour.
/// </summary>
public sealed partial class LetterSlot : Component
{
    /// <summary>What an empty slot holds; the label shows it as blank.</summary>
    public const char Empty = '\n';

    public Label? TextField;
    public Image? Background;
    public int Id;

    /// <summary>The answer screen the slot belongs to; set on the template, so every slot copied from it has it.</summary>
    public AnswerScreen? Screen;
    public bool ShowsCursor;
    public bool IsDone;
    public char Content = Empty;
    public Color CursorActive;
    public Color Cursor;

    // One-character strings for the label, so typing allocates nothing after the first use of a character.
    private static readonly ConcurrentDictionary<char, string> Glyphs = new();

    public char Text
    {
        get => Content;
        set
        {
            Content = value;
            if (TextField is not null)
                TextField.Text = Glyph(value);
        }
    }

    public bool IsCursor
    {
        set
        {
            if (value == ShowsCursor)
                return;
            ShowsCursor = value;
            if (Background is not null)
                Background.Color = value ? CursorActive : Cursor;
        }
    }

    public void Setup(char c, bool isDone, int id)
    {
        this.Id = id;
        Text = isDone ? c : Empty;
        SetCharacterDone(isDone);
        if (isDone && GetComponent<Button>() is { } button)
            button.Enabled = false;
    }

    public void SetCharacterDone(bool done)
    {
        if (done == IsDone)
            return;
        if (Background is not null)
            Background.Enabled = !done;
        IsDone = done;
        if (TextField is not null)
            TextField.Bold = done;
    }

    public void SetColors(Color cursor, Color cursorActive, Color textColor)
    {
        this.Cursor = cursor;
        this.CursorActive = cursorActive;
        if (Background is not null)
            Background.Color = ShowsCursor ? cursorActive : cursor;
        if (TextField is not null)
            TextField.Color = textColor;
    }

    /// <summary>The solved look of this slot, one step of the success sweep.</summary>
    public void SetAnimation()
    {
        if (IsDone)
        {
            if (Background is not null)
                Background.Enabled = true;
        }
        else if (TextField is not null)
        {
            TextField.Bold = true;
        }
    }

    public void OnClick()
    {
        if (IsDone)
            return;
        Screen?.SetCursor(Id);
    }

    private static string Glyph(char c)
    {
        if (!Glyphs.TryGetValue(c, out var s))
        {
            s = c.ToString();
            Glyphs[c] = s;
        }
        return s;
    }
}
