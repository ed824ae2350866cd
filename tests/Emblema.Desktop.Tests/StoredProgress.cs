using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The progress a game left in its preferences file, read as a test must: the file strictly (a torn or corrupt file
/// is a failure, not an empty profile), the blob decoded, the first level's record texts one per logo.
/// </summary>
internal sealed record StoredProgress(string Blob, int Coins, string[] FirstLevel, string[] OtherLevels)
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The number of logos of each level of the shipped list, by level index.</summary>
    public static readonly int[] LogoCounts = ReadLogoCounts();

    /// <summary>The answers of level 1, in grid order.</summary>
    public static readonly string[] FirstLevelAnswers = ReadAnswers("level01.json");

    /// <summary>The blob under "datav3" of a strictly valid preferences file; throws when the file is not one.</summary>
    public static string BlobIn(string dataFolder)
    {
        var bytes = File.ReadAllBytes(Path.Combine(dataFolder, "preferences.json"));
        using var doc = JsonDocument.Parse(bytes);
        foreach (var section in new[] { "ints", "floats", "strings" })
        {
            if (doc.RootElement.GetProperty(section).ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the preferences file's {section} are not an object");
        }
        return doc.RootElement.GetProperty("strings").GetProperty("datav3").GetString()
            ?? throw new InvalidDataException("no progress blob");
    }

    public static StoredProgress In(string dataFolder) => Parse(BlobIn(dataFolder));

    public static StoredProgress Parse(string blob)
    {
        var parts = Encoding.UTF8.GetString(Convert.FromHexString(blob)).Split('/');
        int coins = int.Parse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int count = LogoCounts[1];
        var first = parts[1] switch
        {
            "2" => Enumerable.Repeat("0", count).ToArray(),
            "3" => Enumerable.Repeat("1", count).ToArray(),
            var text => text.Split('x'),
        };
        if (first.Length != count)
            throw new InvalidDataException($"level 1 holds {first.Length} records, not {count}");
        return new StoredProgress(blob, coins, first, parts[2..]);
    }

    /// <summary>The blob of a progress text, as the game stores it.</summary>
    public static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    /// <summary>A progress text: a balance and every stored level untouched.</summary>
    public static string Fresh(int coins) => coins.ToString(CultureInfo.InvariantCulture) + "/" + string.Join('/', Enumerable.Repeat("2", LogoCounts.Length - 1));

    /// <summary>Writes a returning player's preferences: this progress, the tutorial done, English.</summary>
    public static void Seed(string dataFolder, string progressText)
    {
        using var log = new FileLog(null, echoToStderr: false);
        var prefs = new FilePreferences(Path.Combine(dataFolder, "preferences.json"), log);
        prefs.SetString("datav3", Hex(progressText));
        prefs.SetInt("t2", 1);
        prefs.SetString("lang", "en");
        prefs.Flush();
    }

    /// <summary>Whether only the first level's record at an index differs between two progresses, if anything.</summary>
    public bool SameBesides(StoredProgress other, int index) =>
        OtherLevels.SequenceEqual(other.OtherLevels) && FirstLevel.Where((_, i) => i != index).SequenceEqual(other.FirstLevel.Where((_, i) => i != index));

    private static int[] ReadLogoCounts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Assets, "levels", "levels.json")));
        return doc.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("logoCount").GetInt32()).ToArray();
    }

    private static string[] ReadAnswers(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Assets, "levels", file)));
        return doc.RootElement.GetProperty("logos").EnumerateArray().Select(l => l.GetProperty("name").GetString()!).ToArray();
    }
}
