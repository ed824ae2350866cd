using Emblema.Core;

using System.Collections.Concurrent;

namespace Emblema.Answer;

/// <summary>
/// One letter slot of the answer: a box, a character, and two looks. A fixed slot (given or revealed) shows its
/// character in bold without a box and takes no taps; the cursor look is the box in its active colour.
/// </summary>
public sealed class LetterSlot : Component
{
    private readonly Button button;

    private LetterSlot(Image background, Label textField, Button button)
    {
        Background = background;
        TextField = textField;
        this.button = button;
        button.OnClick.AddListener(OnClick);
    }

    /// <summary>A tap on a slot the player types: its index, for the answer screen to move the cursor there.</summary>
    public event Action<int>? Picked;

    public Label TextField { get; }

    public Image Background { get; }

    public int Id { get; private set; }

    public bool ShowsCursor { get; private set; }

    public bool IsDone { get; private set; }

    public char Content { get; private set; } = AnswerRules.Empty;

    /// <summary>The box's colour while the cursor is on the slot.</summary>
    public Color CursorActive { get; private set; }

    /// <summary>The box's colour otherwise.</summary>
    public Color Cursor { get; private set; }

    // One-character strings for the label, so typing allocates nothing after the first use of a character.
    private static readonly ConcurrentDictionary<char, string> Glyphs = new();

    public char Text
    {
        get => Content;
        set
        {
            Content = value;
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
            Background.Color = value ? CursorActive : Cursor;
        }
    }

    public void Setup(char c, bool isDone, int id)
    {
        this.Id = id;
        Text = isDone ? c : AnswerRules.Empty;
        SetCharacterDone(isDone);
        if (isDone)
            button.Enabled = false;
    }

    public void SetCharacterDone(bool done)
    {
        if (done == IsDone)
            return;
        Background.Enabled = !done;
        IsDone = done;
        TextField.Bold = done;
    }

    public void SetColors(Color cursor, Color cursorActive, Color textColor)
    {
        Cursor = cursor;
        CursorActive = cursorActive;
        Background.Color = ShowsCursor ? cursorActive : cursor;
        TextField.Color = textColor;
    }

    /// <summary>The solved look of this slot, one step of the success sweep.</summary>
    public void SetAnimation()
    {
        if (IsDone)
            Background.Enabled = true;
        else
            TextField.Bold = true;
    }

    /// <summary>One letter slot under the row: a rounded box that shows the cursor, the character, and a button to move the cursor there.</summary>
    public static LetterSlot Build(SceneObject row, GameAssets assets)
    {
        // Made whole before it joins the row, so it wakes with all its parts.
        var slot = new SceneObject("Slot");
        var background = Ui.Image(slot, Color.White, assets.Ui("rounded"), sliceBorder: 10);
        var button = Ui.Button(slot);
        button.HoverTint = new Color(0.9f, 0.9f, 0.9f, 1);
        var text = Ui.FitLabel(Ui.Node(slot, "Text"), "", 30, Color.Black);
        text.Wrap = false;
        var letter = slot.AddComponent(new LetterSlot(background, text, button));
        letter.Text = AnswerRules.Empty;
        slot.SetParent(row);
        return letter;
    }

    public void OnClick()
    {
        if (!IsDone)
            Picked?.Invoke(Id);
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
