using Emblema.Menus;

namespace Emblema.Answer;

/// <summary>
/// One letter slot of the answer: a box, a character, and two looks. A fixed slot (given or revealed) shows its
/// character in bold without a box and takes no taps; the cursor look is the box in its active colour.
/// </summary>
public sealed class EditorChar : Component
{
    /// <summary>What an empty slot holds; the label shows it as blank.</summary>
    public const char Empty = '\n';

    public Label? TextField;
    public Image? background;
    public int id;
    public bool isCursor;
    public bool isDone;
    public char content = Empty;
    public Color cursorActive;
    public Color cursor;

    // One-character strings for the label, so typing allocates nothing after the first use of a character.
    private static readonly Dictionary<char, string> Glyphs = [];

    public char text
    {
        get => content;
        set
        {
            content = value;
            if (TextField is not null)
                TextField.Text = Glyph(value);
        }
    }

    public bool IsCursor
    {
        set
        {
            if (value == isCursor)
                return;
            isCursor = value;
            if (background is not null)
                background.color = value ? cursorActive : cursor;
        }
    }

    public void Setup(char c, bool isDone, int id)
    {
        this.id = id;
        text = isDone ? c : Empty;
        SetCharacterDone(isDone);
        if (isDone && GetComponent<Button>() is { } button)
            button.Enabled = false;
    }

    public void SetCharacterDone(bool done)
    {
        if (done == isDone)
            return;
        if (background is not null)
            background.Enabled = !done;
        isDone = done;
        if (TextField is not null)
            TextField.bold = done;
    }

    public void SetColors(Color cursor, Color cursorActive, Color textColor)
    {
        this.cursor = cursor;
        this.cursorActive = cursorActive;
        if (background is not null)
            background.color = isCursor ? cursorActive : cursor;
        if (TextField is not null)
            TextField.color = textColor;
    }

    /// <summary>The solved look of this slot, one step of the success sweep.</summary>
    public void SetAnimation()
    {
        if (isDone)
        {
            if (background is not null)
                background.Enabled = true;
        }
        else if (TextField is not null)
        {
            TextField.bold = true;
        }
    }

    public void OnClick()
    {
        if (isDone)
            return;
        UIManager.pannelLogo.SetCursor(id);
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
