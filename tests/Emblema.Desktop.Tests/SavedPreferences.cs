using System.Text.Json;

namespace Emblema.Tests.Desktop;

/// <summary>Reads the preferences file a game left in its data folder.</summary>
internal static class SavedPreferences
{
    public static int Int(string dataFolder, string key)
    {
        var path = Path.Combine(dataFolder, "preferences.json");
        if (!File.Exists(path))
            return 0;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }
}
