using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

public class TutorialTests
{
    private const string Tutorial = "UI/Tutorial";
    private const string Next = Tutorial + "/Controls/Next";
    private const string Back = Tutorial + "/Controls/Back";

    private static tutorialEditor Current => UIHelp.curentAdvancedTutorial!.GetComponent<tutorialEditor>()!;

    [Fact]
    public void The_first_logo_opens_the_tutorial_at_its_first_step_in_the_theme_and_language()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["skin"] = 1, ["lang"] = "de" } });
        OpenLogo(game, 0);

        Assert.Equal(UIHelp.Status.advancedEditor, UIHelp.status);
        Assert.True(game.IsShown(Tutorial));
        Assert.False(game.IsShown(Back));
        Assert.Equal("Weiter", game.Text(Next + "/Label"));
        Assert.Equal("Zurück", game.Text(Back + "/Label"));
        var t = Current;
        var skin = UIManager.baseScr!.uiSkins[1];
        var texts = SettingsManager.language.editor_help;
        Assert.Equal(10, t.st.Length);
        for (int i = 0; i < t.st.Length; i++)
        {
            var panel = t.st[i].textPos!.Owner;
            Assert.Equal(texts[i], panel.GetComponentsInChildren<Label>()[0].Text);
            Assert.Equal(skin.tutorialText, panel.GetComponentsInChildren<Label>()[0].color);
            Assert.Equal(960 / 35, panel.GetComponentsInChildren<Label>()[0].maxSize);
            Assert.Equal(skin.tutorialTextArea, panel.GetComponent<Image>()!.color);
            Assert.Equal(skin.tutorialButtonTextOutline, panel.GetComponent<Outline>()!.effectColor);
            Assert.Equal(skin.tutorialColorSecondary, t.st[i].pageIndex!.gameObject.Parent!.GetComponent<Image>()!.color);
        }
        Assert.Equal(skin.tutorialFocus, t.focus!.color);
        Assert.Equal(new Vector2(1920, 1920), t.focus.rect.SizeDelta);
        Assert.Equal(skin.tutorialColorMain, game.Get<Image>(Next).color);
        Assert.Equal(skin.tutorialButtonTextColor, game.Get<Label>(Next + "/Label").color);
        Assert.Equal(skin.tutorialButtonTextOutline, game.Get<Outline>(Next + "/Label").effectColor);
        Assert.Equal(0, t.destination);
    }

    [Fact]
    public void Nine_Next_presses_reach_the_last_step_and_the_tenth_completes_the_tutorial_for_good()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);

        for (int i = 1; i <= 9; i++)
        {
            game.Click(Next);
            Assert.Equal(i, Current.destination);
            Assert.True(game.IsShown(Back));
            Assert.Equal(i == 9 ? "Got it" : "Next", game.Text(Next + "/Label"));
        }
        Assert.False(GameManager.isDoneTutorialEditor);
        int cancels = Count(game, "keyboardCancel");

        game.Click(Next);

        Assert.True(GameManager.isDoneTutorialEditor);
        Assert.Null(game.Find("UI").Find("Tutorial"));
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
        Assert.Equal(cancels + 1, Count(game, "keyboardCancel"));
        Assert.Equal(Position.editor, GameManager.curentPosition);

        game.Press(Key.Escape);
        Assert.Equal(Position.level, GameManager.curentPosition);
        GameManager.StartLogoEditing(1);
        game.Frame();
        Assert.Equal(Position.editor, GameManager.curentPosition);
        Assert.Null(game.Find("UI").Find("Tutorial"));
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
    }

    [Fact]
    public void Back_on_the_last_step_restores_the_Next_label_and_on_the_first_step_does_nothing()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current;
        t.PreviosStep();
        Assert.Equal(0, t.destination);

        for (int i = 0; i < 9; i++)
            t.NextStep();
        Assert.Equal("Got it", game.Text(Next + "/Label"));

        game.Click(Back);
        Assert.Equal(8, t.destination);
        Assert.Equal("Next", game.Text(Next + "/Label"));

        for (int i = 0; i < 8; i++)
            t.PreviosStep();
        Assert.Equal(0, t.destination);
        Assert.False(game.IsShown(Back));
        Assert.False(GameManager.isDoneTutorialEditor);
    }

    [Fact]
    public void Quick_presses_glide_through_the_steps_between_without_stopping_and_land_exactly()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        game.Frames(120);
        var t = Current;
        Assert.Equal(0f, t.step);

        t.NextStep();
        t.NextStep();
        t.NextStep();
        Assert.Equal(3, t.destination);

        // One frame: a tenth of the way, plus a third of a step per second.
        game.Frame(1f / 60f);
        Assert.Equal(0.3f + 1f / 180f, t.step, 5);

        float last = t.step;
        int frames = 1;
        while (t.step != t.destination)
        {
            game.Frame(1f / 60f);
            Assert.True(t.step > last, $"stopped at {t.step} after {frames} frames");
            last = t.step;
            Assert.True(++frames < 200);
        }
        Assert.Equal(3f, t.step);

        // At rest the current panel stands at its place, the others a screen width away per step.
        for (int i = 0; i < t.st.Length; i++)
        {
            var s = t.st[i];
            Assert.Equal(s.textPosMin.x + (i - 3), s.textPos!.AnchorMin.x, 5);
            Assert.Equal(s.textPosMax.x + (i - 3), s.textPos.AnchorMax.x, 5);
            Assert.Equal(i == 3 ? 1f : 0f, s.pageIndex!.color.a, 5);
            if (s.arrow is not null)
                Assert.Equal(i == 3 ? 1f : 0f, s.arrow.color.a, 5);
        }
        Assert.Equal(t.st[3].focusPos, t.focus!.rect.AnchorMin);
        Assert.Equal(t.st[3].focusPos, t.focus.rect.AnchorMax);
        Assert.Equal(t.st[3].focusScl.x, t.focus.rect.LocalScale.x, 5);
        Assert.Equal(t.st[3].focusScl.y, t.focus.rect.LocalScale.y, 5);

        // And stays there.
        var anchors = t.st[4].textPos!.AnchorMin;
        game.Frames(5);
        Assert.Equal(3f, t.step);
        Assert.Equal(anchors, t.st[4].textPos!.AnchorMin);
    }

    [Fact]
    public void Gliding_allocates_nothing()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current;
        for (int i = 0; i < 9; i++)
            t.NextStep();
        t.Update();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
            t.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(t.step, 1f, 8.99f);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_step_without_an_arrow_shows_and_fades_only_its_page_marker()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current;
        Assert.Null(t.st[0].arrow);
        Assert.NotNull(t.st[2].arrow);
        game.Frames(60);
        Assert.Equal(1f, t.st[0].pageIndex!.color.a, 5);

        t.NextStep();
        game.Frame();
        float marker = t.st[0].pageIndex!.color.a;
        Assert.InRange(marker, 0.01f, 0.99f);
        game.Frames(120);
        Assert.Equal(0f, t.st[0].pageIndex!.color.a, 5);
        Assert.Equal(1f, t.st[1].pageIndex!.color.a, 5);
        Assert.Equal(0f, t.st[2].arrow!.color.a, 5);
    }

    [Fact]
    public void The_back_key_dismisses_it_and_it_opens_again_from_the_start_with_the_next_logo()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        Current.NextStep();
        Current.NextStep();
        var first = UIHelp.curentAdvancedTutorial;

        game.Press(Key.Escape);

        Assert.False(SceneObject.Exists(first));
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
        Assert.False(GameManager.isDoneTutorialEditor);
        Assert.Equal(Position.editor, GameManager.curentPosition);

        game.Press(Key.Escape);
        GameManager.StartLogoEditing(2);
        game.Frame();

        Assert.True(game.IsShown(Tutorial));
        Assert.Equal(0, Current.destination);
        Assert.False(game.IsShown(Back));
        Assert.Equal("Next", game.Text(Next + "/Label"));
    }

    [Fact]
    public void The_help_button_reopens_it_after_completion_and_completing_again_changes_nothing()
    {
        using var game = new GameFixture();
        GameManager.isDoneTutorialEditor = true;
        OpenLogo(game, 0);
        Assert.Null(game.Find("UI").Find("Tutorial"));

        game.Click("UI/Global/Bar/Help");
        Assert.True(game.IsShown(Tutorial));
        for (int i = 0; i < 10; i++)
            game.Click(Next);

        Assert.True(GameManager.isDoneTutorialEditor);
        Assert.Null(game.Find("UI").Find("Tutorial"));
        Assert.Equal(UIHelp.Status.none, UIHelp.status);
    }

    [Fact]
    public void While_it_is_open_nothing_beneath_takes_a_click()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        int money = GameManager.Money;

        game.Click("UI/Global/Bar/Settings");
        game.Click("UI/Global/Bar/Back");
        game.Host.Click(UIManager.pannelLogo.answer!.gameObject);

        Assert.False(game.IsShown("UI/Settings"));
        Assert.Equal(Position.editor, GameManager.curentPosition);
        Assert.Equal(money, GameManager.Money);
        Assert.True(game.IsShown(Tutorial));
    }

    [Fact]
    public void Each_step_frames_its_element_of_the_answer_screen_with_its_text_beside_it()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current;
        var logo = UIManager.pannelLogo;
        LayoutRect[] elements =
        [
            logo.charsPannel!, logo.keyboard!.rect, KeyOf(logo.keyboard.keyBackspace!.gameObject), Named(logo.keyboard.gameObject, "clear"),
            UIManager.pannelGlobal.imagePoints!.rect, logo.firstAndLast!.gameObject.Parent!.Rect,
            logo.firstAndLast.rect, logo.answer!.rect, logo.errorCleaner!.rect, logo.keyboardCleaner!.rect,
        ];
        var screen = new RectF(0, 0, 540, 960);

        for (int i = 0; i < 10; i++)
        {
            if (i > 0)
                t.NextStep();
            game.FramesUntil(() => t.step == t.destination);
            game.Engine.Layout();
            var element = elements[i].World;
            var window = t.focus!.rect.World;
            Assert.True(Inside(element, window), $"step {i}: {element} not inside the frame {window}");
            Assert.True(window.width - element.width < 24 && window.height - element.height < 24, $"step {i}: frame {window} far wider than {element}");
            var panel = t.st[i].textPos!.World;
            Assert.True(Inside(panel, screen), $"step {i}: panel {panel} off screen");
            Assert.Equal(0f, panel.Intersect(element).width * panel.Intersect(element).height);
            var arrow = t.st[i].arrow;
            if (arrow is not null)
            {
                var a = arrow.rect.World;
                bool between = t.st[i].PanelAbove ? a.y >= element.yMax - 1 && a.yMax <= panel.y + 1 : a.y >= panel.yMax - 1 && a.yMax <= element.y + 1;
                Assert.True(between, $"step {i}: arrow {a} not between {panel} and {element}");
                Assert.Same(t.st[i].PanelAbove ? t.arrowDown : t.arrowUp, arrow.picture);
            }
        }
    }

    [Fact]
    public void After_a_window_resize_the_frame_follows_its_element()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current;
        t.NextStep();
        game.FramesUntil(() => t.step == t.destination);

        game.Host.SetScreenSize(720, 1280);
        game.Frames(2);

        game.Engine.Layout();
        var keyboard = UIManager.pannelLogo.keyboard!.rect.World;
        var window = t.focus!.rect.World;
        Assert.Equal(new Vector2(2560, 2560), t.focus.rect.SizeDelta);
        Assert.True(Inside(keyboard, window), $"{keyboard} not inside {window}");
        Assert.True(window.width - keyboard.width < 24, $"frame {window} far wider than {keyboard}");
    }

    [Fact]
    public void A_shorter_step_list_or_text_list_ends_early_without_failing()
    {
        using var game = new GameFixture(new GameOptions
        {
            BeforeStart = g =>
            {
                var template = g.Find("UI").GetComponent<UIManager>()!.uiHelp!.tutorialEditor!.GetComponent<tutorialEditor>()!;
                for (int i = 3; i < template.st.Length; i++)
                    SceneObject.Destroy(template.st[i].textPos!.Owner);
                template.st = template.st[..3];
            },
        });
        SettingsManager.language.editor_help = ["Only this one"];
        OpenLogo(game, 0);
        var t = Current;
        Assert.Equal(2, t.LastStep);
        Assert.Equal("Only this one", t.st[0].textPos!.Owner.GetComponentsInChildren<Label>()[0].Text);
        Assert.Equal("", t.st[1].textPos!.Owner.GetComponentsInChildren<Label>()[0].Text);

        game.Click(Next);
        Assert.Equal("Next", game.Text(Next + "/Label"));
        game.Click(Next);
        Assert.Equal("Got it", game.Text(Next + "/Label"));
        game.Frames(60);
        game.Click(Next);

        Assert.True(GameManager.isDoneTutorialEditor);
        Assert.Null(game.Find("UI").Find("Tutorial"));
    }

    [Fact]
    public void The_page_markers_stand_apart_in_one_row_between_Back_and_Next()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        game.Click(Next);
        game.Frames(60);

        var t = Current;
        var back = game.Find(Back).Rect.World;
        var next = game.Find(Next).Rect.World;
        for (int i = 0; i < t.st.Length; i++)
        {
            var dot = t.st[i].pageIndex!.gameObject.Parent!.Rect.World;
            Assert.Equal(dot.width, dot.height, 2);
            Assert.True(dot.x > back.xMax && dot.xMax < next.x, $"marker {i} at {dot} runs into Back or Next");
            if (i > 0)
            {
                var before = t.st[i - 1].pageIndex!.gameObject.Parent!.Rect.World;
                Assert.Equal(before.center.y, dot.center.y, 2);
                Assert.True(dot.x - before.xMax >= 3, $"markers {i - 1} and {i} are {dot.x - before.xMax} px apart");
            }
        }
    }

    [Theory]
    // A wide element low on the screen (a keyboard): the panel stands above it.
    [InlineData(0f, 0f, 540f, 326f, true, 0.374583f, 0.574583f)]
    // A small element at the top (the coin counter): the panel stands below it, under the control row.
    [InlineData(200f, 890f, 140f, 60f, false, 0.63f, 0.83f)]
    // An element in the middle with little room above: below it, as tall as the room allows up to a fifth.
    [InlineData(20f, 700f, 500f, 40f, false, 0.494167f, 0.694167f)]
    public void Aiming_puts_the_frame_over_the_element_and_the_panel_where_there_is_room(
        float x, float y, float w, float h, bool above, float panelBottom, float panelTop)
    {
        var step = new tutorialEditor.Step();
        var parent = new RectF(0, 0, 540, 960);

        Assert.True(step.Aim(new RectF(x, y, w, h), parent, 1920, 0.02f, 0.83f));

        Assert.Equal(above, step.PanelAbove);
        Assert.Equal((x + w / 2) / 540f, step.focusPos.x, 5);
        Assert.Equal((y + h / 2) / 960f, step.focusPos.y, 5);
        Assert.Equal((w + 16) / 1920f, step.focusScl.x, 5);
        Assert.Equal((h + 16) / 1920f, step.focusScl.y, 5);
        Assert.Equal(panelBottom, step.textPosMin.y, 4);
        Assert.Equal(panelTop, step.textPosMax.y, 4);
        Assert.Equal(0.1f, step.textPosMin.x);
        Assert.Equal(0.9f, step.textPosMax.x);
    }

    [Fact]
    public void Aiming_at_an_element_that_leaves_no_room_for_a_panel_changes_nothing()
    {
        var step = new tutorialEditor.Step { focusPos = new Vector2(0.5f, 0.5f), focusScl = new Vector2(0.2f, 0.1f) };
        var before = step with { };

        Assert.False(step.Aim(new RectF(0, 10, 540, 900), new RectF(0, 0, 540, 960), 1920, 0.02f, 0.83f));
        Assert.False(step.Aim(new RectF(0, 0, 0, 0), new RectF(0, 0, 540, 960), 1920, 0.02f, 0.83f));

        Assert.Equal(before, step);
    }

    private static void OpenLogo(GameFixture game, int logo)
    {
        GameManager.OnInputLevel(1);
        game.Frame();
        GameManager.StartLogoEditing(logo);
        game.Frame();
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    private static LayoutRect KeyOf(SceneObject o)
    {
        for (var cur = o; cur is not null; cur = cur.Parent)
        {
            if (cur.GetComponent<Button>() is not null)
                return cur.Rect;
        }
        return o.Rect;
    }

    private static LayoutRect Named(SceneObject under, string name)
    {
        foreach (var o in under.GetComponentsInChildren<Button>(true))
        {
            if (o.gameObject.Name == name)
                return o.rect;
        }
        throw new InvalidOperationException($"no key named {name}");
    }

    private static int Count(GameFixture game, string clip)
    {
        int n = 0;
        foreach (var (c, _) in game.Played)
        {
            if (c == clip)
                n++;
        }
        return n;
    }
}
