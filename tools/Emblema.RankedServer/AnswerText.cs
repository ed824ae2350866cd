namespace Emblema.RankedServer;

/// <summary>
/// How the game shows and checks an answer, on the server's side: the characters it fills in itself (the space,
/// "&amp;", "-" and every number, as the answer screen does) are sent with the logo, the rest are typed, and a typed
/// text is right when it matches the answer at every typed position, whatever the case.
/// </summary>
public static class AnswerText
{
    /// <summary>The longest text an answer may be sent as; anything longer is refused unread.</summary>
    public const int MaxLength = 64;

    public static bool IsFixed(char c) => c is ' ' or '&' or '-' || char.IsNumber(c);

    /// <summary>The positions and characters the answer screen fills in for this answer.</summary>
    public static IReadOnlyList<(int Index, char Character)> Fixed(string answer)
    {
        var fixedCharacters = new List<(int, char)>();
        for (int i = 0; i < answer.Length; i++)
        {
            if (IsFixed(answer[i]))
                fixedCharacters.Add((i, answer[i]));
        }
        return fixedCharacters;
    }

    public static bool Matches(string answer, string typed)
    {
        if (typed.Length != answer.Length)
            return false;
        for (int i = 0; i < answer.Length; i++)
        {
            if (!IsFixed(answer[i]) && char.ToUpperInvariant(typed[i]) != char.ToUpperInvariant(answer[i]))
                return false;
        }
        return true;
    }
}
