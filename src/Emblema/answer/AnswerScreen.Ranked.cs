using Emblema.Core;

namespace Emblema.Answer;

// A ranked logo on the same screen: the same slots, keys and typing, no hint tools, and the server judges. The
// answer is not known here: the slots hold only the characters the server fills in, and a complete text goes out.
public sealed partial class AnswerScreen
{
    /// <summary>Stands for a letter the game does not know; never typed (no key has it) and never shown.</summary>
    private const char UnknownLetter = '\u0000';

    // The silhouette's colour, as the levels' hidden pictures are drawn: the ranked picture is white, tinted here.
    private static readonly Color HiddenOnDark = new(0x8F / 255f, 0x98 / 255f, 0xAB / 255f);
    private static readonly Color HiddenOnLight = new(0x6B / 255f, 0x72 / 255f, 0x80 / 255f);

    /// <summary>True while a ranked logo is open (set by <see cref="OpenRanked"/>, cleared by <see cref="DrawIcon"/>).</summary>
    public bool IsRanked { get; private set; }

    /// <summary>Every open slot of the ranked logo is filled: the text as typed, fixed characters included.</summary>
    public event Action<string>? RankedAnswerTyped;

    /// <summary>Opens a ranked logo: its picture, one slot per character, the fixed ones filled in.</summary>
    public void OpenRanked(Picture picture, RankedLogo logo)
    {
        IsRanked = true;
        StopAllRoutines();
        RowShake.Stop();
        SetIconScale(1);
        var chars = new char[logo.Length];
        var done = new bool[logo.Length];
        Array.Fill(chars, UnknownLetter);
        foreach (var (index, character) in logo.Fixed)
        {
            chars[index] = char.ToUpperInvariant(character);
            done[index] = true;
        }
        Logo = null;
        Current = new LogoRef(LevelIndex.Ranked, logo.Position);
        ShowsError = false;
        // A record of its own, never stored: the ranked logos are no level's.
        SetupChars(new string(chars), new LogoData { DoneChars = done });
        Icon.Picture = picture;
        Icon.Color = Session.Settings.Skin.IsDark ? HiddenOnDark : HiddenOnLight;
        Keyboard.EnableChar();
        RefreshTools();
        WideCounter?.Invoke(false);
    }

    /// <summary>The server's judgement: the correct name in the slots, with the solved pulse or the error flash.</summary>
    public void ShowRankedJudgement(bool correct, string answer)
    {
        if (!IsRanked || LogoData is null)
            return;
        LogoData.IsDone = true;
        if (Cursor >= 0 && Cursor < VisualChars.Length)
            VisualChars[Cursor].IsCursor = false;
        string upper = answer.ToUpperInvariant();
        if (upper.Length == LogoLength)
        {
            for (int i = 0; i < LogoLength; i++)
                VisualChars[i].Text = upper[i];
        }
        if (correct)
        {
            Session.Audio.PlayLogoDone();
            StartRoutine(SuccessAnimation());
        }
        else
        {
            Session.Audio.PlayLogoError();
            StartRoutine(ErrorAnimation());
            RowShake.Play();
        }
    }

    /// <summary>Typing stops while the answer is with the server.</summary>
    public void HoldRanked()
    {
        if (LogoData is not null)
            LogoData.IsDone = true;
    }

    /// <summary>What the slots hold now, an empty slot as a space.</summary>
    public string TypedText()
    {
        var text = new char[LogoLength];
        for (int i = 0; i < LogoLength; i++)
            text[i] = Rules.Letter(i) == AnswerRules.Empty ? ' ' : Rules.Letter(i);
        return new string(text);
    }

    // A complete text of a ranked logo is not compared here: it goes to the server.
    private void SendRankedAnswer()
    {
        HoldRanked();
        RankedAnswerTyped?.Invoke(TypedText());
    }
}
