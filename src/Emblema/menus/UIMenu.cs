using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>The level menu: level tiles on pages, lock and download overlays, the network status line.</summary>
public sealed class UIMenu : Component
{
    public LevelIcon[] li = [];
    public SceneObject? objLocker;
    public SceneObject? objDownloader;
    public Label? networkStatus;
    public PagedView? scrollSnap;

    public void UpdateData()
    {
    }

    public void OnLanguageChange(LanguagePack language) => _ = language;

    public void RefreshTheme(UiSkin skin) => _ = skin;

    public void OnPageChanged()
    {
    }
}
