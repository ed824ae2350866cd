using System.Buffers;
using System.Globalization;
using System.Text;

namespace Emblema.RankedServer;

/// <summary>
/// The rules for a display name on the leaderboard: 3 to 20 characters after normalisation (NFC, outer spaces
/// trimmed), letters of any script, digits, single spaces and "-", "_", "."; it starts with a letter or a digit.
/// Control, format (invisible) and other characters are refused, so a name cannot hide or reorder text.
/// Uniqueness is case-insensitive through <see cref="Key"/>.
/// </summary>
public static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 20;

    /// <summary>The name as it is stored and shown, or null with the reason it is refused.</summary>
    public static string? Check(string? given, out string reason)
    {
        reason = "";
        if (given is null)
        {
            reason = "a name is required";
            return null;
        }
        for (int i = 0; i < given.Length; i++)
        {
            // A lone surrogate is no character at all.
            if (Rune.DecodeFromUtf16(given.AsSpan(i), out _, out int used) != OperationStatus.Done)
            {
                reason = "the name holds an invalid character";
                return null;
            }
            i += used - 1;
        }
        string name = given.Normalize(NormalizationForm.FormC).Trim(' ');
        var elements = new StringInfo(name);
        if (elements.LengthInTextElements < MinLength || elements.LengthInTextElements > MaxLength)
        {
            reason = $"a name has {MinLength} to {MaxLength} characters";
            return null;
        }
        bool first = true, space = false;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            bool mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            bool letter = Rune.IsLetter(rune);
            bool digit = category == UnicodeCategory.DecimalDigitNumber;
            if (first && !letter && !digit)
            {
                reason = "a name starts with a letter or a digit";
                return null;
            }
            if (rune.Value == ' ' && space)
            {
                reason = "a name holds no double spaces";
                return null;
            }
            if (!letter && !digit && !mark && rune.Value is not (' ' or '-' or '_' or '.'))
            {
                reason = category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator or UnicodeCategory.PrivateUse
                    or UnicodeCategory.OtherNotAssigned
                    ? "the name holds an invisible or control character"
                    : "a name holds only letters, digits, spaces and - _ .";
                return null;
            }
            first = false;
            space = rune.Value == ' ';
        }
        return name;
    }

    /// <summary>The form two names are compared in: the same key means the same name, whatever the case.</summary>
    public static string Key(string name) => name.Normalize(NormalizationForm.FormKC).ToUpperInvariant();
}
