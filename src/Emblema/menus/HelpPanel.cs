using Emblema.Answer;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>
/// The help panel: a page for the level menu and the logo grid, topic pages for the settings screen, and on the
/// answer screen the step-by-step tutorial instead of a page. The session's help status tells the rest of the game
/// what is open: while it is not none the back key closes help first and the hint tools ignore taps.
/// </summary>
public sealed class HelpPanel : Component
{
    private readonly Func<SceneObject, Tutorial> buildTutorial;

    /// <summary>
    /// A help panel under <paramref name="header"/> (its back control closes help) that opens the tutorial built by
    /// <paramref name="buildTutorial"/> under the interface root, over <paramref name="answer"/>, whose tools the
    /// tutorial shows and gives back.
    /// </summary>
    public HelpPanel(GameSession session, Func<SceneObject, Tutorial> buildTutorial, AnswerScreen answer, ScreenHeader header)
    {
        Session = session;
        this.buildTutorial = buildTutorial;
        AnswerScreen = answer;
        Header = header;
        header.BackButton.OnClick.AddListener(Close);
    }

    public GameSession Session { get; }

    public AnswerScreen AnswerScreen { get; }

    public ScreenHeader Header { get; }

    /// <summary>The tutorial that is open now, if any.</summary>
    public SceneObject? TutorialObject;

    /// <summary>The body: rich text, best fit up to a size that follows the screen height.</summary>
    public Label? Text;


    /// <summary>Help for the screen the player is on.</summary>
    public void Draw()
    {
        var language = Session.Settings.Language;
        switch (Session.CurrentPosition)
        {
            case Position.Menu:
                ShowPage(language.Menu, language.MenuHelp);
                break;
            case Position.Level:
                ShowPage(language.Level, language.LevelHelp);
                break;
            case Position.Answer:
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
        var language = Session.Settings.Language;
        switch (st)
        {
            case "ksize":
                DrawContent(language.SettingsKeyboardSize, language.SettingsKeyboardSizeHelp);
                break;
            case "graphics":
                DrawContent(language.SettingsGraphics, language.SettingsGraphicsHelp);
                break;
            default:
                return;
        }
        Opening();
        Session.HelpStatus = HelpStatus.Generic;
        Header.Title.Text = language.Settings;
        GameObject.SetActive(true);
    }

    /// <summary>Closes whatever help is open; the cancel sound plays even when nothing was.</summary>
    public void Close()
    {
        bool open = Session.HelpStatus != HelpStatus.None;
        if (Session.HelpStatus == HelpStatus.Generic)
        {
            GameObject.SetActive(false);
        }
        else if (Session.HelpStatus == HelpStatus.Tutorial)
        {
            // Seen is seen: however it closes (finished, skipped, Escape, the back button) it does not open by itself
            // again; the help button still replays it.
            Session.IsTutorialDone = true;
            SceneObject.Destroy(TutorialObject);
            TutorialObject = null;
            AnswerScreen.RefreshTools();
        }
        Session.HelpStatus = HelpStatus.None;
        if (open)
            Engine.OverlayClosed();
        Session.Audio.PlayKeyboardCancel();
    }

    // Help opens over the screen, or one help page replaces another.
    private void Opening()
    {
        if (Session.HelpStatus == HelpStatus.None)
            Engine.OverlayOpened();
        else
            Engine.ScreenChanged();
    }

    public void RefreshTheme(UiSkin s)
    {
        var panelImage = GetComponent<Image>();
        if (panelImage is not null)
            panelImage.Color = s.BaseBackgroundColor;
        Header.Apply(s);
        if (Text is not null)
            Text.Color = s.TutorialColorText;
    }

    private void ShowPage(string title, string body)
    {
        Opening();
        GameObject.SetActive(true);
        Session.HelpStatus = HelpStatus.Generic;
        Header.Title.Text = title;
        DrawContent(body);
    }

    private void OpenTutorial()
    {
        Opening();
        Session.HelpStatus = HelpStatus.Tutorial;
        AnswerScreen.PreviewTools(true);
        // A second opening replaces the tutorial; the old one goes, or it would stay on screen with nothing to close it.
        SceneObject.Destroy(TutorialObject);
        // Under the interface root, above every screen.
        var tutorial = buildTutorial(GameObject.Parent ?? GameObject);
        tutorial.Finished = Close;
        TutorialObject = tutorial.GameObject;
    }

    private void DrawContent(string txt)
    {
        if (Text is null)
            return;
        Text.MaxSize = ScreenHeight / 30;
        Text.Text = txt;
    }

    // A topic page: its title in bold, a blank line, then the body.
    private void DrawContent(string tit, string txt) => DrawContent("<b>" + tit + "</b>\n\n" + txt);

    private int ScreenHeight => Engine.Services.Device.ScreenHeight;
}
