using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Answer;

// The keyboard's keys and what a complete answer leads to.
public sealed partial class UILogo
{
    /// <summary>Set when a comparison sounded the error tone, so the keystroke that led to it adds no click.</summary>
    private bool errorSounded;

    /// <summary>Enters one character at the cursor and moves on.</summary>
    public void Key(string key)
    {
        if (logoData is not { isDone: false } data)
            return;
        // A key that is not one character is a fault of the keyboard, and with no cursor there is nowhere to type.
        if (key is not { Length: 1 } || cursor < 0)
            return;
        visualChars[cursor].text = key[0];
        errorSounded = false;
        // A click after the error tone would cut it off (one sound plays at a time): a wrong answer is heard.
        if (NextCursorPosition() && !data.isDone && !errorSounded)
            AudioManager.PlayKeyboardKey();
        if (data.isErrorCleaner)
        {
            data.isErrorCleaner = false;
            RefresherTool();
        }
    }

    public void KeyBackspace()
    {
        if (logoData is not { isDone: false } || cursor < 0)
            return;
        var slot = visualChars[cursor];
        if (slot.text != EditorChar.Empty)
        {
            slot.text = EditorChar.Empty;
            AudioManager.PlayKeyboardBackspace();
        }
        else if (PreviosCursorPosition())
        {
            AudioManager.PlayKeyboardBackspace();
            visualChars[cursor].text = EditorChar.Empty;
        }
        else
        {
            AudioManager.PlayKeyboardKey();
        }
    }

    public void KeyClear()
    {
        if (logoData is not { isDone: false })
            return;
        error = false;
        int before = cursor;
        CursorAtStart();
        if (cursor >= before)
        {
            AudioManager.PlayKeyboardKey();
        }
        else
        {
            AudioManager.PlayKeyboardClear();
            ClearChars();
        }
    }

    public void KeyBack()
    {
        GameManager.gameManager?.NavigateDown();
        AudioManager.PlayKeyboardCancel();
    }

    public void KeySpace()
    {
    }

    /// <summary>The cursor never stands past the last slot, so this only ever sounds the error tone.</summary>
    public void KeyAcept()
    {
        if (cursor == logoLenth && !error)
        {
            GameManager.gameManager?.NavigateDown();
            AudioManager.PlayKeyboardAccept();
        }
        else
        {
            AudioManager.PlayLogoError();
        }
    }

    /// <summary>Compares a complete answer, exactly and case-sensitively; an incomplete one is left alone.</summary>
    internal void ControlResult()
    {
        for (int i = 0; i < logoLenth; i++)
        {
            if (visualChars[i].text == EditorChar.Empty)
                return;
        }
        for (int i = 0; i < logoLenth; i++)
        {
            if (visualChars[i].text != logoName[i])
            {
                Error(true);
                return;
            }
        }
        Succes();
    }

    internal void Succes()
    {
        UIGlobal.isLarge = false;
        AudioManager.PlayLogoDone();
        GameManager.gameManager!.DoneLogo(currentLogoCategory, currentLogoId);
        if (cursor >= 0)
            visualChars[cursor].IsCursor = false;
        StartRoutine(SuccecAnimation());
    }

    internal void Error(bool toError)
    {
        error = toError;
        if (!toError)
            return;
        AudioManager.PlayLogoError();
        errorSounded = true;
        StartRoutine(ErrorAnimation());
    }
}
