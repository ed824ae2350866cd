using System.Text.Json;

namespace Emblema.Core;

/// <summary>
/// The interface texts of one language. The field names are the keys of the language files;
/// a new pack holds placeholders in braces, so a text missing from a file is easy to spot on screen.
/// </summary>
public sealed record class LanguagePack
{
    /// <summary>The tutorial has exactly this many steps; <see cref="EditorHelp"/> always holds one text per step.</summary>
    public const int TutorialSteps = 10;

    public string Menu = "{Menu}";
    public string MenuHelp = "{Menu_help}";
    public string MenuLevel = "{menu_level}";
    public string MenuLevelRanked = "{menu_level_ranked}";
    public string MenuLevelCars = "{menu_level_cars}";
    public string MenuLevelFlags = "{menu_level_flags}";
    public string MenuRankedInfo = "{menu_ranked_info}";
    public string MenuRankedEmpty = "{menu_ranked_empty}";
    public string MenuLockedNeed = "{menu_locked_need}";
    public string MenuDownload = "{menu_download}";
    public string MenuLoading = "{menu_loading}";
    public string MenuDownloadError = "{menu_download_error}";
    public string MenuExtracting = "{menu_extracting}";
    public string ServerNone = "{server null}";
    public string ServerOnline = "{serverOnline}";
    public string MenuRankedOnline = "{menu_ranked_online}";
    public string RankedOffline = "{ranked_offline}";
    public string RankedPlay = "{ranked_play}";
    public string RankedPlayAgain = "{ranked_play_again}";
    public string RankedUnrated = "{ranked_unrated}";
    public string RankedRating = "{ranked_rating}";
    public string RankedRank = "{ranked_rank}";
    public string RankedProvisional = "{ranked_provisional}";
    public string RankedTop = "{ranked_top}";
    public string RankedAround = "{ranked_around}";
    public string RankedTopEmpty = "{ranked_top_empty}";
    public string RankedAroundEmpty = "{ranked_around_empty}";
    public string RankedPlayer = "{ranked_player}";
    public string RankedYou = "{ranked_you}";
    public string RankedSolved = "{ranked_solved}";
    public string RankedChange = "{ranked_change}";
    public string RankedRight = "{ranked_right}";
    public string RankedWrong = "{ranked_wrong}";
    public string RankedLate = "{ranked_late}";
    public string RankedLeaveQuestion = "{ranked_leave_question}";
    public string RankedLeave = "{ranked_leave}";
    public string RankedStay = "{ranked_stay}";
    public string RankedLost = "{ranked_lost}";
    public string RankedLoading = "{ranked_loading}";
    public string RankedNameButton = "{ranked_name_button}";
    public string RankedNameTitle = "{ranked_name_title}";
    public string RankedNameHint = "{ranked_name_hint}";
    public string RankedNameSave = "{ranked_name_save}";
    public string RankedNameCancel = "{ranked_name_cancel}";
    public string Level = "{level}";
    public string LevelHelp = "{level_help}";
    public string AnswerTitle = "{answer}";
    public string TutorialBack = "{tutorial_back}";
    public string TutorialNext = "{tutorial_next}";
    public string TutorialEnd = "{tutorial_end}";
    public string TutorialSkip = "{tutorial_skip}";
    public string NotEnoughCoins = "{answer_no_coins}";
    public string[] TutorialTexts = DefaultTutorialSteps();
    public string Settings = "";
    public string SettingsKeyboardSize = "{settings_keyboardSize}";
    public string SettingsKeyboardSizeHelp = "{settings_keyboardSize_help}";
    public string SettingsGraphics = "{settings_graphics}";
    public string SettingsGraphicsHelp = "{settings_graphics_help}";
    public string SettingsAudio = "{settings_audio}";
    public string SettingsResetProgress = "";
    public string SettingsResetQuestion = "";
    public string SettingsResetYes = "";
    public string SettingsResetNo = "";
    public string SettingsResetDone = "";
    public string ThemeMidnight = "{settings_theme_midnight}";
    public string ThemeForest = "{settings_theme_forest}";
    public string ThemePaper = "{settings_theme_paper}";
    public string ThemeEmber = "{settings_theme_ember}";
    public string ThemeSky = "{settings_theme_sky}";
    public string GlobalBack = "";
    public string GlobalQuit = "";
    public string GlobalUnranked = "{global_unranked}";
    public string GlobalNotSaved = "{global_notSaved}";

