using System.Text.Json;

namespace Emblema.Settings;

/// <summary>
/// The interface texts of one language. The field names are the keys of the language files;
/// a new pack holds placeholders in braces, so a text missing from a file is easy to spot on screen.
/// </summary>
public sealed record class LanguagePack
{
    /// <summary>The tutorial has exactly this many steps; <see cref="editor_help"/> always holds one text per step.</summary>
    public const int TutorialSteps = 10;

    public string menu = "{Menu}";
    public string menu_help = "{Menu_help}";
    public string menu_level = "{menu_level}";
    public string menu_level_ranked = "{menu_level_ranked}";
    public string menu_level_cars = "{menu_level_cars}";
    public string serverNone = "{server null}";
    public string level = "{level}";
    public string level_help = "{level_help}";
    public string editor = "{editor}";
    public string editor_help_back = "{editor_help_back}";
    public string editor_help_next = "{editor_help_next}";
    public string editor_help_end = "{editor_help_end}";
    public string[] editor_help = DefaultTutorialSteps();
    public string setings = "";
    public string setings_keyboardSize = "{setings_keyboardSize}";
    public string setings_keyboardSize_help = "{setings_keyboardSize_help}";
    public string setings_graphics = "{setings_graphics}";
    public string setings_graphics_help = "{setings_graphics_help}";
    public string setings_audio = "{setings_audio}";
    public string setings_resetProgress = "";
    public string setings_resetProgress_q = "";
    public string setings_resetProgress_y = "";
    public string setings_resetProgress_n = "";
    public string global_back = "";
    public string global_quit = "";

    private static string[] DefaultTutorialSteps() =>
        ["{input fild}", "{keyboard}", "{backspace}", "{clear}", "{money}", "{store}", "{tool1}", "{tool2}", "{tool3}", "{tool4}"];

