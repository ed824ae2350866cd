namespace Emblema.Settings;

/// <summary>The settings screen: keyboard size with a live preview, graphics, volume, themes, language and reset.</summary>
public sealed class UISettings : Component
{
    public const float timeToHideKeyboard = 2.0f;

    public void Open(bool tos) => gameObject.SetActive(tos);

    public void Close() => gameObject.SetActive(false);

    public void RefreshTheme(UiSkin s) => _ = s;

    public void RefreshLanguage(LanguagePack l) => _ = l;
}
