/*
 * Exercises the help overlay in a running game: which page opens from which screen or settings
 * topic, how it closes, how it is sized and coloured, and when the tutorial takes its place. Each
 * test builds its own GameFixture, so no state passes from one to the next. Help is opened by a
 * click on the bar's button or by a direct call on game.Help, and the outcome is read from the
 * scene by path, from Session.HelpStatus and from the log of played sounds. Closing has to leave
 * the screen beneath and its position as they were.
 */
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

public class HelpPanelTests
{
    private const string Panel = "UI/Help";
    private const string HelpButton = "UI/Global/Bar/Help";

    /// <summary>
    /// The two cases differ in the screen that is current when the button is clicked. The start of
    /// the body is spelled out as well as compared with the language's text, so swapping the menu
    /// and level texts would fail here.
    /// </summary>
    [Theory]
    [InlineData(Position.Menu, "Levels", "Every logo you solve earns you <b>1 point</b>")]
    [InlineData(Position.Level, "Logos", "Click a logo to start guessing.")]
    public void The_help_button_shows_the_page_of_the_screen_the_player_is_on(Position screen, string title, string bodyStart)
    {
        using var game = new GameFixture();
        // A new game already stands on the menu, so only the level case has to navigate first.
        if (screen == Position.Level)
        {
            game.Navigation.SelectLevel(1);
            game.Frame();
        }
        Assert.False(game.IsShown(Panel));

        game.Click(HelpButton);

        Assert.True(game.IsShown(Panel));
        Assert.Equal(HelpStatus.Generic, game.Session.HelpStatus);
        Assert.Equal(title, game.Text(Panel + "/Header/Title"));
        Assert.StartsWith(bodyStart, game.Text(Panel + "/Body"));
        Assert.Equal(screen == Position.Menu ? game.Settings.Language.MenuHelp : game.Settings.Language.LevelHelp, game.Text(Panel + "/Body"));
        // Help lies over the screen and is no position of its own, so the place the player came
        // from is still current.
        Assert.Equal(screen, game.Session.CurrentPosition);
    }

    [Theory]
    [InlineData("ksize", "Keyboard size", "Sets the height of the keyboard")]
    [InlineData("graphics", "Graphics", "Sets the picture quality")]
    public void A_settings_topic_page_has_the_settings_title_and_the_topic_in_bold_above_its_text(string topic, string heading, string bodyStart)
    {
        using var game = new GameFixture();

        // Called without opening the settings screen: a topic page needs only its key, and it sets
        // the same Generic status as a page opened from the bar.
        game.Help.DrawSettings(topic);

        Assert.True(game.IsShown(Panel));
        Assert.Equal(HelpStatus.Generic, game.Session.HelpStatus);
        Assert.Equal("Settings", game.Text(Panel + "/Header/Title"));
        var text = game.Text(Panel + "/Body");
        // Text still holds the markup, so the bold tags are part of the expected string here,
        // while PlainText below is compared without them.
        Assert.StartsWith("<b>" + heading + "</b>\n\n" + bodyStart, text);
        game.Frame();
        // What the player reads: the heading, a blank line, then the body, the heading alone in bold.
        var label = game.Get<Label>(Panel + "/Body");
        Assert.StartsWith(heading + "\n\n" + bodyStart, label.PlainText);
    }

    [Fact]
    public void An_unknown_topic_changes_nothing()
    {
        using var game = new GameFixture();
        // A known topic is opened and closed first, so the title and body hold real text that a
        // wrongly accepted topic would overwrite.
        game.Help.DrawSettings("ksize");
        game.Help.Close();
        game.Frame();
        var title = game.Text(Panel + "/Header/Title");
        var body = game.Text(Panel + "/Body");

        // Three kinds of miss: a key with no page, a known key in the wrong case (the match is
        // case-sensitive) and an empty key. Each must return without opening the panel or touching
        // its text.
        game.Help.DrawSettings("audio");
        game.Help.DrawSettings("KSIZE");
        game.Help.DrawSettings("");

        Assert.False(game.IsShown(Panel));
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal(title, game.Text(Panel + "/Header/Title"));
        Assert.Equal(body, game.Text(Panel + "/Body"));
    }