    /// <summary>
    /// A pack of default texts filled from the members of one JSON object, by exact key.
    /// Unknown and missing keys are reported to <paramref name="log"/>. A member of the wrong JSON type keeps the default
    /// (and is reported to <paramref name="log"/>), so one slip in a translation costs one text,
    /// not the whole language. Throws <see cref="JsonException"/> for text that is not JSON (an
    /// escape of half a surrogate pair included) and <see cref="FormatException"/> for JSON that
    /// is not an object.
    /// </summary>
    public static LanguagePack FromJson(string json, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Some editors save a byte-order mark, which the parser rejects as a character.
        var text = json.Length > 0 && json[0] == '\uFEFF' ? json.AsMemory(1) : json.AsMemory();
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"A language file holds one JSON object; this one holds {root.ValueKind}.");
        }

        var pack = new LanguagePack();
        var seen = new HashSet<string>();
        try
        {
            foreach (var member in root.EnumerateObject())
            {
                var value = member.Value;
                seen.Add(member.Name);
                if (member.NameEquals("editor_help"))
                {
                    pack.editor_help = ReadTutorialSteps(value, log);
                }
                else if (value.ValueKind == JsonValueKind.String)
                {
                    // Read even under an unknown key: a text that is no character spoils the whole file.
                    if (!pack.SetText(member.Name, value.GetString()))
                        log?.Error($"Language file: unknown key \"{member.Name}\" is ignored.");
                }
                else if (pack.SetText(member.Name, null))
                {
                    log?.Error($"Language file: \"{member.Name}\" is {value.ValueKind}, not a string; its default text stays.");
                }
                else
                {
                    log?.Error($"Language file: unknown key \"{member.Name}\" is ignored.");
                }
            }
        }
        catch (InvalidOperationException e)
        {
            // The parser checks escapes only when a name or text is read: "\ud800" alone is no character.
            throw new JsonException("A language file holds an escape that is not a character: " + e.Message, e);
        }

        var missing = TextKeys.Append("editor_help").Where(k => !seen.Contains(k)).ToList();
        if (missing.Count > 0)
            log?.Error($"Language file: keys missing, their default texts stay: \"{string.Join("\", \"", missing)}\".");

        return pack;
    }

    // The language files' keys, mapped by hand: the keys are a file format and stay as they are whatever the fields
    // are called, and the trimmer keeps code it can see.
    private static readonly (string Key, Func<LanguagePack, string> Get, Action<LanguagePack, string> Set)[] TextSlots =
    [
        ("menu", p => p.menu, (p, t) => p.menu = t),
        ("menu_help", p => p.menu_help, (p, t) => p.menu_help = t),
        ("menu_level", p => p.menu_level, (p, t) => p.menu_level = t),
        ("menu_level_ranked", p => p.menu_level_ranked, (p, t) => p.menu_level_ranked = t),
        ("menu_level_cars", p => p.menu_level_cars, (p, t) => p.menu_level_cars = t),
        ("serverNone", p => p.serverNone, (p, t) => p.serverNone = t),
        ("level", p => p.level, (p, t) => p.level = t),
        ("level_help", p => p.level_help, (p, t) => p.level_help = t),
        ("editor", p => p.editor, (p, t) => p.editor = t),
        ("editor_help_back", p => p.editor_help_back, (p, t) => p.editor_help_back = t),
        ("editor_help_next", p => p.editor_help_next, (p, t) => p.editor_help_next = t),
        ("editor_help_end", p => p.editor_help_end, (p, t) => p.editor_help_end = t),
        ("setings", p => p.setings, (p, t) => p.setings = t),
        ("setings_keyboardSize", p => p.setings_keyboardSize, (p, t) => p.setings_keyboardSize = t),
        ("setings_keyboardSize_help", p => p.setings_keyboardSize_help, (p, t) => p.setings_keyboardSize_help = t),
        ("setings_graphics", p => p.setings_graphics, (p, t) => p.setings_graphics = t),
        ("setings_graphics_help", p => p.setings_graphics_help, (p, t) => p.setings_graphics_help = t),
        ("setings_audio", p => p.setings_audio, (p, t) => p.setings_audio = t),
        ("setings_resetProgress", p => p.setings_resetProgress, (p, t) => p.setings_resetProgress = t),
        ("setings_resetProgress_q", p => p.setings_resetProgress_q, (p, t) => p.setings_resetProgress_q = t),
        ("setings_resetProgress_y", p => p.setings_resetProgress_y, (p, t) => p.setings_resetProgress_y = t),
        ("setings_resetProgress_n", p => p.setings_resetProgress_n, (p, t) => p.setings_resetProgress_n = t),
        ("global_back", p => p.global_back, (p, t) => p.global_back = t),
        ("global_quit", p => p.global_quit, (p, t) => p.global_quit = t),
    ];

    /// <summary>The keys of the single texts (every key of a language file but "editor_help").</summary>
    public static IEnumerable<string> TextKeys => TextSlots.Select(s => s.Key);

    /// <summary>The text of a key; throws for a key that is no single text.</summary>
    public string GetText(string key)
    {
        foreach (var slot in TextSlots)
        {
            if (slot.Key == key)
                return slot.Get(this);
        }
        throw new ArgumentException($"no language text is called {key}", nameof(key));
    }

    // Stores text (when given) under key; false when no text has that key.
    internal bool SetText(string key, string? text)
    {
        foreach (var slot in TextSlots)
        {
            if (slot.Key == key)
            {
                if (text is not null)
                    slot.Set(this, text);
                return true;
            }
        }
        return false;
    }

    // Always exactly one text per step, so the tutorial can index every step: entries that are
    // missing or not strings keep their placeholder, entries past the last step are dropped.
    private static string[] ReadTutorialSteps(JsonElement value, ILog? log)
    {
        var steps = DefaultTutorialSteps();
        if (value.ValueKind != JsonValueKind.Array)
        {
            log?.Error($"Language file: \"editor_help\" is {value.ValueKind}, not an array of strings; the default texts stay.");
            return steps;
        }

        var count = value.GetArrayLength();
        if (count != TutorialSteps)
        {
            log?.Error($"Language file: \"editor_help\" has {count} entries, the tutorial has {TutorialSteps} steps.");
        }

        for (var i = 0; i < Math.Min(count, TutorialSteps); i++)
        {
            var entry = value[i];
            if (entry.ValueKind == JsonValueKind.String)
            {
                steps[i] = entry.GetString()!;
            }
            else
            {
                log?.Error($"Language file: \"editor_help\" entry {i} is {entry.ValueKind}, not a string; its default text stays.");
            }
        }

        return steps;
    }
}
