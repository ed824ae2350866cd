using System.Globalization;
using System.Text.Json;

namespace Emblema.Platform;

/// <summary>
/// The preference store: typed values in a JSON file in the user's data folder. Writes go to memory and reach the
/// disk on <see cref="Flush"/> (the engine flushes after pause and quit): a temporary file is written and synced, then
/// renamed over the old one, so a crash at any moment leaves either the old or the new file. A file that cannot be
/// read (damaged, too large, a folder in its place) is moved aside with a timestamp and logged, never silently
/// overwritten. A folder that cannot be written does not stop the game: <see cref="SaveProblem"/> says why, the
/// failure is logged, and every later flush tries again.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    /// <summary>Far beyond any real profile; a larger file is not read into memory at all.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly string path;
    private readonly ILog log;
    private readonly Dictionary<string, int> ints = [];
    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, string> strings = [];
    private bool dirty;

    // An unreadable thing that could not be moved aside: no save may replace it until it has been.
    private bool unreadableInPlace;

    public FilePreferences(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        Load();
        if (SaveProblem.Length == 0)
            CheckWritable();
    }

    public string FilePath => path;

    public string SaveProblem { get; private set; } = "";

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
        var temp = path + ".tmp";
        try
        {
            if (unreadableInPlace)
                MoveUnreadableAside("it is still in the way");
            if (unreadableInPlace)
                throw new IOException($"{path} could not be read and cannot be moved aside, so it is not written over");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(w);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            dirty = false;
            if (SaveProblem.Length > 0)
                log.Info($"preferences saved to {path} again");
            SaveProblem = "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and dirty: the next pause or quit tries again.
            TryDelete(temp);
            SaveProblem = e.Message;
            log.Error($"preferences could not be saved to {path}: {e.Message}");
        }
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
        if (Directory.Exists(path))
        {
            unreadableInPlace = true;
            MoveUnreadableAside("it is a folder");
            return;
        }
        if (!File.Exists(path))
            return;
        try
        {
            using var doc = JsonDocument.Parse(ReadCapped());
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
            unreadableInPlace = true;
            MoveUnreadableAside(e.Message);
        }
    }

    private byte[] ReadCapped()
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxFileBytes)
            throw new IOException($"it is {file.Length} bytes, more than the {MaxFileBytes} a preferences file may be");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    private void MoveUnreadableAside(string why)
    {
        try
        {
            var aside = MovedAside.Move(path, ".unreadable-");
            unreadableInPlace = false;
            log.Error($"preferences file {path} could not be read ({why}); moved aside to {aside}, starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = $"{path} could not be read ({why}) nor moved aside ({e.Message})";
            log.Error($"preferences file {SaveProblem}; progress cannot be saved until it can be");
        }
    }

    /// <summary>Whether a save could succeed: the folder exists or can be made, and a file can be created in it.</summary>
    private void CheckWritable()
    {
        var probe = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = e.Message;
            log.Error($"progress cannot be saved to {path}: {e.Message}; the game goes on and tries again at every save");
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
