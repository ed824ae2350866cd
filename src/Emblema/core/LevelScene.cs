using System.Text.Json;

namespace Emblema.Core;

/// <summary>
/// The authored level list from levels/levels.json: index 0 the ranked level, 1 to 10 the brand levels, 11 cars,
/// 12 the downloadable flags. A level file that is missing or broken is logged and its level kept with no logos,
/// so the game still starts; so is a missing list, which leaves the thirteen levels empty.
/// </summary>
public static class LevelScene
{
    public static LevelData[] BuildLevels(GameAssets assets, Services services)
    {
        var listPath = Path.Combine(assets.Folder, "levels", "levels.json");
        try
        {
            return Read(services.Files.ReadAllText(listPath), assets.Folder, services);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                       or InvalidOperationException or KeyNotFoundException)
        {
            services.Log.Error($"level list {listPath} could not be read, the levels are empty: {e.Message}");
            return EmptyLevels();
        }
    }

    private static LevelData[] Read(string json, string assetsFolder, Services services)
    {
        using var doc = JsonDocument.Parse(json);
        var entries = doc.RootElement.GetProperty("levels");
        var levels = new LevelData[entries.GetArrayLength()];
        int index = 0;
        foreach (var e in entries.EnumerateArray())
        {
            var data = new LevelData
            {
                Symbol = e.TryGetProperty("symbol", out var symbol) ? symbol.GetString() ?? "" : "",
                LevelIconColor = !e.TryGetProperty("levelIconColor", out var iconColor) || iconColor.GetBoolean(),
                UnlockCount = e.GetProperty("unlockCount").GetInt32(),
                LogoCount = e.GetProperty("logoCount").GetInt32(),
                DownloadableContentId = e.TryGetProperty("downloadableContentId", out var downloadableContent) ? downloadableContent.GetInt32() : -1,
            };
            if (e.TryGetProperty("color", out var color))
            {
                if (!Color.TryParseHex(color.GetString(), out data.Color))
                    throw new FormatException($"level {index}: \"{color}\" is not a colour");
            }
            var file = e.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
            if (!data.Downloadable)
            {
                // An ordinary level always has its asset; the ranked level's is empty.
                data.Level = file is null ? new Level("level" + index, []) : ReadLevel(file, assetsFolder, services);
                if (file is not null)
                    data.LogoCount = data.Level.Logos.Length;
            }
            levels[index++] = data;
        }
        return levels;
    }

    private static Level ReadLevel(string file, string assetsFolder, Services services)
    {
        var path = Path.Combine(assetsFolder, file);
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            // No picture is opened here: a level's files are read when it opens, and one that cannot be read is
            // logged then and passed over when the logo's picture is chosen.
            return LevelReader.FromJson(services.Files.ReadAllText(path), name, p => Picture.FromFile(Path.Combine(assetsFolder, p), services.Log));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            services.Log.Error($"level file {path} could not be read, the level has no logos: {e.Message}");
            return new Level(name, []);
        }
    }

    private static LevelData[] EmptyLevels()
    {
        var levels = new LevelData[LevelIndex.Count];
        for (int i = 0; i < LevelIndex.Count; i++)
        {
            bool flags = i == LevelIndex.Flags;
            levels[i] = new LevelData
            {
                UnlockCount = i == LevelIndex.Ranked ? -1 : 0,
                DownloadableContentId = flags ? 0 : -1,
                Level = flags ? null : new Level("level" + i, []),
            };
        }
        return levels;
    }
}
