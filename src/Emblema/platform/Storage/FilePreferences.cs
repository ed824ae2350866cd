using System.Globalization;
using System.Text.Json;

namespace Emblema.Platform.Storage;

/// <summary>
/// The preference store: typed values in a JSON file in the user's data folder. Writes go to memory and reach the
/// disk on <see cref="Flush"/> (the engine flushes after pause and quit) or, off the caller's thread, on
/// <see cref="SaveInBackground"/> (the game asks soon after progress changes): a temporary file is written and synced,
/// then renamed over the old one, so a crash at any moment leaves either the old or the new file. A file that cannot be
/// read (damaged, too large, a folder in its place) is moved aside with a timestamp and logged, never silently
/// overwritten. A folder that cannot be written does not stop the game: <see cref="SaveProblem"/> says why, the
/// failure is logged, and every later flush tries again.
/// </summary>
public sealed class FilePreferences : IPreferences, IDisposable
{
    /// <summary>Far beyond any real profile; a larger file is not read into memory at all.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly string path;
    private readonly ILog log;
    private readonly Dictionary<string, int> ints = [];
    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, string> strings = [];
    // Guards the values and the dirty flag between the frame thread and the background writer.
    private readonly object gate = new();

    // One write at a time: a flush waits for a background write under way.
    private readonly object writing = new();
    private bool dirty;
    private Task? background;
    private bool writeAgain;
    private bool disposed;
    private volatile string saveProblem = "";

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

    public string SaveProblem
    {
        get => saveProblem;
        private set => saveProblem = value;
    }

    /// <summary>Files written so far, by either path (how often saving as you play writes).</summary>
    public int Writes { get; private set; }

    /// <summary>Background saves asked for that found changes to write.</summary>
    public int SavesRequested { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    // A value set to what it already is changes nothing, so the game can hand over all its values at every save and
    // only real changes reach the disk.
    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (ints.TryGetValue(key, out int old) && old == value)
                return;
            Remove(key);
            ints[key] = value;
            dirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (gate)
        {
            if (floats.TryGetValue(key, out float old) && old.Equals(value))
                return;
            Remove(key);
            floats[key] = value;
            dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value)
                return;
            Remove(key);
            strings[key] = value;
            dirty = true;
        }
    }

    public void Flush()
    {
        lock (writing)
            WriteIfDirty();
    }

    public void SaveInBackground()
    {
        lock (gate)
        {
            if (!dirty || disposed)
                return;
            SavesRequested++;
            if (background is { IsCompleted: false })
            {
                // The write under way may have taken its copy before this change: one more follows it.
                writeAgain = true;
                return;
            }
            background = Task.Run(WriteInBackground);
        }
    }

    /// <summary>Waits for a background write under way; later requests are not taken.</summary>
    public void Dispose()
    {
        Task? under;
        lock (gate)
        {
            disposed = true;
            under = background;
        }
        under?.Wait();
    }

    private void WriteInBackground()
    {
        while (true)
        {
            lock (writing)
                WriteIfDirty();
            lock (gate)
            {
                if (!writeAgain || disposed)
                    return;
                writeAgain = false;
            }
        }
    }

    private void WriteIfDirty()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!dirty)
                return;
            bytes = Serialise();
            // Set again by any change made while the file is written, and by a failure.
            dirty = false;
        }
        string target = Target();
        var temp = target + ".tmp";
        try
        {
            if (unreadableInPlace)
                MoveUnreadableAside("it is still in the way");
            if (unreadableInPlace)
                throw new IOException($"{path} could not be read and cannot be moved aside, so it is not written over");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            MoveAsideIfUnusable(temp);
            using (var stream = RegularFile.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None, followLinks: false))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            RegularFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target))!);
            Writes++;
            if (SaveProblem.Length > 0)
                log.Info($"preferences saved to {path} again");
            SaveProblem = "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and dirty: the next save, pause or quit tries again.
            lock (gate)
                dirty = true;
            TryDelete(temp);
            SaveProblem = e.Message;
            log.Error($"preferences could not be saved to {path}: {e.Message}");
        }
    }

    private byte[] Serialise()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            Write(w);
        return buffer.WrittenSpan.ToArray();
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
        // A temporary file left by a crash mid-write is incomplete by definition; the real file is intact. Anything
        // else there (a folder) would block every save: it is kept, aside.
        string temp = Target() + ".tmp";
        MoveAsideIfUnusable(temp);
        TryDelete(temp);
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
        // A FIFO or a device here would block or never end: only a regular file is opened, without blocking.
        using var file = RegularFile.OpenRead(path);
        if (file.Length > MaxFileBytes)
            throw new IOException($"it is {file.Length} bytes, more than the {MaxFileBytes} a preferences file may be");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        // A byte-order mark, as some editors write one, is no part of the JSON.
        return bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;
    }

    /// <summary>
    /// Where the file is written: the file itself, or, when it is a link (a dotfiles set-up keeps the real file
    /// elsewhere), the file the link leads to, so the link stays and the new file replaces its target atomically,
    /// beside it. Looked up at each save, so a link changed meanwhile is followed as it is now.
    /// </summary>
    private string Target()
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A loop of links: written as a plain file in the link's place.
            return path;
        }
    }

    private void MoveAsideIfUnusable(string temp)
    {
        var kind = RegularFile.KindOf(temp);
        if (kind is FileKind.Missing or FileKind.Regular)
            return;
        try
        {
            var aside = MovedAside.Move(temp, ".unusable-");
            log.Error($"{temp} was in the way of saving ({RegularFile.Describe(kind)}); moved aside to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{temp} is in the way of saving ({RegularFile.Describe(kind)}) and cannot be moved aside: {e.Message}");
        }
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
        string target = Target();
        var probe = target + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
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
