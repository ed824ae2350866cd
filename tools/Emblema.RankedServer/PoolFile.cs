namespace Emblema.RankedServer;

/// <summary>
/// The ranked pool's answers as the content tool writes them: one "PICTURE-ID|Answer" a line, "#" for comments.
/// The picture id is the opaque name of the logo's picture on the content server (ranked/ID.png).
/// </summary>
public static class PoolFile
{
    public static List<(string Id, string Answer)> Read(string path)
    {
        var pool = new List<(string, string)>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int number = 0;
        foreach (var raw in File.ReadLines(path))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            int bar = line.IndexOf('|');
            string id = bar < 0 ? "" : line[..bar];
            string answer = bar < 0 ? "" : line[(bar + 1)..];
            if (id.Length is < 8 or > 64 || !id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
                throw new InvalidDataException($"{path}:{number}: \"{line}\" is not PICTURE-ID|Answer with a lower-case hexadecimal id");
            if (answer.Length is 0 or > AnswerText.MaxLength || answer.All(AnswerText.IsFixed))
                throw new InvalidDataException($"{path}:{number}: the answer \"{answer}\" is empty, too long or has nothing to type");
            if (!ids.Add(id))
                throw new InvalidDataException($"{path}:{number}: the picture id {id} appears twice");
            pool.Add((id, answer));
        }
        return pool;
    }
}
