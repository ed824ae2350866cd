using System.Globalization;
using System.Text.Json;

namespace Emblema.Platform;

/// <summary>
/// The preference store: typed values in a JSON file in the user's data folder. Writes go to memory and reach the
/// disk on <see cref="Flush"/> (the engine flushes after pause and quit): a temporary file is written and synced, then
/// renamed over the old one, so a crash at any moment leaves either the old or the new file. A file that cannot be
/// read is moved aside with a timestamp and logged, never silently overwritten.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private readonly string path;
    private readonly ILog log;
    private readonly Dictionary<string, int> ints = [];
    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, string> strings = [];
    private bool dirty;

    public FilePreferences(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Remove(key);
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public void Flush()
    {
        if (!dirty)
            return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                Write(w);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        dirty = false;
    }

    private void Remove(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    private void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("format", 1);
        w.WriteStartObject("ints");
        foreach (var (k, v) in ints)
            w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, v) in floats)
        {
            if (float.IsFinite(v))
                w.WriteNumber(k, v);
            else
                w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in strings)
            w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Load()
    {
        // A temporary file left by a crash mid-write is incomplete by definition; the real file is intact.
        TryDelete(path + ".tmp");
        if (!File.Exists(path))
            return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var p in Section(root, "ints"))
                ints[p.Name] = p.Value.GetInt32();
            foreach (var p in Section(root, "floats"))
                floats[p.Name] = p.Value.ValueKind == JsonValueKind.String
                    ? float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture)
                    : p.Value.GetSingle();
            foreach (var p in Section(root, "strings"))
                strings[p.Name] = p.Value.GetString() ?? throw new JsonException($"{p.Name} is not a string");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                log.Error($"preferences file {path} could not be read ({e.Message}); moved aside to {aside}, starting empty");
            }
            catch (IOException moveError)
            {
                log.Error($"preferences file {path} could not be read ({e.Message}) nor moved aside ({moveError.Message})");
            }
        }
    }

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
            return [];
        if (section.ValueKind != JsonValueKind.Object)
            throw new JsonException($"{name} is not an object");
        return section.EnumerateObject();
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
    }
}
