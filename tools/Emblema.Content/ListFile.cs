namespace Emblema.Content;

/// <summary>
/// A curated list: one "Answer|source" line per logo in display order; blank lines and lines starting
/// with # are ignored. Answers must upper-case to characters the keyboard has or the game pre-fills.
/// </summary>
internal static class ListFile
{
    /// <summary>The characters an answer may hold once upper-cased: letters A–Z and the pre-filled ones.</summary>
    public static bool IsAllowed(char c) => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9') or ' ' or '&' or '-';

    public static List<(string Answer, string Source)> Read(string path)
    {
        var rows = new List<(string, string)>();
        int number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var parts = line.Split('|');
            if (parts.Length != 2 || parts[0].Trim().Length == 0 || parts[1].Trim().Length == 0)
                throw new InvalidDataException($"{path}:{number}: expected \"Answer|source\"");
            string answer = parts[0].Trim();
            foreach (char c in answer.ToUpperInvariant())
            {
                if (!IsAllowed(c))
                    throw new InvalidDataException($"{path}:{number}: \"{answer}\" holds '{c}', which no key types");
            }
            if (answer.Contains("  ", StringComparison.Ordinal))
                throw new InvalidDataException($"{path}:{number}: \"{answer}\" has a double space");
            rows.Add((answer, parts[1].Trim()));
        }
        return rows;
    }

    /// <summary>A file name for an answer: its letters and digits in lower case ("Google Maps" → googlemaps).</summary>
    public static string FileId(string answer)
    {
        var id = new string(Array.FindAll(answer.ToLowerInvariant().ToCharArray(), char.IsAsciiLetterOrDigit));
        return id.Length > 0 ? id : throw new InvalidDataException($"\"{answer}\" gives no file name");
    }
}
