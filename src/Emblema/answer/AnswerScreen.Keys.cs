using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Answer;

// The keyboard's keys and what a complete answer leads to.
public sealed partial class AnswerScreen
{
    /// <summary>Set when a comparison sounded the error tone, so the keystroke that led to it adds no click.</summary>
    private bool errorSounded;

    /// <summary>
    /// The physical arrow keys move the cursor between open slots (Home and End: the first and the last), while the
    /// answer screen is the player's screen and the logo is unsolved. Moving never compares the answer.
    /// </summary>
    public override void Update()
    {
        if (LogoData is not { IsDone: false } || Cursor < 0 || !Keyboard.AcceptsPhysicalKeys())
            return;
        var input = Engine.Input;
        int before = Cursor;
        if (input.GetKeyDown(Platform.Key.Left))
            PreviousCursorPosition();
        if (input.GetKeyDown(Platform.Key.Right))
            CursorToNextOpen();
        if (input.GetKeyDown(Platform.Key.Home))
            CursorAtStart();
        if (input.GetKeyDown(Platform.Key.End))
            CursorAtEnd();
        if (Cursor != before)
            AudioManager.PlayKeyboardKey();
    }

    /// <summary>Enters one character at the cursor and moves on.</summary>
    public void Key(string key)
    {
        if (LogoData is not { IsDone: false } data)
            return;
        // A key that is not one character is a fault of the keyboard, and with no cursor there is nowhere to type.
        if (key is not { Length: 1 } || Cursor < 0)
            return;
        VisualChars[Cursor].Text = key[0];
        errorSounded = false;
        // A click after the error tone would cut it off (one sound plays at a time): a wrong answer is heard.
        if (NextCursorPosition() && !data.IsDone && !errorSounded)
            AudioManager.PlayKeyboardKey();
        if (data.IsErrorCleaner)
        {
            data.IsErrorCleaner = false;
            RefresherTool();
        }
    }

    public void KeyBackspace()
    {
        if (LogoData is not { IsDone: false } || Cursor < 0)
            return;
        var slot = VisualChars[Cursor];
        if (slot.Text != EditorChar.Empty)
        {
            slot.Text = EditorChar.Empty;
            AudioManager.PlayKeyboardBackspace();
        }
        else if (PreviousCursorPosition())
        {
            AudioManager.PlayKeyboardBackspace();
            VisualChars[Cursor].Text = EditorChar.Empty;
        }
        else
        {
            AudioManager.PlayKeyboardKey();
        }
    }

    public void KeyClear()
    {
        if (LogoData is not { IsDone: false })
            return;
        ShowsError = false;
        int before = Cursor;
        CursorAtStart();
        if (Cursor >= before)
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
        GameManager.Instance?.NavigateDown();
        AudioManager.PlayKeyboardCancel();
    }

    public void KeySpace()
    {
    }

    /// <summary>The cursor never stands past the last slot, so this only ever sounds the error tone.</summary>
    public void KeyAccept()
    {
        if (Cursor == LogoLength && !ShowsError)
        {
            GameManager.Instance?.NavigateDown();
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
        for (int i = 0; i < LogoLength; i++)
        {
            if (VisualChars[i].Text == EditorChar.Empty)
                return;
        }
        for (int i = 0; i < LogoLength; i++)
        {
            if (VisualChars[i].Text != LogoName[i])
            {
                Error(true);
                return;
            }
        }
        Success();
    }

    internal void Success()
    {
        TopBar.IsLarge = false;
        AudioManager.PlayLogoDone();
        GameManager.Instance!.DoneLogo(CurrentLogoCategory, CurrentLogoId);
        if (Cursor >= 0)
            VisualChars[Cursor].IsCursor = false;
        // The coin earned flies from the logo to the counter while the logo pulses.
        if (Icon is not null)
            Screens.Coins?.FlyFrom(Icon.Rect.World.Center);
        StartRoutine(SuccessAnimation());
    }

    internal void Error(bool toError)
    {
        ShowsError = toError;
        if (!toError)
            return;
        AudioManager.PlayLogoError();
        errorSounded = true;
        StartRoutine(ErrorAnimation());
        RowShake?.Play();
    }
}
