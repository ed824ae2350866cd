using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Settings;

/// <summary>
/// The settings store: language, theme, keyboard height and graphics quality, held for the whole run and loaded,
/// saved and applied here. The volume itself lives in <see cref="AudioManager"/>; this class only carries it to and
/// from the preferences. Nothing is written when a setting changes: the values reach the preferences when the
/// progress is saved (pause and quit), just before it.
/// </summary>
public static partial class SettingsManager
{
    private const string LangKey = "lang";
    private const string SkinKey = "skin";
    private const string GraphicsKey = "graphics";
    private const string AudioKey = "audio";

    private const float DefaultVolume = 0.65f;
    private const int DefaultQuality = 3;
    private const int LowestStoredQuality = 2;
    private const int HighestQuality = 4;

    public static string LangCode = "";
    public static int SkinId;
    public static int KeyboardLevel = 3;
    public static int Quality = 1;
    public static LanguagePack Language = new();

    /// <summary>Where the keyboard's top edge sits, as a fraction of the screen height from the bottom.</summary>
    public static float KeyboardHeight => KeyBoardLevelToHeight(KeyboardLevel);

    /// <summary>The current theme. An index past either end of the list (callers of ChangeSkin are trusted) shows the nearest theme.</summary>
    public static UiSkin Skin
    {
        get
        {
            var skins = Screens.Current?.Skins;
            return skins is { Length: > 0 } ? skins[Math.Clamp(SkinId, 0, skins.Length - 1)] : new UiSkin();
        }
    }

    public static float KeyBoardLevelToHeight(int l) => 0.25f + 0.03f * l;

    // The game manager's engine when the game runs; the current one while the scene is still being woken.
    private static Services Services =>
        GameManager.Instance is { } game ? game.Engine.Services
        : Engine.Current?.Services ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Reads the stored settings. Only the volume takes effect at once; the rest waits for <see cref="ApplyCurrent"/>.</summary>
    public static void Load()
    {
        var prefs = Services.Preferences;

        // Taken as stored, out of range or not: the sound player clamps what it plays.
        AudioManager.Volume = prefs.GetFloat(AudioKey, DefaultVolume);

        var stored = prefs.HasKey(LangKey) ? prefs.GetString(LangKey) : null;
        LangCode = stored is not null && GetFullLanguageName(stored) != LanguageNames.None ? stored : GetDeviceLanguage();

        // The theme count comes from the screen manager, which is set up before the settings load.
        var themes = Screens.Current?.Skins.Length ?? 0;
        SkinId = prefs.HasKey(SkinKey) ? Math.Clamp(prefs.GetInt(SkinKey), 0, Math.Max(themes, 1) - 1) : 0;

        Quality = prefs.HasKey(GraphicsKey)
            ? Math.Clamp(prefs.GetInt(GraphicsKey), LowestStoredQuality, HighestQuality)
            : DefaultQuality;
    }

    /// <summary>Writes the settings to the preferences; the keyboard height is never stored, so each run starts at level 3.</summary>
    public static void Save()
    {
        var prefs = Services.Preferences;
        prefs.SetString(LangKey, LangCode);
        prefs.SetInt(SkinKey, SkinId);
        prefs.SetInt(GraphicsKey, Quality);
        prefs.SetFloat(AudioKey, AudioManager.Volume);
    }

    /// <summary>Applies every setting once at start-up: keyboard height, theme, language, quality, volume.</summary>
    public static void ApplyCurrent()
    {
        ChangeLayout(KeyboardLevel);
        ChangeSkin(SkinId);
        SetLanguage(LangCode);
        ChangeQuality(Quality);
        ChangeVolume(AudioManager.Volume);
    }

    public static void ChangeVolume(float val) => AudioManager.Volume = val;

    /// <summary>Sets the quality level; pictures are then drawn from copies at 1/2^n of their resolution.</summary>
    public static void ChangeQuality(int val)
    {
        Quality = val;
        Services.Device.TextureQualityLimit = TextureQualityLimitOf(val);
    }

    /// <summary>Quality 1 (lowest) to 4 (full resolution); any other level draws at the lowest resolution of all.</summary>
    private static int TextureQualityLimitOf(int level) => level switch
    {
        1 => 3,
        2 => 2,
        3 => 1,
        4 => 0,
        _ => 4,
    };

    public static void ChangeLayout(int h)
    {
        KeyboardLevel = h;
        Screens.Answer.RefreshLayout();
        Screens.Bar.RefreshLayout();
    }

    /// <summary>Recolours all six screens, the hidden ones too, so a screen opened later already shows the theme.</summary>
    public static void ChangeSkin(int newSkinId)
    {
        SkinId = newSkinId;
        var skin = Skin;
        Screens.Bar.RefreshTheme(skin);
        Screens.Menu.RefreshTheme(skin);
        Screens.Answer.RefreshTheme(skin);
        Screens.Grid.RefreshTheme(skin);
        Screens.Help.RefreshTheme(skin);
        Screens.SettingsPanel.RefreshTheme(skin);
    }
}
