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
    /// A pack of default texts filled from the members of one JSON object, by exact field name.
    /// Members of other names are ignored. A member of the wrong JSON type keeps the default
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
        try
        {
            foreach (var member in root.EnumerateObject())
            {
                var value = member.Value;
                if (member.NameEquals(nameof(editor_help)))
                {
                    pack.editor_help = ReadTutorialSteps(value, log);
                }
                else if (value.ValueKind == JsonValueKind.String)
                {
                    pack.SetText(member.Name, value.GetString());
                }
                else if (pack.SetText(member.Name, null))
                {
                    log?.Error($"Language file: \"{member.Name}\" is {value.ValueKind}, not a string; its default text stays.");
                }
            }
        }
        catch (InvalidOperationException e)
        {
            // The parser checks escapes only when a name or text is read: "\ud800" alone is no character.
            throw new JsonException("A language file holds an escape that is not a character: " + e.Message, e);
        }

        return pack;
    }

    // A hand-written map rather than reflection: it costs nothing at start-up and survives trimming.
    // Stores text (when given) in the field named key; false when no field has that name.
    private bool SetText(string key, string? text)
    {
        switch (key)
        {
            case nameof(menu): menu = text ?? menu; break;
            case nameof(menu_help): menu_help = text ?? menu_help; break;
            case nameof(menu_level): menu_level = text ?? menu_level; break;
            case nameof(menu_level_ranked): menu_level_ranked = text ?? menu_level_ranked; break;
            case nameof(menu_level_cars): menu_level_cars = text ?? menu_level_cars; break;
            case nameof(serverNone): serverNone = text ?? serverNone; break;
            case nameof(level): level = text ?? level; break;
            case nameof(level_help): level_help = text ?? level_help; break;
            case nameof(editor): editor = text ?? editor; break;
            case nameof(editor_help_back): editor_help_back = text ?? editor_help_back; break;
            case nameof(editor_help_next): editor_help_next = text ?? editor_help_next; break;
            case nameof(editor_help_end): editor_help_end = text ?? editor_help_end; break;
            case nameof(setings): setings = text ?? setings; break;
            case nameof(setings_keyboardSize): setings_keyboardSize = text ?? setings_keyboardSize; break;
            case nameof(setings_keyboardSize_help): setings_keyboardSize_help = text ?? setings_keyboardSize_help; break;
            case nameof(setings_graphics): setings_graphics = text ?? setings_graphics; break;
            case nameof(setings_graphics_help): setings_graphics_help = text ?? setings_graphics_help; break;
            case nameof(setings_audio): setings_audio = text ?? setings_audio; break;
            case nameof(setings_resetProgress): setings_resetProgress = text ?? setings_resetProgress; break;
            case nameof(setings_resetProgress_q): setings_resetProgress_q = text ?? setings_resetProgress_q; break;
            case nameof(setings_resetProgress_y): setings_resetProgress_y = text ?? setings_resetProgress_y; break;
            case nameof(setings_resetProgress_n): setings_resetProgress_n = text ?? setings_resetProgress_n; break;
            case nameof(global_back): global_back = text ?? global_back; break;
            case nameof(global_quit): global_quit = text ?? global_quit; break;
            default: return false;
        }

        return true;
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
