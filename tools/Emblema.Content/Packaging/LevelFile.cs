/*
 * Converts a level's logos to UTF-8 JSON and back. Write serves both the level files in the assets
 * and the one inside a package, while PackageReader loads a package's level through Read. Each
 * side spells out the property names itself, so a renamed one must change in both.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Emblema.Content.Packaging;

/// <summary>Writes and reads the level file: <c>{"logos":[{"name":...,"white":...,...}]}</c>.</summary>
public static class LevelFile
{
    // Indented and unescaped so the committed files diff readably ("&" stays "&").
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyList<LevelLogo> logos)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteStartArray("logos");
            foreach (var logo in logos)
            {
                json.WriteStartObject();
                json.WriteString("name", logo.Name);
                json.WriteString("white", logo.White);
                json.WriteString("whiteHidden", logo.WhiteHidden);
                json.WriteString("dark", logo.Dark);
                json.WriteString("darkHidden", logo.DarkHidden);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // The writer flushes when disposed, so the newline has to come after its block to end the
        // file.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a level file; throws <see cref="InvalidDataException"/> naming what is missing.</summary>
    public static IReadOnlyList<LevelLogo> Read(ReadOnlySpan<byte> utf8)
    {
        // The parser takes memory rather than a span, hence the copy. Malformed JSON throws
        // JsonException here, before the checks below.
        using var doc = JsonDocument.Parse(utf8.ToArray());
        if (!doc.RootElement.TryGetProperty("logos", out var logos) || logos.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("a level file needs a \"logos\" array");
        var result = new List<LevelLogo>();
        foreach (var logo in logos.EnumerateArray())
        {
            // result.Count is the zero-based position of the logo being read, since it is added
            // only after its fields pass.
            result.Add(new LevelLogo(
                Field(logo, "name", result.Count), Field(logo, "white", result.Count), Field(logo, "whiteHidden", result.Count),
                Field(logo, "dark", result.Count), Field(logo, "darkHidden", result.Count)));
        }
        return result;
    }

    /// <summary>
    /// An empty string, a null or another JSON type counts as missing, so a logo that Read returns
    /// has five non-empty strings.
    /// </summary>
    private static string Field(JsonElement logo, string name, int index) =>
        logo.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw new InvalidDataException($"logo {index} has no \"{name}\"");
}