    [Fact]
    public void The_header_back_control_closes_the_page_with_the_cancel_sound()
    {
        using var game = new GameFixture();
        game.Click(HelpButton);
        Assert.True(game.IsShown(Panel));
        // Counted after the page is open, so only the sound of the closing click makes the
        // difference.
        int before = CancelSounds(game);

        game.Click(Panel + "/Header/Back");

        Assert.False(game.IsShown(Panel));
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal(before + 1, CancelSounds(game));
        // The click is spent on the page: the menu under it neither changes position nor asks to
        // quit.
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.False(game.QuitRequested);
    }

    [Fact]
    public void The_page_takes_every_click_so_nothing_beneath_reacts()
    {
        using var game = new GameFixture();
        game.Click(HelpButton);

        // The top bar's settings button lies under the page's header.
        game.Click("UI/Global/Bar/Settings");

        // The click is aimed at the settings button but lands on the page above it, which neither
        // lets it through nor closes because of it.
        Assert.False(game.IsShown("UI/Settings"));
        Assert.True(game.IsShown(Panel));
    }

    [Fact]
    public void The_back_key_closes_only_the_page()
    {
        using var game = new GameFixture();
        game.Navigation.SelectLevel(1);
        game.Frame();
        game.Click(HelpButton);

        // One press of Escape takes away one layer. If it also reached the level screen, the
        // position would go back to the menu.
        game.Press(Key.Escape);

        Assert.False(game.IsShown(Panel));
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Equal(1, game.Session.CurrentLevel);
    }

    /// <summary>
    /// Close does not depend on a page being open: it plays its sound and leaves the status at None
    /// either way, so a caller that wants silence has to check first.
    /// </summary>
    [Fact]
    public void Closing_with_nothing_open_still_plays_the_cancel_sound()
    {
        using var game = new GameFixture();
        int before = CancelSounds(game);

        game.Help.Close();

        Assert.Equal(before + 1, CancelSounds(game));
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.False(game.IsShown(Panel));
    }

    /// <summary>
    /// The limit is the canvas height divided by 30: 960 / 30 = 32 for both 9:16 windows, and 1200
    /// / 30 = 40 for the taller one.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 32)]
    [InlineData(1080, 1920, 32)]
    [InlineData(540, 1200, 40)]
    public void The_body_text_grows_with_the_canvas_height_up_to_a_thirtieth_of_it(int width, int height, int limit)
    {
        // A window twice as large has the same canvas; only one narrower than 9:16 has a taller one.
        using var game = new GameFixture(new GameOptions { Width = width, Height = height });

        game.Help.DrawSettings("graphics");
        game.Frame();

        var body = game.Get<Label>(Panel + "/Body");
        Assert.Equal(limit, body.MaxSize);
        // The topic page is short enough to be drawn at the limit itself, and never above it.
        Assert.Equal(limit, body.ResolvedSize);
    }

    [Fact]
    public void On_the_answer_screen_help_opens_the_tutorial_with_every_tool_in_preview_instead_of_a_page()
    {
        using var game = new GameFixture();
        // Both values are set before the logo opens. With the tutorial not yet done, opening a
        // logo would start it by itself, and with coins in hand the tools would be available
        // before the preview, which would then prove nothing.
        game.Session.IsTutorialDone = true;
        game.Session.Money = 0;
        OpenLogo(game);
        var tools = Tools(game);
        Assert.All(tools, t => Assert.False(t.IsAvailable));
        Assert.Null(game.Find("UI").Find("Tutorial"));

        game.Click(HelpButton);

        Assert.Equal(HelpStatus.Tutorial, game.Session.HelpStatus);
        Assert.False(game.IsShown(Panel));
        Assert.True(Component.Exists(game.Help.TutorialObject?.GetComponent<Tutorial>()));
        // The object that Help holds and the one in the scene are the same, so closing through
        // Help removes what the player sees.
        Assert.Same(game.Help.TutorialObject, game.Find("UI").Find("Tutorial"));
        // The preview overrides the price: with 0 coins each tool is still shown as usable, its
        // button enabled and its lock hidden.
        Assert.All(tools, t =>
        {
            Assert.True(t.GameObject.ActiveInHierarchy);
            Assert.True(t.IsAvailable);
            Assert.True(t.Button!.Enabled);
            Assert.False(t.Lock!.Enabled);
        });

        // Escape ends the tutorial only; the answer screen stays open, as the last assertion
        // checks.
        game.Press(Key.Escape);

        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Null(game.Find("UI").Find("Tutorial"));
        Assert.Null(game.Help.TutorialObject);
        // Back to the real state: nothing is affordable with no coins.
        Assert.All(tools, t => Assert.False(t.IsAvailable));
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
    }

