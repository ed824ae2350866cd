using System.Text.Json;

namespace Emblema.Desktop;

/// <summary>
/// A quick look at the files the game ships with before it starts: every folder there, the fonts, texts, levels and
/// themes readable, the pictures pictures. A copy with files missing or damaged stops at once with a message that
/// says which, instead of a game full of placeholders.
/// </summary>
internal static class ShippedContent
{
    private static readonly string[] Folders = ["fonts", "LanguageFiles", "levels", "themes", "ui", "sounds"];

    /// <summary>
    /// Where the shipped files are: beside the executable, except in a macOS app bundle, which keeps only code in
    /// Contents/MacOS (signing refuses anything else there) and the game's files in Contents/Resources.
    /// </summary>
    public static string Folder(string executableFolder, bool macOS)
    {
        var folder = new DirectoryInfo(executableFolder);
        bool bundle = macOS && folder.Name == "MacOS" && folder.Parent is { Name: "Contents" };
        return bundle ? Path.Combine(folder.Parent!.FullName, "Resources", "assets") : Path.Combine(executableFolder, "assets");
    }

    /// <summary>Throws <see cref="StartFailure"/> naming the first missing or damaged file.</summary>
    public static void Check(string assets)
    {
        if (!Directory.Exists(assets))
            throw Incomplete(assets, assets + " is missing");
        foreach (var folder in Folders)
        {
            if (!Directory.Exists(Path.Combine(assets, folder)))
                throw Incomplete(assets, Path.Combine(assets, folder) + " is missing");
        }
        foreach (var font in new[] { "regular.ttf", "bold.ttf" })
            CheckStart(assets, Path.Combine(assets, "fonts", font), [[0, 1, 0, 0], "true"u8.ToArray(), "OTTO"u8.ToArray()]);
        // Named one by one because the JSON pass below checks only the files it finds and would
        // not notice that one of these is absent.
        foreach (var required in new[] { Path.Combine("LanguageFiles", "en.json"), Path.Combine("levels", "levels.json") })
        {
            if (!File.Exists(Path.Combine(assets, required)))
                throw Incomplete(assets, Path.Combine(assets, required) + " is missing");
        }
        var pictures = Directory.EnumerateFiles(Path.Combine(assets, "ui"), "*.png").ToList();
        if (pictures.Count == 0)
            throw Incomplete(assets, Path.Combine(assets, "ui") + " holds no pictures");
        foreach (var picture in pictures)
            CheckStart(assets, picture, [[0x89, (byte)'P', (byte)'N', (byte)'G']]);
        // A folder without JSON files passes here, and subfolders are not searched.
        foreach (var folder in new[] { "LanguageFiles", "levels", "themes" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, folder), "*.json"))
                CheckJson(assets, file);
        }
    }

    private static void CheckJson(string assets, string file)
    {
        try
        {
            using var _ = JsonDocument.Parse(RegularFile.ReadAllBytes(file));
        }
        catch (JsonException e)
        {
            throw Incomplete(assets, $"{file} is damaged ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Incomplete(assets, $"{file} cannot be read ({e.Message})");
        }
    }

    private static void CheckStart(string assets, string file, byte[][] signatures)
    {
        Span<byte> head = stackalloc byte[4];
        try
        {
            using var stream = RegularFile.OpenRead(file);
            if (stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4)
            {
                foreach (var s in signatures)
                {
                    if (head.SequenceEqual(s))
                        return;
                }
            }
        }
        catch (FileNotFoundException)
        {
            throw Incomplete(assets, file + " is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Incomplete(assets, $"{file} cannot be read ({e.Message})");
        }
        throw Incomplete(assets, file + " is damaged");
    }

    private static StartFailure Incomplete(string assets, string what) =>
        new($"The game's own files in {assets} are incomplete or damaged: {what}. Reinstall Emblema.");
}
