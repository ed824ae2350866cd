using System.Text.Json;

namespace Emblema.Core;

public sealed partial class SettingsManager
{
    private const string FallbackLanguage = "en";

    /// <summary>
    /// Switches to a language: reads its file into a fresh pack (an unsupported code ends on English) and relabels the
    /// screens that keep texts on display. Help and the tutorial read the pack whenever they draw.
    /// </summary>
    public void SetLanguage(string langCode)
    {
        LangCode = langCode;
        LoadLanguageText(langCode);
        LanguageChanged?.Invoke(Language);
    }

    /// <summary>The native name of a supported code (exact, case-sensitive match); "NONE" for anything else.</summary>
    public static string GetFullLanguageName(string langCode) => LanguageNames.GetFullLanguageName(langCode);

    // The operating system's language, for a player who has not picked one. French has no file of its own
    // and ends on English when loaded; Spanish is deliberately not taken from the system.
    private string GetDeviceLanguage() => Services.Device.SystemLanguage.TwoLetterISOLanguageName switch
    {
        "fr" => "fr",
        "de" => "de",
        "it" => "it",
        "ru" => "ru",
        "uk" => "uk",
        _ => FallbackLanguage,
    };

    /// <summary>
    /// Replaces the pack with the one of a language's file. Only one of the six supported codes ever reaches the path.
    /// A file that is missing, unreadable or not a JSON object must not leave the screens without texts: it is logged
    /// and English is used instead; should English itself fail, the pack of default texts.
    /// </summary>
    private void LoadLanguageText(string lang)
    {
        if (GetFullLanguageName(lang) == LanguageNames.None)
        {
            LangCode = FallbackLanguage;
            lang = FallbackLanguage;
        }

        if (TryReadPack(lang, out var pack))
        {
            Language = pack;
            return;
        }

        if (lang != FallbackLanguage)
        {
            // The screens then show English, so the settings screen must name English too.
            LangCode = FallbackLanguage;
            if (TryReadPack(FallbackLanguage, out pack))
            {
                Services.Log.Error($"language \"{lang}\": using English instead");
                Language = pack;
                return;
            }
        }

        Services.Log.Error("no language file could be read: the interface shows its default texts");
        Language = new LanguagePack();
    }

    private bool TryReadPack(string lang, out LanguagePack pack)
    {
        var log = Services.Log;
        var path = Path.Combine(Services.Device.AssetsFolder, "LanguageFiles", lang + ".json");
        try
        {
            pack = LanguagePack.FromJson(JsonToString(path), log);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log.Error($"language file {path} could not be read: {e.Message}");
            pack = new LanguagePack();
            return false;
        }
    }

    // The whole file as text; the frame loop waits for it (a small local file, read on start-up and on a choice).
    private string JsonToString(string path) => Services.Files.ReadAllText(path);
}
