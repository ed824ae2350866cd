using System.Globalization;

namespace Emblema.Core;

/// <summary>
/// The player's progress on one logo: solved, which of three hint tools were used, and which characters of the
/// answer are fixed (the done flags, one per character). Turned into a short record text for the progress store:
/// "1" solved, "0" untouched, or the three tool flags, "^" and the done flags as a positive base-2 number.
/// </summary>
public sealed class LogoData
{
    public bool IsDone;
    public bool UsedRevealEnds;
    public bool UsedRemoveMistakes;
    public bool UsedTrimKeyboard;
    public bool[]? DoneChars;

    public LogoData()
    {
    }

    public LogoData(bool isDone) => this.IsDone = isDone;

    /// <summary>The record a record text describes, for an answer of <paramref name="charLength"/> characters; a number that is not one goes to <paramref name="log"/> first.</summary>
    /// <exception cref="FormatException">The text is not a logo record text, or its done flags do not fit the answer.</exception>
    public LogoData(string s, int charLength, ILog? log = null)
    {
        int n = ReadFlags(s, log);
        if (n <= 0)
            return;
        if (Digits(n) > charLength)
            throw new FormatException($"logo record \"{s}\": {Digits(n)} done flags for an answer of {charLength} characters");
        DoneChars = Unpack(n, charLength);
    }

    /// <summary>
    /// The record a stored text describes for the answer now at its place. Records are stored by position, so after a
    /// level's logos are replaced a text may have been written for another, longer answer: its done flags do not fit,
    /// and are made again for this answer (its pre-filled characters, and its first and last when that tool was
    /// bought). The solved and tool flags carry over, so nothing the player earned or paid for is lost.
    /// </summary>
    /// <exception cref="FormatException">The text is not a logo record text.</exception>
    public static LogoData ForAnswer(string s, string answer, ILog? log = null)
    {
        var record = new LogoData();
        int n = record.ReadFlags(s, log);
        if (n <= 0)
            return record;
        if (Digits(n) <= answer.Length)
        {
            record.DoneChars = Unpack(n, answer.Length);
            return record;
        }
        record.SetSpecialCharsDone(answer.ToCharArray());
        if (record.UsedRevealEnds && answer.Length > 0)
        {
            record.DoneChars![0] = true;
            record.DoneChars[^1] = true;
        }
        log?.Info($"logo record \"{s}\" was written for a longer answer than {answer}; its revealed letters are made again");
        return record;
    }

    // Reads the solved and tool flags into this record; returns the done-flags number, 0 when there is none.
    private int ReadFlags(string s, ILog? log)
    {
        if (s == "1")
        {
            IsDone = true;
            return 0;
        }
        if (s == "0")
            return 0;

        int sep = s.IndexOf('^');
        if (sep < 0)
            throw new FormatException($"logo record \"{s}\" has no \"^\"");
        if (sep < 3)
            throw new FormatException($"logo record \"{s}\" has fewer than three flags");
        UsedRevealEnds = s[0] == '1';
        UsedRemoveMistakes = s[1] == '1';
        UsedTrimKeyboard = s[2] == '1';

        // Only the first part after the separator is the number; anything after a second "^" is not ours.
        int end = s.IndexOf('^', sep + 1);
        var number = end < 0 ? s[(sep + 1)..] : s[(sep + 1)..end];
        if (number.Length == 0)
            return 0;
        if (!RecordNumber.TryParse(number, out int n))
        {
            log?.Error("x ." + number + ".");
            throw new FormatException($"logo record \"{s}\": \"{number}\" is not a 32-bit integer");
        }
        return n;
    }

    private static int Digits(int n) => 32 - int.LeadingZeroCount(n);

    // The base-2 digits of a positive number laid from the end: the last digit belongs to the last character.
    private static bool[] Unpack(int n, int charLength)
    {
        var flags = new bool[charLength];
        for (int bit = 0; bit < Digits(n); bit++)
        {
            if ((n & (1 << bit)) != 0)
                flags[charLength - 1 - bit] = true;
        }
        return flags;
    }

    /// <summary>Characters the player never types: the space, "&amp;", "-" and every Unicode number.</summary>
    public static bool IsPrefilled(char c) => c is ' ' or '&' or '-' || char.IsNumber(c);

    /// <summary>Fixes the pre-filled characters of an answer, unless the record already has done flags.</summary>
    public void SetSpecialCharsDone(string l)
    {
        if (DoneChars is null)
            SetSpecialCharsDone(l.ToCharArray());
    }

    /// <summary>New done flags for these characters: exactly the pre-filled ones fixed. Replaces any existing flags.</summary>
    public void SetSpecialCharsDone(char[] c)
    {
        var flags = new bool[c.Length];
        for (int i = 0; i < c.Length; i++)
            flags[i] = IsPrefilled(c[i]);
        DoneChars = flags;
    }

    public void Done()
    {
        IsDone = true;
        UsedRevealEnds = UsedRemoveMistakes = UsedTrimKeyboard = false;
        DoneChars = null;
    }

    public void Reset()
    {
        IsDone = UsedRevealEnds = UsedRemoveMistakes = UsedTrimKeyboard = false;
        DoneChars = null;
    }

    private bool HasDoneFlags()
    {
        if (DoneChars is null)
            return false;
        foreach (var d in DoneChars)
        {
            if (d)
                return true;
        }
        return false;
    }

    public override string ToString()
    {
        if (IsDone)
            return "1";
        if (!UsedRevealEnds && !UsedRemoveMistakes && !UsedTrimKeyboard && !HasDoneFlags())
            return "0";
        var text = string.Concat(UsedRevealEnds ? "1" : "0", UsedRemoveMistakes ? "1" : "0", UsedTrimKeyboard ? "1" : "0", "^");
        int n = DoneFlagsNumber();
        return n >= 1 ? text + n.ToString(CultureInfo.InvariantCulture) : text;
    }

    /// <summary>
    /// The done flags as a base-2 number in 32-bit two's complement, first character most significant; 0 when there
    /// are none. A fixed character ahead of the last 32 does not fit: then 0, so the number is left out and the save
    /// still succeeds (the answer screen fixes the pre-filled characters again on the next opening).
    /// </summary>
    private int DoneFlagsNumber()
    {
        if (DoneChars is null)
            return 0;
        int len = DoneChars.Length;
        for (int i = 0; i < len - 32; i++)
        {
            if (DoneChars[i])
                return 0;
        }
        uint n = 0;
        for (int i = Math.Max(0, len - 32); i < len; i++)
            n = (n << 1) | (DoneChars[i] ? 1u : 0u);
        return unchecked((int)n);
    }
}
