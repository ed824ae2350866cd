using System.Text;
using Emblema.Tests.Platform;
using Xunit.Abstractions;
using Emblema.Tests.Support;

namespace Emblema.Tests.Reliability;

/// <summary>
/// The preferences file under seeded mutation of files the store itself wrote, damaged as text (a value edited by
/// hand, a brace lost) and as bytes (a torn write, a flipped bit, a byte-order mark). The store either reads the
/// file, leaving it in place and keeping every value through its next save, or refuses it: the file is moved aside
/// byte for byte, the error is logged and the store starts empty, so the next save can never destroy the only copy.
/// </summary>
public sealed class PreferencesFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] Keys = ["datav3", "t2", "lang", "skin", "graphics", "audio", "datav3.unreadable.20250101T000000.000Z"];

    private const int Workers = 4;

    // The store syncs every write: on tmpfs, 100,000 of them take seconds.
    private readonly string[] folders = Enumerable.Range(0, Workers).Select(_ => Fuzz.ScratchFolder("prefs-fuzz")).ToArray();

    public void Dispose()
    {
        foreach (var f in folders)
            Directory.Delete(f, recursive: true);
    }

    [Fact]
    public void A_damaged_preferences_file_is_read_whole_or_moved_aside_intact()
    {
        const int seed = 4301;
        var (corpus, values) = Files(new Random(seed), Path.Combine(folders[0], "preferences.json"));
        string[] tokens = [
            "\"ints\"", "\"floats\"", "\"strings\"", "\"format\"", "null", "true", "1e400", "-2147483649", "2147483648",
            "\"NaN\"", "\"-Infinity\"", "\"abc\"", "\\ud800", "\\u0000", "\u0000", "{}", "[]", "{\"t2\":1}", new string('[', 70), "\"\":", ",,",
        ];
        Fuzz.RunParallel<byte[]>(output, "preferences file", seed, Workers, w =>
        {
            var rng = new Random(seed + w);
            var mutator = new Mutator(seed + w, "{}[]\":,.-+0123456789eE \n\\ntrul", tokens, corpus);
            var path = Path.Combine(folders[w], "preferences.json");
            return (() => rng.Next(3) == 0 ? mutator.NextBytes() : Encoding.UTF8.GetBytes(mutator.Next()),
                bytes => Check(path, bytes, values.GetValueOrDefault(Encoding.UTF8.GetString(bytes))));
        }, Fuzz.Escape);
        // Nothing else was left behind: no copy that a message did not name, no temporary file.
        Assert.All(folders.SelectMany(Directory.GetFiles), f => Assert.EndsWith("preferences.json", f));
    }

    private static bool Check(string path, byte[] bytes, Dictionary<string, object>? exact)
    {
        File.WriteAllBytes(path, bytes);
        var log = new RecordingLog();
        var prefs = new FilePreferences(path, log);

        if (File.Exists(path))
        {
            Assert.Empty(log.Errors);
            Assert.Equal(bytes, File.ReadAllBytes(path));
            if (exact is not null)
                Assert.Equal(exact, Values(prefs));
            // What was read survives the next save.
            var read = Values(prefs);
            prefs.SetInt("fuzz", 1);
            prefs.Flush();
            Assert.Equal(read, Values(new FilePreferences(path, log)));
            Assert.Empty(log.Errors);
            return true;
        }

        Assert.Null(exact);
        var error = Assert.Single(log.Errors);
        Assert.Contains("could not be read", error);
        // The message names the copy: the path after "moved aside to".
        const string movedTo = "moved aside to ";
        int at = error.IndexOf(movedTo, StringComparison.Ordinal);
        Assert.True(at >= 0, error);
        var kept = error[(at + movedTo.Length)..error.IndexOf(", starting empty", at, StringComparison.Ordinal)];
        Assert.StartsWith(path + ".unreadable-", kept);
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.All(Keys, k => Assert.False(prefs.HasKey(k)));
        File.Delete(kept);
        return false;
    }

    /// <summary>The values under the game's keys, by the type each holds; NaN compared as a text.</summary>
    private static Dictionary<string, object> Values(FilePreferences prefs)
    {
        var values = new Dictionary<string, object>();
        foreach (var k in Keys)
        {
            if (!prefs.HasKey(k))
                continue;
            values[k + ":int"] = prefs.GetInt(k, int.MinValue + 7);
            values[k + ":float"] = prefs.GetFloat(k, 1234.5f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            values[k + ":string"] = prefs.GetString(k, "\u0001absent");
        }
        return values;
    }

    /// <summary>Files the store wrote for players in many states, with the values each one must read back as.</summary>
    private static (List<string> Files, Dictionary<string, Dictionary<string, object>> Values) Files(Random rng, string path)
    {
        var files = new List<string>();
        var values = new Dictionary<string, Dictionary<string, object>>();
        float[] volumes = [0.65f, 0f, 1f, float.NaN, float.PositiveInfinity, float.Epsilon, -3.4e38f];
        string[] langs = ["en", "uk", "de", "fr", "", "Українська", "\"quoted\"\n\\"];
        for (int i = 0; i < 60; i++)
        {
            var log = new RecordingLog();
            File.Delete(path);
            var prefs = new FilePreferences(path, log);
            prefs.SetString("datav3", Convert.ToHexString(Encoding.UTF8.GetBytes($"{rng.Next(500)}/2/3/1x0x100^5/2")));
            if (rng.Next(4) != 0)
                prefs.SetInt("t2", rng.Next(2));
            prefs.SetString("lang", langs[rng.Next(langs.Length)]);
            prefs.SetInt("skin", rng.Next(-2, 8));
            prefs.SetInt("graphics", rng.Next(2) == 0 ? rng.Next(1, 5) : rng.Next(int.MinValue, int.MaxValue));
            prefs.SetFloat("audio", volumes[rng.Next(volumes.Length)]);
            if (rng.Next(5) == 0)
                prefs.SetString(Keys[^1], "3132");
            prefs.Flush();
            var text = File.ReadAllText(path);
            files.Add(text);
            values[text] = Values(prefs);
            Assert.Empty(log.Errors);
        }
        File.Delete(path);
        return (files, values);
    }
}
