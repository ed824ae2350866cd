namespace Emblema.Core;

/// <summary>
/// The letters of the on-screen keyboard, and the rule every answer must meet: each of its characters (upper case)
/// has a key or is pre-filled, and at least one is left for the player to type. An answer that breaks it could only
/// be bought, or never finished.
/// </summary>
public static class AnswerKeys
{
    /// <summary>The keyboard's letter rows, top to bottom.</summary>
    public static readonly string[] Rows = ["qwertyuiop", "asdfghjkl", "zxcvbnm"];

    /// <summary>Why the answer cannot be typed, or "" when it can.</summary>
    public static string Problem(string answer)
    {
        string upper = answer.ToUpperInvariant();
        bool open = false;
        for (int i = 0; i < upper.Length; i++)
        {
            char c = upper[i];
            if (LogoData.IsPrefilled(c))
                continue;
            if (!HasKey(c))
                return $"\"{Printable(upper, i)}\" has no key";
            open = true;
        }
        return open ? "" : "every character is filled in already, so there is nothing to type";
    }

    private static bool HasKey(char upper)
    {
        foreach (var row in Rows)
        {
            foreach (char k in row)
            {
                if (char.ToUpperInvariant(k) == upper)
                    return true;
            }
        }
        return false;
    }

    // A surrogate pair is one character to the reader of a log line; a control character is shown by its code.
    private static string Printable(string s, int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return s.Substring(i, 2);
        return char.IsControl(s[i]) || char.IsSurrogate(s[i]) ? $"U+{(int)s[i]:X4}" : s[i].ToString();
    }
}
