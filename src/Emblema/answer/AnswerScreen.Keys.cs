using Emblema.Core;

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
        if (input.GetKeyDown(Platform.Interaction.Key.Tools))
            FocusNextTool();
        int before = Cursor;
        if (input.GetKeyDown(Platform.Interaction.Key.Left))
            Rules.MovePrevious();
        if (input.GetKeyDown(Platform.Interaction.Key.Right))
            Rules.MoveNext();
        if (input.GetKeyDown(Platform.Interaction.Key.Home))
            Rules.MoveToStart();
        if (input.GetKeyDown(Platform.Interaction.Key.End))
            Rules.MoveToEnd();
        if (Cursor != before)
            Session.Audio.PlayKeyboardKey();
    }

    /// <summary>Enters one character at the cursor and moves on.</summary>
    public void Key(string key)
    {
        if (LogoData is not { IsDone: false } data)
            return;
        // A key that is not one character is a fault of the keyboard, and with no cursor there is nowhere to type.
        if (key is not { Length: 1 } || Cursor < 0)
            return;
        errorSounded = false;
        // A click after the error tone would cut it off (one sound plays at a time): a wrong answer is heard.
        if (Rules.Type(key[0]) && !data.IsDone && !errorSounded)
            Session.Audio.PlayKeyboardKey();
        if (data.UsedRemoveMistakes)
        {
            data.UsedRemoveMistakes = false;
            RefreshTools();
        }
    }

    public void KeyBackspace()
    {
        if (LogoData is not { IsDone: false } || Cursor < 0)
            return;
        if (Rules.EraseAtCursor())
        {
            Session.Audio.PlayKeyboardBackspace();
        }
        else if (Rules.MovePrevious())
        {
            Session.Audio.PlayKeyboardBackspace();
            Rules.EraseAtCursor();
        }
        else
        {
            Session.Audio.PlayKeyboardKey();
        }
    }

    public void KeyClear()
    {
        if (LogoData is not { IsDone: false })
            return;
        ShowsError = false;
        int before = Cursor;
        Rules.MoveToStart();
        if (Cursor >= before)
        {
            Session.Audio.PlayKeyboardKey();
        }
        else
        {
            Session.Audio.PlayKeyboardClear();
            Rules.ClearOpen();
        }
    }

    public void KeyBack()
    {
        Session.Navigation.NavigateDown();
        Session.Audio.PlayKeyboardCancel();
    }

    /// <summary>The cursor never stands past the last slot, so this only ever sounds the error tone.</summary>
    public void KeyAccept()
    {
        if (Cursor == LogoLength && !ShowsError)
        {
            Session.Navigation.NavigateDown();
            Session.Audio.PlayKeyboardAccept();
        }
        else
        {
            Session.Audio.PlayLogoError();
        }
    }

    internal void Success()
    {
        WideCounter?.Invoke(false);
        Session.Audio.PlayLogoDone();
        Session.Progress.DoneLogo(Current);
        if (Cursor >= 0)
            VisualChars[Cursor].IsCursor = false;
        // The coin earned flies from the logo to the counter while the logo pulses.
        CoinEarned?.Invoke(Icon.Rect.World.Center);
        StartRoutine(SuccessAnimation());
    }

    internal void Error(bool toError)
    {
        ShowsError = toError;
        if (!toError)
            return;
        Session.Audio.PlayLogoError();
        errorSounded = true;
        StartRoutine(ErrorAnimation());
        RowShake.Play();
    }
}
