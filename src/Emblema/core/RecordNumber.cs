namespace Emblema.Core;

/// <summary>
/// The numbers of the stored progress (the balance, a logo's done-flags number), read exactly as they are written:
/// an optional "-" and ASCII digits, nothing else. <see cref="int.TryParse(string?, out int)"/> is not used because it
/// lets a trailing NUL, surrounding spaces, "+" and other cultures' digits through.
/// </summary>
public static class RecordNumber
{
    public static bool TryParse(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        bool negative = text.Length > 0 && text[0] == '-';
        var digits = negative ? text[1..] : text;
        if (digits.IsEmpty)
            return false;
        long n = 0;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
                return false;
            n = n * 10 + (c - '0');
            if (n > (long)int.MaxValue + 1)
                return false;
        }
        if (negative)
            n = -n;
        if (n > int.MaxValue)
            return false;
        value = (int)n;
        return true;
    }
}
