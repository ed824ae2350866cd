namespace Emblema.Answer;

/// <summary>One letter slot of the answer: a box, a character, and the cursor and fixed looks.</summary>
public sealed class EditorChar : Component
{
    public const char Empty = '\n';

    public Label? TextField;
    public Image? background;
    public int id;
    public bool isCursor;
    public bool isDone;
    public char content = Empty;
    public Color cursorActive;
    public Color cursor;

    public char text
    {
        get => content;
        set => content = value;
    }

    public bool IsCursor
    {
        set => isCursor = value;
    }

    public void Setup(char c, bool done, int slotId)
    {
        id = slotId;
        text = done ? c : Empty;
        isDone = done;
    }

    public void SetCharacterDone(bool done) => isDone = done;

    public void SetColors(Color cursorColor, Color cursorActiveColor, Color textColor)
    {
        cursor = cursorColor;
        cursorActive = cursorActiveColor;
        _ = textColor;
    }

    public void SetAnimation()
    {
    }

    public void OnClick()
    {
    }
}