    private static string[] DefaultTutorialSteps() =>
        ["{input field}", "{keyboard}", "{backspace}", "{clear}", "{money}", "{store}", "{tool1}", "{tool2}", "{tool3}", "{tool4}"];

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
                if (member.NameEquals("tutorial"))
                {
                    pack.TutorialTexts = ReadTutorialSteps(value, log);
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

        var missing = TextKeys.Append("tutorial").Where(k => !seen.Contains(k)).ToList();
        if (missing.Count > 0)
            log?.Error($"Language file: keys missing, their default texts stay: \"{string.Join("\", \"", missing)}\".");

        return pack;
    }

    private static readonly KeyedSlots<LanguagePack, string> TextSlots = new(
        ("menu", p => p.Menu, (p, t) => p.Menu = t),
        ("menu_help", p => p.MenuHelp, (p, t) => p.MenuHelp = t),
        ("menu_level", p => p.MenuLevel, (p, t) => p.MenuLevel = t),
        ("menu_level_ranked", p => p.MenuLevelRanked, (p, t) => p.MenuLevelRanked = t),
        ("menu_level_cars", p => p.MenuLevelCars, (p, t) => p.MenuLevelCars = t),
        ("menu_level_flags", p => p.MenuLevelFlags, (p, t) => p.MenuLevelFlags = t),
        ("menu_ranked_info", p => p.MenuRankedInfo, (p, t) => p.MenuRankedInfo = t),
        ("menu_ranked_empty", p => p.MenuRankedEmpty, (p, t) => p.MenuRankedEmpty = t),
        ("menu_locked_need", p => p.MenuLockedNeed, (p, t) => p.MenuLockedNeed = t),
        ("menu_download", p => p.MenuDownload, (p, t) => p.MenuDownload = t),
        ("menu_loading", p => p.MenuLoading, (p, t) => p.MenuLoading = t),
        ("menu_download_error", p => p.MenuDownloadError, (p, t) => p.MenuDownloadError = t),
        ("menu_extracting", p => p.MenuExtracting, (p, t) => p.MenuExtracting = t),
        ("serverNone", p => p.ServerNone, (p, t) => p.ServerNone = t),
        ("serverOnline", p => p.ServerOnline, (p, t) => p.ServerOnline = t),
        ("menu_ranked_online", p => p.MenuRankedOnline, (p, t) => p.MenuRankedOnline = t),
        ("ranked_offline", p => p.RankedOffline, (p, t) => p.RankedOffline = t),
        ("ranked_play", p => p.RankedPlay, (p, t) => p.RankedPlay = t),
        ("ranked_play_again", p => p.RankedPlayAgain, (p, t) => p.RankedPlayAgain = t),
        ("ranked_unrated", p => p.RankedUnrated, (p, t) => p.RankedUnrated = t),
        ("ranked_rating", p => p.RankedRating, (p, t) => p.RankedRating = t),
        ("ranked_rank", p => p.RankedRank, (p, t) => p.RankedRank = t),
        ("ranked_provisional", p => p.RankedProvisional, (p, t) => p.RankedProvisional = t),
        ("ranked_top", p => p.RankedTop, (p, t) => p.RankedTop = t),
        ("ranked_around", p => p.RankedAround, (p, t) => p.RankedAround = t),
        ("ranked_top_empty", p => p.RankedTopEmpty, (p, t) => p.RankedTopEmpty = t),
        ("ranked_around_empty", p => p.RankedAroundEmpty, (p, t) => p.RankedAroundEmpty = t),
        ("ranked_player", p => p.RankedPlayer, (p, t) => p.RankedPlayer = t),
        ("ranked_you", p => p.RankedYou, (p, t) => p.RankedYou = t),
        ("ranked_solved", p => p.RankedSolved, (p, t) => p.RankedSolved = t),
        ("ranked_change", p => p.RankedChange, (p, t) => p.RankedChange = t),
        ("ranked_right", p => p.RankedRight, (p, t) => p.RankedRight = t),
        ("ranked_wrong", p => p.RankedWrong, (p, t) => p.RankedWrong = t),
        ("ranked_late", p => p.RankedLate, (p, t) => p.RankedLate = t),
        ("ranked_leave_question", p => p.RankedLeaveQuestion, (p, t) => p.RankedLeaveQuestion = t),
        ("ranked_leave", p => p.RankedLeave, (p, t) => p.RankedLeave = t),
        ("ranked_stay", p => p.RankedStay, (p, t) => p.RankedStay = t),
        ("ranked_lost", p => p.RankedLost, (p, t) => p.RankedLost = t),
        ("ranked_loading", p => p.RankedLoading, (p, t) => p.RankedLoading = t),
        ("ranked_name_button", p => p.RankedNameButton, (p, t) => p.RankedNameButton = t),
        ("ranked_name_title", p => p.RankedNameTitle, (p, t) => p.RankedNameTitle = t),
        ("ranked_name_hint", p => p.RankedNameHint, (p, t) => p.RankedNameHint = t),
        ("ranked_name_save", p => p.RankedNameSave, (p, t) => p.RankedNameSave = t),
        ("ranked_name_cancel", p => p.RankedNameCancel, (p, t) => p.RankedNameCancel = t),
        ("level", p => p.Level, (p, t) => p.Level = t),
        ("level_help", p => p.LevelHelp, (p, t) => p.LevelHelp = t),
        ("answer", p => p.AnswerTitle, (p, t) => p.AnswerTitle = t),
        ("tutorial_back", p => p.TutorialBack, (p, t) => p.TutorialBack = t),
        ("tutorial_next", p => p.TutorialNext, (p, t) => p.TutorialNext = t),
        ("tutorial_end", p => p.TutorialEnd, (p, t) => p.TutorialEnd = t),
        ("tutorial_skip", p => p.TutorialSkip, (p, t) => p.TutorialSkip = t),
        ("answer_no_coins", p => p.NotEnoughCoins, (p, t) => p.NotEnoughCoins = t),
        ("settings", p => p.Settings, (p, t) => p.Settings = t),
        ("settings_keyboardSize", p => p.SettingsKeyboardSize, (p, t) => p.SettingsKeyboardSize = t),
        ("settings_keyboardSize_help", p => p.SettingsKeyboardSizeHelp, (p, t) => p.SettingsKeyboardSizeHelp = t),
        ("settings_graphics", p => p.SettingsGraphics, (p, t) => p.SettingsGraphics = t),
        ("settings_graphics_help", p => p.SettingsGraphicsHelp, (p, t) => p.SettingsGraphicsHelp = t),
        ("settings_audio", p => p.SettingsAudio, (p, t) => p.SettingsAudio = t),
        ("settings_resetProgress", p => p.SettingsResetProgress, (p, t) => p.SettingsResetProgress = t),
        ("settings_resetProgress_q", p => p.SettingsResetQuestion, (p, t) => p.SettingsResetQuestion = t),
        ("settings_resetProgress_y", p => p.SettingsResetYes, (p, t) => p.SettingsResetYes = t),
        ("settings_resetProgress_n", p => p.SettingsResetNo, (p, t) => p.SettingsResetNo = t),
        ("settings_resetProgress_done", p => p.SettingsResetDone, (p, t) => p.SettingsResetDone = t),
        (ThemeKeyPrefix + "midnight", p => p.ThemeMidnight, (p, t) => p.ThemeMidnight = t),
        (ThemeKeyPrefix + "forest", p => p.ThemeForest, (p, t) => p.ThemeForest = t),
        (ThemeKeyPrefix + "paper", p => p.ThemePaper, (p, t) => p.ThemePaper = t),
        (ThemeKeyPrefix + "ember", p => p.ThemeEmber, (p, t) => p.ThemeEmber = t),
        (ThemeKeyPrefix + "sky", p => p.ThemeSky, (p, t) => p.ThemeSky = t),
        ("global_back", p => p.GlobalBack, (p, t) => p.GlobalBack = t),
        ("global_quit", p => p.GlobalQuit, (p, t) => p.GlobalQuit = t),
        ("global_unranked", p => p.GlobalUnranked, (p, t) => p.GlobalUnranked = t),
        ("global_notSaved", p => p.GlobalNotSaved, (p, t) => p.GlobalNotSaved = t));

    private const string ThemeKeyPrefix = "settings_theme_";

    /// <summary>The shown name of a theme: its translation when the language files name it, else its own name.</summary>
    public string ThemeName(string name)
    {
        return TextSlots.TryGet(this, ThemeKeyPrefix + name.ToLowerInvariant(), out var text) ? text : name;
    }

    /// <summary>A label that ends in a colon with its count after it ("Points to go: 12"): no plural forms to get wrong.</summary>
    public static string WithCount(string text, int count) =>
        text + " " + count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The keys of the single texts (every key of a language file but "tutorial").</summary>
    public static IEnumerable<string> TextKeys => TextSlots.Keys;

    /// <summary>The text of a key; throws for a key that is no single text.</summary>
    public string GetText(string key) => TextSlots.Get(this, key);

    // Stores text (when given) under key; false when no text has that key.
    internal bool SetText(string key, string? text) =>
        text is null ? TextSlots.Contains(key) : TextSlots.TrySet(this, key, text);

    // Always exactly one text per step, so the tutorial can index every step: entries that are
    // missing or not strings keep their placeholder, entries past the last step are dropped.
    private static string[] ReadTutorialSteps(JsonElement value, ILog? log)
    {
        var steps = DefaultTutorialSteps();
        if (value.ValueKind != JsonValueKind.Array)
        {
            log?.Error($"Language file: \"tutorial\" is {value.ValueKind}, not an array of strings; the default texts stay.");
            return steps;
        }

        var count = value.GetArrayLength();
        if (count != TutorialSteps)
        {
            log?.Error($"Language file: \"tutorial\" has {count} entries, the tutorial has {TutorialSteps} steps.");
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
                log?.Error($"Language file: \"tutorial\" entry {i} is {entry.ValueKind}, not a string; its default text stays.");
            }
        }

        return steps;
    }
}
