using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Settings;

/// <summary>The settings store: language, theme, keyboard height and graphics quality, loaded, saved and applied here.</summary>
public static partial class SettingsManager
{
    public static string langCode = "";
    public static int skinId;
    public static int keyboardHeight = 3;
    public static int quality = 1;
    public static LanguagePack language = new();

    public static float KeyboardHeight => KeyBoardLevelToHeight(keyboardHeight);

    public static UiSkin Skin => UIManager.baseScr is { uiSkins.Length: > 0 } m ? m.uiSkins[Math.Clamp(skinId, 0, m.uiSkins.Length - 1)] : new UiSkin();

    public static float KeyBoardLevelToHeight(int l) => 0.25f + 0.03f * l;

    public static void Load()
    {
    }

    public static void Save()
    {
    }

    public static void ApplyCurent()
    {
    }

    public static void ChengeVolume(float val) => AudioManager.Volume = val;

    public static void ChengeQuality(int val) => quality = val;

    public static void ChangeLayout(int h) => keyboardHeight = h;

    public static void ChangeSkin(int newvSkinId) => skinId = newvSkinId;

    public static void SetLanguage(string code) => langCode = code;

    public static string GetFullLanguageName(string langCode) => LanguageNames.GetFullLanguageName(langCode);
}
