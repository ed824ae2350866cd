using System.Text.Json;

namespace Emblema.Core;

/// <summary>
/// Reads a level file: <c>{"logos":[{"name":"Apple","white":"…","whiteHidden":"…","dark":"…","darkHidden":"…"}]}</c>.
/// The name is the answer; picture paths are handed to a lookup (files of the shipped assets, or the entries of a
/// downloaded package), which may answer none for a missing picture.
/// </summary>
public static class LevelReader
{
    /// <summary>A level's type in a package's manifest.</summary>
    public const string AssetType = "Level";

    /// <summary>Every distinct picture path the level names, in the order met: what a package reads and decodes with it.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not a level.</exception>
    public static IReadOnlyList<string> PicturePaths(string json, string name)
    {
        var paths = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        FromJson(json, name, path =>
        {
            if (seen.Add(path))
                paths.Add(path);
            return null;
        });
        return paths;
    }

    /// <exception cref="JsonException">The text is not JSON (an escape of half a surrogate pair included).</exception>
    /// <exception cref="FormatException">The JSON is not a level: no logo list, or a logo without a name.</exception>
    public static Level FromJson(string json, string name, Func<string, Picture?> picture)
    {
        // A downloaded level is outside input: nesting far deeper than a level's is refused early.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
        try
        {
            return Read(doc.RootElement, name, picture);
        }
        catch (InvalidOperationException e)
        {
            // Escapes are checked only when a name or text is read: "\ud800" alone is no character. A downloaded
            // level is outside input, so this must fail as the documented kinds do.
            throw new JsonException($"level {name} holds an escape that is not a character: {e.Message}", e);
        }
    }

    private static Level Read(JsonElement root, string name, Func<string, Picture?> picture)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("logos", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"level {name} has no list of logos");
        var logos = new Logo[list.GetArrayLength()];
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
                throw new FormatException($"level {name}: logo {i} is not an object");
            var answer = Text(entry, "name", name, i);
            if (string.IsNullOrWhiteSpace(answer))
                throw new FormatException($"level {name}: logo {i} has no name");
            logos[i] = new Logo(answer)
            {
                White = Picture(entry, "white", name, i, picture),
                WhiteHidden = Picture(entry, "whiteHidden", name, i, picture),
                Dark = Picture(entry, "dark", name, i, picture),
                DarkHidden = Picture(entry, "darkHidden", name, i, picture),
            };
            i++;
        }
        return new Level(name, logos);
    }

    private static string? Text(JsonElement entry, string key, string level, int index)
    {
        if (!entry.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw new FormatException($"level {level}: {key} of logo {index} is not a text");
        return value.GetString();
    }

    private static Picture? Picture(JsonElement entry, string key, string level, int index, Func<string, Picture?> picture)
    {
        var path = Text(entry, key, level, index);
        return string.IsNullOrEmpty(path) ? null : picture(path);
    }
}