    [Fact]
    public void Opening_the_tutorial_again_replaces_the_open_copy()
    {
        using var game = new GameFixture();
        // The tutorial is not done in this new game, so opening the logo has already brought up
        // the first copy.
        OpenLogo(game);
        var first = game.Help.TutorialObject;
        Assert.NotNull(first);

        game.Help.Draw();
        game.Frame();

        // The old reference is kept on purpose: it is not null, but Exists tells that the scene
        // object behind it has been destroyed.
        Assert.False(SceneObject.Exists(first));
        Assert.True(SceneObject.Exists(game.Help.TutorialObject));
        // Counted over all children, because a lookup by name gives one object and would not
        // reveal a second copy.
        int copies = 0;
        foreach (var child in game.Find("UI").Children)
        {
            if (child.Name == "Tutorial")
                copies++;
        }
        Assert.Equal(1, copies);

        // One Close has to be enough; a leftover copy would still be found under UI.
        game.Help.Close();
        Assert.Null(game.Find("UI").Find("Tutorial"));
    }

    [Fact]
    public void Every_theme_colours_the_panel_from_its_slots()
    {
        using var game = new GameFixture();
        var skins = game.Settings.Skins;
        // With a single theme the loop would never see a colour change, so the test insists on at
        // least two.
        Assert.True(skins.Length > 1);
        for (int i = 0; i < skins.Length; i++)
        {
            // The panel has not been opened at this point: a theme change colours it while it is
            // hidden, so it is right when it next appears.
            game.Settings.ChangeSkin(i);
            var s = skins[i];
            Assert.Equal(s.BaseBackgroundColor, game.Get<Image>(Panel).Color);
            Assert.Equal(s.SetHeaderElements, game.Help.Header.Back.Color);
            Assert.Equal(s.SetHeaderElements, game.Help.Header.Title.Color);
            Assert.Equal(s.SetElementsColor, game.Help.Header.Line.Color);
            var glow = game.Help.Header.Glow.Color;
            // The glow is the elements colour with each channel times 1.1 and a fixed alpha of
            // 0.2; a channel of 0.5 gives 0.55. The comparison is to five decimals because of the
            // multiplication.
            Assert.Equal(s.SetElementsColor.R * 1.1f, glow.R, 5);
            Assert.Equal(s.SetElementsColor.G * 1.1f, glow.G, 5);
            Assert.Equal(s.SetElementsColor.B * 1.1f, glow.B, 5);
            Assert.Equal(0.2f, glow.A);
            Assert.Equal(s.SetHeaderBackground, game.Help.Header.Background.Color);
            Assert.Equal(s.TutorialColorText, game.Help.Text!.Color);
        }
    }

    /// <summary>
    /// Counts over the whole log since the game was made, so callers take the number before and
    /// after an action and compare the two.
    /// </summary>
    private static int CancelSounds(GameFixture game)
    {
        int n = 0;
        foreach (var (clip, _) in game.Played)
        {
            if (clip == "keyboardCancel")
                n++;
        }
        return n;
    }

    /// <summary>
    /// Goes through the navigation instead of clicks, with a frame after each step so the level is
    /// up before its logo is opened. In a game whose tutorial is not done this also opens the
    /// tutorial.
    /// </summary>
    private static void OpenLogo(GameFixture game, int level = 1, int logo = 0)
    {
        game.Navigation.SelectLevel(level);
        game.Frame();
        game.Navigation.OpenLogo(logo);
        game.Frame();
    }

    /// <summary>
    /// The four hint tools of the answer screen, looked up by kind. They exist for the caller only
    /// once the answer screen has been reached through OpenLogo.
    /// </summary>
    private static ToolButton[] Tools(GameFixture game)
    {
        var logo = game.Answer;
        return [logo.ToolFor(HintTool.RevealEnds), logo.ToolFor(HintTool.RevealAnswer), logo.ToolFor(HintTool.RemoveMistakes), logo.ToolFor(HintTool.TrimKeyboard)];
    }
}
