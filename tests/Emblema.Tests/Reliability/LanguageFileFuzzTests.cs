using System.Text;
using System.Text.Json;
using Emblema.Core;
using Emblema.Settings;
using Emblema.Tests.Support;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>
/// A language file under seeded mutation of the shipped ones, chosen through the real settings store on the real
/// scene. A file that still holds a JSON object gives the pack it describes (every known text member taken, every
/// other member ignored, a member of the wrong kind leaving its default); any other file gives the English texts
/// and the code "en". The expected pack is worked out from the file by field name, apart from the game's own map.
/// </summary>
public sealed class LanguageFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Workers = 4;

    // One game and one assets folder a worker: each damages its own copy of a language file.
    private readonly string[] folders = Enumerable.Range(0, Workers).Select(_ => WritableLanguages()).ToArray();
    private readonly GameFixture?[] games = new GameFixture?[Workers];

    public void Dispose()
    {
        foreach (var game in games)
            game?.Dispose();
        foreach (var folder in folders)
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_damaged_language_file_gives_the_texts_it_holds_or_english()
    {
        const int seed = 4401;
        var shipped = Path.Combine(folders[0], "LanguageFiles");
        var corpus = Directory.GetFiles(shipped, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        var english = Expected(File.ReadAllText(Path.Combine(shipped, "en.json")))
            ?? throw new InvalidOperationException("the shipped English file is not a JSON object");
        string[] tokens = [
            "\"menu\":", "\"tutorial\":", "\"settings\":", "\"serverNone\":", "\"global_quit\":", "[\"a\",\"b\"]", "[1,null,{}]",
            "null", "1", "true", "{}", "\"\"", "\"x\"", "\\ud800", "\\u0000", "\uFEFF", "\u0000", new string('[', 70), "//", ",}",
        ];
        Fuzz.RunParallel<byte[]>(output, "language file", seed, Workers, w =>
        {
            var rng = new Random(seed + w);
            var mutator = new Mutator(seed + w, "{}[]\":,\\ 0123456789ntu", tokens, corpus);
            var target = Path.Combine(folders[w], "LanguageFiles", "de.json");
            return (() => rng.Next(4) == 0 ? mutator.NextBytes() : Encoding.UTF8.GetBytes(mutator.Next()),
                bytes =>
                {
                    // Made on the worker's own thread, as the frame loop is the thread its game runs on.
                    var game = games[w] ??= new GameFixture(new GameOptions { AssetsFolder = folders[w] });
                    File.WriteAllBytes(target, bytes);
                    game.Settings.SetLanguage("de");
                    // Decoded as the game's file reader does it.
                    var expected = Expected(File.ReadAllText(target, Encoding.UTF8));
                    Assert.Equal(expected is null ? "en" : "de", game.Settings.LangCode);
                    Assert.Equal(Show(expected ?? english), Show(game.Settings.Language));
                    return expected is not null;
                });
        }, Fuzz.Escape);
    }

    /// <summary>
    /// The shipped assets with a language folder of their own to damage: the rest linked, the language files copied,
    /// on tmpfs where there is one (a disk makes 100,000 rewrites of a file slow).
    /// </summary>
    private static string WritableLanguages()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        var root = Fuzz.ScratchFolder("lang-fuzz");
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            if (name == "LanguageFiles")
            {
                Directory.CreateDirectory(Path.Combine(root, name));
                foreach (var file in Directory.GetFiles(entry))
                    File.Copy(file, Path.Combine(root, name, Path.GetFileName(file)));
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
        }
        return root;
    }

    /// <summary>The pack a file's text describes, or null when it holds no JSON object.</summary>
    private static LanguagePack? Expected(string text)
    {
        if (text.StartsWith('\uFEFF'))
            text = text[1..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            try
            {
                return Pack(doc.RootElement);
            }
            catch (InvalidOperationException)
            {
                // A name or a text with an escape that is no character (half a surrogate pair): not a usable file.
                return null;
            }
        }
    }

    private static LanguagePack Pack(JsonElement root)
    {
        var pack = new LanguagePack();
        var defaults = (string[])new LanguagePack().TutorialTexts.Clone();
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name == "tutorial")
            {
                // Each occurrence starts from the defaults: one text per step, strings only, extra entries dropped.
                var steps = (string[])defaults.Clone();
                if (member.Value.ValueKind == JsonValueKind.Array)
                {
                    int i = 0;
                    foreach (var entry in member.Value.EnumerateArray())
                    {
                        if (i < steps.Length && entry.ValueKind == JsonValueKind.String)
                            steps[i] = entry.GetString()!;
                        i++;
                    }
                }
                pack.TutorialTexts = steps;
            }
            else if (member.Value.ValueKind == JsonValueKind.String)
            {
                // Every text is read, known or not: an unreadable one spoils the file wherever it stands.
                var text = member.Value.GetString();
                pack.SetText(member.Name, text);
            }
        }
        return pack;
    }

    private static string Show(LanguagePack pack) =>
        string.Join("\n", LanguagePack.TextKeys.Select(k => k + "=" + pack.GetText(k)).Append("tutorial=" + string.Join("|", pack.TutorialTexts)));
}
