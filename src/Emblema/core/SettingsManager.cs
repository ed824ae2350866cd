namespace Emblema.Core;

/// <summary>
/// The settings store: language, theme, keyboard height and graphics quality, held for the whole run and loaded,
/// saved and applied here. The volume itself lives in <see cref="AudioManager"/>; this class only carries it to and
/// from the preferences. The values reach the preferences whenever the progress is saved (soon after any change, at
/// pause and at quit), just before it. The screens follow the settings through the three events.
/// </summary>
// partial: the language packs (loading, fallback, the system language) are a file of their own.
public sealed partial class SettingsManager
{
    private const string LangKey = "lang";
    private const string SkinKey = "skin";
    private const string GraphicsKey = "graphics";
    private const string AudioKey = "audio";

    private const float DefaultVolume = 0.65f;
    private const int DefaultQuality = 3;
    private const int LowestStoredQuality = 2;
    private const int HighestQuality = 4;

    private readonly GameSession session;
    private readonly UiSkin defaultSkin = new();

    public SettingsManager(GameSession session) => this.session = session;

    public string LangCode = "";
    public int SkinId;
    public int KeyboardLevel = 3;
    public int Quality = 1;
    public LanguagePack Language = new();

    /// <summary>The colour themes, selected by <see cref="SkinId"/>; set by the scene builder.</summary>
    public UiSkin[] Skins = [];

    /// <summary>The keyboard height was applied: the answer screen and the top bar lay themselves out again.</summary>
    public event Action? LayoutChanged;

    /// <summary>A theme was applied: every screen recolours itself, the hidden ones too.</summary>
    public event Action<UiSkin>? ThemeChanged;

    /// <summary>A language was applied: the screens that keep texts on display relabel themselves.</summary>
    public event Action<LanguagePack>? LanguageChanged;

    /// <summary>Where the keyboard's top edge sits, as a fraction of the screen height from the bottom.</summary>
    public float KeyboardHeight => KeyboardLevelToHeight(KeyboardLevel);

    /// <summary>The current theme. An index past either end of the list (callers of ChangeSkin are trusted) shows the nearest theme.</summary>
    public UiSkin Skin => Skins is { Length: > 0 } ? Skins[Math.Clamp(SkinId, 0, Skins.Length - 1)] : defaultSkin;

    public static float KeyboardLevelToHeight(int l) => 0.25f + 0.03f * l;

    private Services Services => session.Services;

    /// <summary>Reads the stored settings. Only the volume takes effect at once; the rest waits for <see cref="ApplyCurrent"/>.</summary>
    public void Load()
    {
        var prefs = Services.Preferences;

        // Taken as stored, out of range or not: the sound player clamps what it plays.
        session.Audio.Volume = prefs.GetFloat(AudioKey, DefaultVolume);

        var stored = prefs.HasKey(LangKey) ? prefs.GetString(LangKey) : null;
        LangCode = stored is not null && GetFullLanguageName(stored) != LanguageNames.None ? stored : GetDeviceLanguage();

        var themes = Skins.Length;
        SkinId = prefs.HasKey(SkinKey) ? Math.Clamp(prefs.GetInt(SkinKey), 0, Math.Max(themes, 1) - 1) : 0;

        Quality = prefs.HasKey(GraphicsKey)
            ? Math.Clamp(prefs.GetInt(GraphicsKey), LowestStoredQuality, HighestQuality)
            : DefaultQuality;
    }

    /// <summary>Writes the settings to the preferences; the keyboard height is never stored, so each run starts at level 3.</summary>
    public void Save()
    {
        var prefs = Services.Preferences;
        prefs.SetString(LangKey, LangCode);
        prefs.SetInt(SkinKey, SkinId);
        prefs.SetInt(GraphicsKey, Quality);
        prefs.SetFloat(AudioKey, session.Audio.Volume);
    }

    /// <summary>Applies every setting once at start-up: keyboard height, theme, language, quality, volume.</summary>
    public void ApplyCurrent()
    {
        ChangeLayout(KeyboardLevel);
        ChangeSkin(SkinId);
        SetLanguage(LangCode);
        ChangeQuality(Quality);
        ChangeVolume(session.Audio.Volume);
    }

    public void ChangeVolume(float val) => session.Audio.Volume = val;

    /// <summary>Sets the quality level; pictures are then drawn from copies at 1/2^n of their resolution.</summary>
    public void ChangeQuality(int val)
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

    public void ChangeLayout(int h)
    {
        KeyboardLevel = h;
        LayoutChanged?.Invoke();
    }

    /// <summary>Recolours all six screens, the hidden ones too, so a screen opened later already shows the theme.</summary>
    public void ChangeSkin(int newSkinId)
    {
        SkinId = newSkinId;
        ThemeChanged?.Invoke(Skin);
    }
}
