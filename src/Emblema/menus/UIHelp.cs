using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>
/// The help panel: a page for the level menu and the logo grid, topic pages for the settings screen, and on the
/// answer screen the step-by-step tutorial instead of a page. <see cref="status"/> tells the rest of the game what
/// is open: while it is not none the back key closes help first and the hint tools ignore taps.
/// </summary>
public sealed class UIHelp : Component
{
    public enum Status
    {
        none = 0,
        generic = 1,
        advancedEditor = 2,
    }

    public Label? HeaderTitle;

    /// <summary>The tutorial template; each opening works on a fresh copy of it.</summary>
    public SceneObject? tutorialEditor;

    public static Status status = Status.none;

    /// <summary>The tutorial copy that is open now, if any.</summary>
    public static SceneObject? curentAdvancedTutorial;

    /// <summary>The body: rich text, best fit up to a size that follows the screen height.</summary>
    public Label? text;

    public Image? HeaderBack;
    public Image? HeaderLine;
    public Image? HeaderGlow;
    public Image? HeaderBackground;

    /// <summary>Help for the screen the player is on.</summary>
    public void Draw()
    {
        var language = SettingsManager.language;
        switch (GameManager.curentPosition)
        {
            case Position.menu:
                ShowPage(language.menu, language.menu_help);
                break;
            case Position.level:
                ShowPage(language.level, language.level_help);
                break;
            case Position.editor:
                OpenTutorial();
                break;
            default:
                Close();
                break;
        }
    }

    /// <summary>A topic page of the settings screen: "ksize" or "graphics"; any other topic changes nothing.</summary>
    public void DrawSettings(string st)
    {
        var language = SettingsManager.language;
        switch (st)
        {
            case "ksize":
                DrawContent(language.setings_keyboardSize, language.setings_keyboardSize_help);
                break;
            case "graphics":
                DrawContent(language.setings_graphics, language.setings_graphics_help);
                break;
            default:
                return;
        }
        status = Status.generic;
        if (HeaderTitle is not null)
            HeaderTitle.Text = language.setings;
        gameObject.SetActive(true);
    }

    /// <summary>Closes whatever help is open; the cancel sound plays even when nothing was.</summary>
    public static void Close()
    {
        if (status == Status.generic)
        {
            UIManager.pannelHelp.gameObject.SetActive(false);
        }
        else if (status == Status.advancedEditor)
        {
            SceneObject.Destroy(curentAdvancedTutorial);
            curentAdvancedTutorial = null;
            UIManager.pannelLogo.RefresherTool();
        }
        status = Status.none;
        AudioManager.PlayKeyboardCancel();
    }

    public void RefreshTheme(UiSkin s)
    {
        var panelImage = GetComponent<Image>();
        if (panelImage is not null)
            panelImage.color = s.baseBackgroundColor;
        new ScreenHeader(HeaderBack, HeaderTitle, HeaderLine, HeaderGlow, HeaderBackground).Apply(s);
        if (text is not null)
            text.color = s.tutorialColortText;
    }

    private void ShowPage(string title, string body)
    {
        gameObject.SetActive(true);
        status = Status.generic;
        if (HeaderTitle is not null)
            HeaderTitle.Text = title;
        DrawContent(body);
    }

    private void OpenTutorial()
    {
        status = Status.advancedEditor;
        UIManager.pannelLogo.ToolPreview(true);
        // A second opening replaces the copy; the old one goes, or it would stay on screen with nothing to close it.
        SceneObject.Destroy(curentAdvancedTutorial);
        curentAdvancedTutorial = tutorialEditor is null ? null : SceneObject.Instantiate(tutorialEditor, UIManager.baseScr!.gameObject);
    }

    private void DrawContent(string txt)
    {
        if (text is null)
            return;
        text.maxSize = ScreenHeight / 30;
        text.Text = txt;
    }

    // A topic page: its title in bold, a blank line, then the body.
    private void DrawContent(string tit, string txt) => DrawContent("<b>" + tit + "</b>\n\n" + txt);

    private int ScreenHeight => Engine.Services.Device.ScreenHeight;
}
