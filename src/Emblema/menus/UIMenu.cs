using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>The level menu: level tiles on pages, lock and download overlays, the network status line.</summary>
public sealed class UIMenu : Component
{
    /// <summary>The page that holds the ranked tile; the top bar shows the rating there.</summary>
    private const int RankedPage = 2;

    public LevelIcon[] li = [];
    public SceneObject? objLocker;
    public SceneObject? objDownloader;
    public Label? networkStatus;
    public PagedView? scrollSnap;

    /// <summary>The page dots under the pages, one per page, in page order.</summary>
    public Image[] pageDots = [];

    private Color dotColor = Color.gray;
    private Color dotCurrentColor = Color.white;

    public override void Update()
    {
        // The arrow keys turn pages only while the menu itself is in front, not under the settings or a help page.
        if (scrollSnap is not null && UIManager.baseScr is { } screens)
            scrollSnap.arrowKeys = UIHelp.status == UIHelp.Status.none && !(screens.uiSettings?.gameObject.ActiveSelf ?? false);
    }

    public void UpdateData()
    {
        int totP = GameManager.Points;
        foreach (var tile in li)
            tile.UpdateData(totP);
    }

    public void OnLanguageChange(LanguagePack language)
    {
        for (int i = 0; i < li.Length; i++)
        {
            li[i].Name = i switch
            {
                0 => language.menu_level_ranked,
                11 => language.menu_level_cars,
                // The flags level has no name of its own in the language files; it is a level like the others.
                _ => language.menu_level,
            };
        }
        networkStatus?.Text = language.serverNone;
    }

    public void RefreshTheme(UiSkin skin)
    {
        foreach (var tile in li)
            tile.RefreshTheme(skin);
        networkStatus?.gameObject.Parent?.GetComponent<Image>()?.color = skin.menuBackgroundEllements;
        // The status line sits on the same element colour as the tiles' markers, which the content colour reads on.
        networkStatus?.color = skin.mIcoContentColor;
        dotCurrentColor = skin.setElementsColor;
        dotColor = skin.setElementsColor.WithAlpha(skin.setElementsColor.a * 0.3f);
        PaintDots();
    }

    public void OnPageChanged()
    {
        bool money = scrollSnap is null || scrollSnap.CurrentPage != RankedPage;
        if (UIGlobal.isMoney != money)
            UIGlobal.isMoney = money;
        PaintDots();
    }

    private void PaintDots()
    {
        int current = scrollSnap?.CurrentPage ?? 0;
        for (int i = 0; i < pageDots.Length; i++)
            pageDots[i].color = i == current ? dotCurrentColor : dotColor;
    }
}
