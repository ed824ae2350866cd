using System.Globalization;
using System.Text;

namespace Emblema.Core;

/// <summary>
/// The player's progress on one logo: solved, which of three hint tools were used, and which characters of the
/// answer are fixed (the done flags, one per character). Turned into a short record text for the progress store:
/// "1" solved, "0" untouched, or the three tool flags, "^" and the done flags as positive base-2 numbers: the first
/// holds the last 31 characters' flags (the last character its lowest digit), and for a longer answer each further
/// number, after another "^", the 31 characters before those. A reader that knows only the first number (an earlier
/// game) reads a longer record as the last 31 characters' flags; a record from before the further numbers, where the
/// first was the last 32 characters' flags in 32-bit two's complement (a negative number), still reads as that.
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
        var numbers = ReadFlags(s, charLength, log);
        if (numbers.Count == 0)
            return;
        if (Digits(numbers) > charLength)
            throw new FormatException($"logo record \"{s}\": {Digits(numbers)} done flags for an answer of {charLength} characters");
        DoneChars = Unpack(numbers, charLength);
    }

    /// <summary>
    /// The record a stored text describes for the answer now at its place. Records are stored by position, so after a
    /// level's logos are replaced a text may have been written for another answer. Flags too many for this answer are
    /// dropped; whatever the text says, this answer's pre-filled characters are fixed (there is no key for a space)
    /// and, when the first-and-last tool was bought, its first and last. The solved and tool flags carry over, so
    /// nothing the player earned or paid for is lost. For a record written for this answer nothing changes.
    /// </summary>
    /// <exception cref="FormatException">The text is not a logo record text.</exception>
    public static LogoData ForAnswer(string s, string answer, ILog? log = null)
    {
        var record = new LogoData();
        var numbers = record.ReadFlags(s, answer.Length, log);
        if (numbers.Count == 0)
            return record;
        bool fits = Digits(numbers) <= answer.Length;
        var flags = fits ? Unpack(numbers, answer.Length) : new bool[answer.Length];
        for (int i = 0; i < flags.Length; i++)
            flags[i] |= IsPrefilled(answer[i]);
        if (record.UsedRevealEnds && flags.Length > 0)
            flags[0] = flags[^1] = true;
        record.DoneChars = flags;
        if (!fits)
            log?.Info($"logo record \"{s}\" was written for a longer answer than {answer}; its revealed letters are made again");
        return record;
    }

    // Reads the solved and tool flags into this record; returns the done-flags numbers, none when there are no flags.
    // Only the first number can be too large for the answer (the callers decide what that means); a further number
    // is taken only where it fits, so text no game wrote there stays what it always was, not ours.
    private List<long> ReadFlags(string s, int charLength, ILog? log)
    {
        List<long> numbers = [];
        if (s == "1")
        {
            IsDone = true;
            return numbers;
        }
        if (s == "0")
            return numbers;

        int sep = s.IndexOf('^');
        if (sep < 0)
            throw new FormatException($"logo record \"{s}\" has no \"^\"");
        if (sep < 3)
            throw new FormatException($"logo record \"{s}\" has fewer than three flags");
        UsedRevealEnds = s[0] == '1';
        UsedRemoveMistakes = s[1] == '1';
        UsedTrimKeyboard = s[2] == '1';

        var parts = s[(sep + 1)..].Split('^');
        if (parts[0].Length == 0)
            return numbers;
        if (!RecordNumber.TryParse(parts[0], out int first))
        {
            log?.Error("x ." + parts[0] + ".");
            throw new FormatException($"logo record \"{s}\": \"{parts[0]}\" is not a 32-bit integer");
        }
        if (first < 0)
        {
            // Written before the further numbers for an answer of 32 or more: the last 32 characters' flags in two's
            // complement. For a shorter answer it never meant anything and is no flags, as it always was.
            if (charLength >= 32)
                numbers.Add((uint)first);
            return numbers;
        }
        numbers.Add(first);
        for (int k = 1; k < parts.Length; k++)
        {
            if (!RecordNumber.TryParse(parts[k], out int more) || more < 0)
                break;
            numbers.Add(more);
            if (more > 0 && Digits(numbers) > charLength)
            {
                numbers.RemoveAt(numbers.Count - 1);
                break;
            }
        }
        while (numbers.Count > 0 && numbers[^1] == 0)
            numbers.RemoveAt(numbers.Count - 1);
        return numbers;
    }

    // Characters covered by each number of a record (the first of an earlier record may cover 32).
    private const int FlagsPerNumber = 31;

    // How many characters from the end the flags reach: the highest set digit's place, plus one.
    private static int Digits(List<long> numbers)
    {
        int last = numbers.Count - 1;
        return last * FlagsPerNumber + (64 - (int)long.LeadingZeroCount(numbers[last]));
    }

    // The base-2 digits laid from the end: the last digit of the first number belongs to the last character.
    private static bool[] Unpack(List<long> numbers, int charLength)
    {
        var flags = new bool[charLength];
        for (int k = 0; k < numbers.Count; k++)
        {
            for (int bit = 0; bit < 64 && (numbers[k] >> bit) != 0; bit++)
            {
                if ((numbers[k] & (1L << bit)) != 0)
                    flags[charLength - 1 - (k * FlagsPerNumber + bit)] = true;
            }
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
        var text = new StringBuilder(string.Concat(UsedRevealEnds ? "1" : "0", UsedRemoveMistakes ? "1" : "0", UsedTrimKeyboard ? "1" : "0", "^"));
        var numbers = DoneFlagsNumbers();
        for (int k = 0; k < numbers.Length; k++)
        {
            if (k > 0)
                text.Append('^');
            text.Append(numbers[k].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// The done flags as positive base-2 numbers of 31 characters each, from the end of the answer; none when no flag
    /// is set, and none after the last that has one.
    /// </summary>
    private int[] DoneFlagsNumbers()
    {
        if (DoneChars is null)
            return [];
        int len = DoneChars.Length;
        int highest = -1;
        for (int i = 0; i < len; i++)
        {
            if (DoneChars[i])
            {
                highest = len - 1 - i;
                break;
            }
        }
        if (highest < 0)
            return [];
        var numbers = new int[highest / FlagsPerNumber + 1];
        for (int place = 0; place <= highest; place++)
        {
            if (DoneChars[len - 1 - place])
                numbers[place / FlagsPerNumber] |= 1 << (place % FlagsPerNumber);
        }
        return numbers;
    }
}
