using System.Text.Json;
using System.Text.Json.Nodes;

namespace Emblema.Bench;

/// <summary>
/// A copy of a game build whose shipped levels hold every logo <c>factor</c> times, for the figures measured with ten
/// times the content ("…@x10"). Each repeat reads its pictures through a folder link of its own, so the game sees as
/// many distinct pictures as logos, as it would with that much real content. The build's own files are copied (the
/// host resolves links and would find the original build's assets), its folders of native libraries linked.
/// Deleted when disposed.
/// </summary>
public sealed class ScaledContent : IDisposable
{
    private readonly DirectoryInfo folder;

    private ScaledContent(DirectoryInfo folder, string game)
    {
        this.folder = folder;
        Game = game;
    }

    /// <summary>The executable in the copy.</summary>
    public string Game { get; }

    public static ScaledContent Make(string game, int factor)
    {
        string build = Path.GetDirectoryName(Path.GetFullPath(game))!;
        var folder = Directory.CreateTempSubdirectory("emblema-bench-x" + factor + "-");
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(build))
            {
                string name = Path.GetFileName(entry), target = Path.Combine(folder.FullName, name);
                if (name == "assets")
                    ScaleAssets(entry, target, factor);
                else if (Directory.Exists(entry))
                    Link(entry, target);
                else
                    File.Copy(entry, target);
            }
            // A copied file keeps its mode: the executable stays one.
            return new ScaledContent(folder, Path.Combine(folder.FullName, Path.GetFileName(game)));
        }
        catch
        {
            folder.Delete(recursive: true);
            throw;
        }
    }

    private static void ScaleAssets(string assets, string into, int factor)
    {
        Directory.CreateDirectory(into);
        foreach (var entry in Directory.EnumerateFileSystemEntries(assets))
        {
            if (Path.GetFileName(entry) != "levels")
                Link(entry, Path.Combine(into, Path.GetFileName(entry)));
        }
        string levels = Path.Combine(assets, "levels"), scaled = Path.Combine(into, "levels");
        Directory.CreateDirectory(scaled);
        foreach (var entry in Directory.EnumerateFileSystemEntries(levels))
        {
            string name = Path.GetFileName(entry);
            if (Directory.Exists(entry))
            {
                Link(entry, Path.Combine(scaled, name));
                for (int k = 1; k < factor; k++)
                    Link(entry, Path.Combine(scaled, name + "x" + k));
            }
            else if (name == "levels.json")
            {
                var list = JsonNode.Parse(File.ReadAllText(entry))!;
                foreach (var level in list["levels"]!.AsArray())
                {
                    int count = level!["logoCount"]!.GetValue<int>();
                    level["logoCount"] = count * factor;
                }
                File.WriteAllText(Path.Combine(scaled, name), list.ToJsonString());
            }
            else if (name.EndsWith(".json", StringComparison.Ordinal))
            {
                File.WriteAllText(Path.Combine(scaled, name), Repeated(File.ReadAllText(entry), Path.GetFileNameWithoutExtension(name), factor));
            }
            else
            {
                Link(entry, Path.Combine(scaled, name));
            }
        }
    }

    /// <summary>A level file with its logos repeated, repeat k reading its pictures from "levels/NAMExk/".</summary>
    private static string Repeated(string json, string level, int factor)
    {
        var root = JsonNode.Parse(json)!;
        var logos = root["logos"]!.AsArray();
        var originals = logos.Select(l => l!.ToJsonString()).ToList();
        string folder = "levels/" + level + "/";
        for (int k = 1; k < factor; k++)
        {
            foreach (var original in originals)
            {
                var copy = JsonNode.Parse(original)!.AsObject();
                foreach (var (key, value) in copy.ToList())
                {
                    if (value is JsonValue v && v.TryGetValue(out string? path) && path.StartsWith(folder, StringComparison.Ordinal))
                        copy[key] = "levels/" + level + "x" + k + "/" + path[folder.Length..];
                }
                logos.Add(copy);
            }
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static void Link(string entry, string at)
    {
        if (Directory.Exists(entry))
            Directory.CreateSymbolicLink(at, entry);
        else
            File.CreateSymbolicLink(at, entry);
    }

    public void Dispose() => folder.Delete(recursive: true);
}
