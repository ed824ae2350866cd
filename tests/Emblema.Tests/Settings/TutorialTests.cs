/*
 * Tests the tutorial that opens over the answer screen with the first logo: its steps, glide, ways
 * out, replay from the Help button, and layout. Most tests build a GameFixture, call OpenLogo and
 * take the live Tutorial from Current, then drive it by clicks or by NextStep and PreviousStep. A
 * step changes Destination at once, while Progress follows over later frames, so tests that look
 * at positions first run frames until the two meet and then call Layout. The Aim tests need no
 * game and check a bare Tutorial.Step against plain rectangles.
 */
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that carry the same collection name.
/// </summary>
[Collection(QuietCollection.Name)]
public class TutorialTests
{
    private const string Tutorial = "UI/Tutorial";
    private const string Next = Tutorial + "/Controls/Next";
    private const string Back = Tutorial + "/Controls/Back";
    private const string Skip = Tutorial + "/Skip";

    /// <summary>
    /// Looks the tutorial up afresh on each call. It must be open: after it completes or is skipped
    /// there is no object to read, and the call fails.
    /// </summary>
    private static Tutorial Current(GameFixture game) => game.Help.TutorialObject!.GetComponent<Tutorial>()!;

    [Fact]
    public void The_first_logo_opens_the_tutorial_at_its_first_step_in_the_theme_and_language()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["skin"] = 1, ["lang"] = "de" } });
        OpenLogo(game, 0);

        Assert.Equal(HelpStatus.Tutorial, game.Session.HelpStatus);
        Assert.True(game.IsShown(Tutorial));
        Assert.False(game.IsShown(Back));
        Assert.Equal("Weiter", game.Text(Next + "/Label"));
        Assert.Equal("Zurück", game.Text(Back + "/Label"));
        var t = Current(game);
        var skin = game.Settings.Skins[1];
        var texts = game.Settings.Language.TutorialTexts;
        Assert.Equal(10, t.Steps.Length);
        for (int i = 0; i < t.Steps.Length; i++)
        {
            // The owner of a step's text rectangle is its panel, and the first label in the panel
            // carries the step's text.
            var panel = t.Steps[i].TextRect!.Owner;
            Assert.Equal(texts[i], panel.GetComponentsInChildren<Label>()[0].Text);
            Assert.Equal(skin.TutorialText, panel.GetComponentsInChildren<Label>()[0].Color);
            // Integer division: 960 / 35 is 27, not 27.43.
            Assert.Equal(960 / 35, panel.GetComponentsInChildren<Label>()[0].MaxSize);
            Assert.Equal(skin.TutorialTextArea, panel.GetComponent<Image>()!.Color);
            Assert.Equal(skin.TutorialButtonTextOutline, panel.GetComponent<Outline>()!.EffectColor);
            Assert.Equal(skin.TutorialColorSecondary, t.Steps[i].PageIndex!.GameObject.Parent!.GetComponent<Image>()!.Color);
        }
        Assert.Equal(skin.TutorialFocus, t.Focus!.Color);
        // The focus square is twice the canvas height, here 2 × 960. Its scale, not its size, fits
        // it to an element.
        Assert.Equal(new Vector2(1920, 1920), t.Focus.Rect.SizeDelta);
        Assert.Equal(skin.TutorialColorMain, game.Get<Image>(Next).Color);
        Assert.Equal(skin.TutorialButtonTextColor, game.Get<Label>(Next + "/Label").Color);
        Assert.Equal(skin.TutorialButtonTextOutline, game.Get<Outline>(Next + "/Label").EffectColor);
        Assert.Equal(0, t.Destination);
    }

    [Fact]
    public void Nine_Next_presses_reach_the_last_step_and_the_tenth_completes_the_tutorial_for_good()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);

        // i is the number of presses made so far, so it equals the expected Destination. Only at
        // 9, the last of ten steps, does the label change.
        for (int i = 1; i <= 9; i++)
        {
            game.Click(Next);
            Assert.Equal(i, Current(game).Destination);
            Assert.True(game.IsShown(Back));
            Assert.Equal(i == 9 ? "Got it" : "Next", game.Text(Next + "/Label"));
        }
        Assert.False(game.Session.IsTutorialDone);
        // Played keeps adding up through the game, so the sound is checked as a difference:
        // exactly one more after the closing press.
        int cancels = Count(game, "keyboardCancel");

        game.Click(Next);

        Assert.True(game.Session.IsTutorialDone);
        Assert.Null(game.Find("UI").Find("Tutorial"));
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal(cancels + 1, Count(game, "keyboardCancel"));
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);

        // With the tutorial gone, Escape leaves the answer screen itself. Opening another logo
        // then shows that completion holds beyond the first one.
        game.Press(Key.Escape);
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        game.Navigation.OpenLogo(1);
        game.Frame();
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.Null(game.Find("UI").Find("Tutorial"));
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
    }

    [Fact]
    public void Back_on_the_last_step_restores_the_Next_label_and_on_the_first_step_does_nothing()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current(game);
        // Destination is still 0, so this call has nowhere to go and must not make it negative.
        t.PreviousStep();
        Assert.Equal(0, t.Destination);

        // No frames run between these calls: the label follows Destination at once and does not
        // wait for the glide to arrive.
        for (int i = 0; i < 9; i++)
            t.NextStep();
        Assert.Equal("Got it", game.Text(Next + "/Label"));

        game.Click(Back);
        Assert.Equal(8, t.Destination);
        Assert.Equal("Next", game.Text(Next + "/Label"));

        // Eight steps back from 8 reach 0, where Back hides again. Walking backwards must not
        // count as completing.
        for (int i = 0; i < 8; i++)
            t.PreviousStep();
        Assert.Equal(0, t.Destination);
        Assert.False(game.IsShown(Back));
        Assert.False(game.Session.IsTutorialDone);
    }

    [Fact]
    public void Quick_presses_glide_through_the_steps_between_without_stopping_and_land_exactly()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        // Time for any opening motion to end, so the glide measured below starts from rest at
        // exactly 0.
        game.Frames(120);
        var t = Current(game);
        Assert.Equal(0f, t.Progress);

        t.NextStep();
        t.NextStep();
        t.NextStep();
        Assert.Equal(3, t.Destination);

        // One frame: a tenth of the way, plus a third of a step per second.
        game.Frame(1f / 60f);
        // The distance is 3, so a tenth is 0.3, and a third of a step per second over 1/60 s adds
        // 1/180: about 0.30556 in all.
        Assert.Equal(0.3f + 1f / 180f, t.Progress, 5);

        float last = t.Progress;
        int frames = 1;
        // An exact float comparison on purpose: the glide must land on the whole number, not
        // merely come near it. The fixed share per second is what lets it arrive, as a tenth of
        // the remaining way alone would only shrink.
        while (t.Progress != t.Destination)
        {
            game.Frame(1f / 60f);
            Assert.True(t.Progress > last, $"stopped at {t.Progress} after {frames} frames");
            last = t.Progress;
            // Bounds the loop, so a glide that creeps without arriving fails the test and does not
            // hang it.
            Assert.True(++frames < 200);
        }
        Assert.Equal(3f, t.Progress);

        // At rest the current panel stands at its place, the others a screen width away per step.
        for (int i = 0; i < t.Steps.Length; i++)
        {
            // Anchors are fractions of the parent's width, so adding i - 3 moves a panel by whole
            // widths: step 4 stands one width to the right, step 1 two to the left.
            var s = t.Steps[i];
            Assert.Equal(s.TextMin.X + (i - 3), s.TextRect!.AnchorMin.X, 5);
            Assert.Equal(s.TextMax.X + (i - 3), s.TextRect.AnchorMax.X, 5);
            Assert.Equal(i == 3 ? 1f : 0f, s.PageIndex!.Color.A, 5);
            if (s.Arrow is not null)
                Assert.Equal(i == 3 ? 1f : 0f, s.Arrow.Color.A, 5);
        }
        Assert.Equal(t.Steps[3].FocusPosition, t.Focus!.Rect.AnchorMin);
        Assert.Equal(t.Steps[3].FocusPosition, t.Focus.Rect.AnchorMax);
        Assert.Equal(t.Steps[3].FocusScale.X, t.Focus.Rect.LocalScale.X, 5);
        Assert.Equal(t.Steps[3].FocusScale.Y, t.Focus.Rect.LocalScale.Y, 5);

        // And stays there.
        var anchors = t.Steps[4].TextRect!.AnchorMin;
        game.Frames(5);
        Assert.Equal(3f, t.Progress);
        Assert.Equal(anchors, t.Steps[4].TextRect!.AnchorMin);
    }

    [Fact]
    public void Gliding_allocates_nothing()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current(game);
        // Nine steps ahead at once gives a glide long enough to last through all the measured
        // updates.
        for (int i = 0; i < 9; i++)
            t.NextStep();
        // One update outside the measurement, so that first-time work is not counted.
        t.Update();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
            t.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured updates really moved the tutorial and that it had not yet
        // arrived. A resting tutorial would make the zero below meaningless.
        Assert.InRange(t.Progress, 1f, 8.99f);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Frames_that_start_a_glide_allocate_nothing_once_every_step_was_seen()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current(game);
        int last = t.LastStep;
        // Once forward and back through every step (its texts and button labels laid out), then measured.
        for (int pass = 0; pass < 2; pass++)
        {
            // Reset for each pass: the first pass may allocate while texts are laid out, and only
            // the second must come to 0.
            long allocated = 0;
            // The delegate made from t.NextStep is created while the argument is evaluated, before
            // Measured reads its counter, so it is not part of the result.
            for (int i = 0; i < last; i++)
                allocated += Measured(game, t.NextStep);
            for (int i = 0; i < last; i++)
                allocated += Measured(game, t.PreviousStep);
            if (pass == 1)
                Assert.Equal(0, allocated);
        }
        Assert.Equal(0, t.Destination);
        Assert.True(t.GameObject.ActiveInHierarchy);
    }

    /// <summary>Bytes allocated by a step's start and the glide's frames after it.</summary>
    private static long Measured(GameFixture game, Action step)
    {
        // The counter covers this thread only, so the step and the frames must run on the thread
        // that calls this method.
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        game.Frames(20);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_step_without_an_arrow_shows_and_fades_only_its_page_marker()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current(game);
        // The test needs one step without an arrow and one with, so both are pinned down first.
        Assert.Null(t.Steps[0].Arrow);
        Assert.NotNull(t.Steps[2].Arrow);
        game.Frames(60);
        Assert.Equal(1f, t.Steps[0].PageIndex!.Color.A, 5);

        t.NextStep();
        game.Frame();
        float marker = t.Steps[0].PageIndex!.Color.A;
        // After a single frame the marker must be part way: neither untouched at 1 nor already
        // gone.
        Assert.InRange(marker, 0.01f, 0.99f);
        game.Frames(120);
        Assert.Equal(0f, t.Steps[0].PageIndex!.Color.A, 5);
        Assert.Equal(1f, t.Steps[1].PageIndex!.Color.A, 5);
        Assert.Equal(0f, t.Steps[2].Arrow!.Color.A, 5);
    }

    // However the tutorial is left, it was seen: it never opens by itself again, through a relaunch too, and the help
    // button still replays it. The back key used to leave it unseen, so it came back with every logo for good.
    [Theory]
    [InlineData("skip on the first step", 0)]
    [InlineData("skip on a middle step", 4)]
    [InlineData("skip on the last step", 9)]
    [InlineData("escape", 2)]
    [InlineData("window closed", 3)]
    public void Leaving_it_any_way_marks_it_seen_for_good_and_help_replays_it(string way, int step)
    {
        // No using here, because the game is reopened in both branches below and the first fixture
        // must live until then.
        var first = new GameFixture();
        OpenLogo(first, 0);
        for (int i = 0; i < step; i++)
            first.Click(Next);
        // Held from before the exit, so that the very object can be shown to be destroyed
        // afterwards.
        var tutorial = first.Help.TutorialObject;
        Assert.True(first.IsShown(Skip));
        int money = first.Session.Money;

        GameFixture game = first;
        if (way == "window closed")
        {
            // The tutorial is still open at this point, so closing the window is itself the way of
            // leaving it.
            game = first.Reopen();
            OpenLogo(game, 0);
        }
        else
        {
            if (way == "escape")
                first.Press(Key.Escape);
            else
                first.Click(Skip);
            Assert.False(SceneObject.Exists(tutorial));
            Assert.Equal(HelpStatus.None, first.Session.HelpStatus);
            Assert.Equal(Position.Answer, first.Session.CurrentPosition);
            Assert.True(first.Session.IsTutorialDone);
            // The answer screen under it is as it was: nothing typed, nothing bought.
            Assert.Equal(money, first.Session.Money);
            // The first Escape or Skip closed only the tutorial, so this one leaves the answer
            // screen and lets another logo be opened.
            first.Press(Key.Escape);
            first.Navigation.OpenLogo(2);
            first.Frame();
            Assert.Null(first.Find("UI").Find("Tutorial"));
            // A relaunch after a normal exit: the mark must have been stored, not just kept in the
            // running session.
            game = first.Reopen();
            OpenLogo(game, 1);
        }
        // game is the reopened one here in either branch, so it is disposed on its own and first
        // is disposed after it.
        using (game)
        {
            Assert.True(game.Session.IsTutorialDone, way);
            Assert.Null(game.Find("UI").Find("Tutorial"));
            Assert.Equal(HelpStatus.None, game.Session.HelpStatus);

            game.Click("UI/Global/Bar/Help");
            Assert.True(game.IsShown(Tutorial));
            // A replay starts at the first step, however far the earlier run had got.
            Assert.Equal(0, Current(game).Destination);
        }
        first.Dispose();
    }

    [Fact]
    public void Skip_shows_on_every_step_in_every_language()
    {
        foreach (var code in LanguageNames.Codes)
        {
            using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["lang"] = code } });
            OpenLogo(game, 0);
            string label = game.Text(Skip + "/Label");
            // Rejects a blank label and one that begins with a brace. The next check also rejects
            // a Skip that reads the same as Next.
            Assert.False(string.IsNullOrWhiteSpace(label) || label.StartsWith('{'), $"{code}: Skip reads \"{label}\"");
            Assert.NotEqual(game.Text(Next + "/Label"), label);
            for (int i = 0; i < 10; i++)
            {
                Assert.True(game.IsShown(Skip), $"{code}: no Skip on step {i}");
                // Not under anything: a click on its centre reaches it.
                Assert.Same(game.Find(Skip), Hit(game, game.Find(Skip)));
                if (i < 9)
                    game.Click(Next);
            }
        }
    }

    [Fact]
    public void Every_button_of_the_tutorial_reads_on_its_own_colour_in_every_shipped_theme()
    {
        // Used only to learn how many themes there are; each theme then gets a game that starts
        // with it.
        using var probe = new GameFixture();
        for (int theme = 0; theme < probe.Settings.Skins.Length; theme++)
        {
            using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["skin"] = theme } });
            OpenLogo(game, 0);
            // Back is hidden on the first step, so one press brings all three buttons into view.
            game.Click(Next);
            foreach (var button in new[] { Next, Back, Skip })
            {
                var label = game.Get<Label>(button + "/Label");
                float contrast = Color.ContrastRatio(label.Color, game.Get<Image>(button).Color);
                Assert.True(contrast >= 4.5f, $"theme {theme}: {button} label at {contrast:0.0}:1");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Skip_hides_the_dimmed_Help_and_Settings_buttons_whole(int width, int height)
    {
        using var game = new GameFixture();
        game.Host.SetScreenSize(width, height);
        OpenLogo(game, 0);
        // World rectangles are read next, so the layout has to be brought up to date for the new
        // screen size.
        game.Engine.Layout();

        var skip = game.Find(Skip).Rect.World;
        foreach (var name in new[] { "Help", "Settings" })
        {
            var button = game.Find("UI/Global/Bar/" + name).Rect.World;
            Assert.True(Inside(button, skip), $"{width}x{height}: {name} {button} not hidden by Skip {skip}");
        }
    }

    [Fact]
    public void The_help_button_reopens_it_after_completion_and_completing_again_changes_nothing()
    {
        using var game = new GameFixture();
        // Set before the logo opens, so the tutorial does not start by itself and only the Help
        // button can bring it up.
        game.Session.IsTutorialDone = true;
        OpenLogo(game, 0);
        Assert.Null(game.Find("UI").Find("Tutorial"));

        game.Click("UI/Global/Bar/Help");
        Assert.True(game.IsShown(Tutorial));
        // Nine presses reach the last step and the tenth completes it.
        for (int i = 0; i < 10; i++)
            game.Click(Next);

        Assert.True(game.Session.IsTutorialDone);
        Assert.Null(game.Find("UI").Find("Tutorial"));
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
    }

    [Fact]
    public void While_it_is_open_nothing_beneath_takes_a_click()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        int money = game.Session.Money;

        // The top bar's Settings and Help lie under Skip, which is the tutorial's own.
        game.Click("UI/Global/Bar/Back");
        // Aimed at a tool that would cost money and then at a key, so the unchanged money and
        // position below show that neither these clicks nor Back got through.
        game.Host.Click(game.Answer.ToolFor(HintTool.RevealAnswer).GameObject);
        game.Host.Click(game.Answer.Keyboard!.KeyBackspace!.GameObject);

        Assert.False(game.IsShown("UI/Settings"));
        Assert.Equal(Position.Answer, game.Session.CurrentPosition);
        Assert.Equal(money, game.Session.Money);
        Assert.True(game.IsShown(Tutorial));
    }

    [Fact]
    public void Each_step_frames_its_element_of_the_answer_screen_with_its_text_beside_it()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current(game);
        var logo = game.Answer;
        // In step order: elements[i] is what step i must frame. The sixth entry is the panel that
        // holds the hint tools, and the four after it are single tools.
        LayoutRect[] elements =
        [
            logo.CharsPanel!, logo.Keyboard!.Rect, KeyOf(logo.Keyboard.KeyBackspace!.GameObject), Named(logo.Keyboard.GameObject, "clear"),
            game.Bar.Parts.ImagePoints.Rect, logo.ToolFor(HintTool.RevealEnds).GameObject.Parent!.Rect,
            logo.ToolFor(HintTool.RevealEnds).Rect, logo.ToolFor(HintTool.RevealAnswer).Rect, logo.ToolFor(HintTool.RemoveMistakes).Rect, logo.ToolFor(HintTool.TrimKeyboard).Rect,
        ];
        var screen = new RectF(0, 0, 540, 960);

        for (int i = 0; i < 10; i++)
        {
            if (i > 0)
                t.NextStep();
            // The focus moves with the glide, so it covers its element only once Progress has
            // arrived.
            game.FramesUntil(() => t.Progress == t.Destination);
            game.Engine.Layout();
            var element = elements[i].World;
            var window = t.Focus!.Rect.World;
            Assert.True(Inside(element, window), $"step {i}: {element} not inside the frame {window}");
            // The frame adds 8 units on each side, 16 in all, so a limit of 24 leaves 8 to spare
            // while still catching a loose frame.
            Assert.True(window.Width - element.Width < 24 && window.Height - element.Height < 24, $"step {i}: frame {window} far wider than {element}");
            var panel = t.Steps[i].TextRect!.World;
            Assert.True(Inside(panel, screen), $"step {i}: panel {panel} off screen");
            // The area is 0 when the two only touch or lie apart, so a shared edge passes and a
            // real overlap does not.
            Assert.Equal(0f, panel.Intersect(element).Width * panel.Intersect(element).Height);
            var arrow = t.Steps[i].Arrow;
            if (arrow is not null)
            {
                var a = arrow.Rect.World;
                // Y grows upwards. With the panel above, the arrow must start at or over the
                // element's top and end at or under the panel's bottom; otherwise the order is
                // reversed. One unit of slack is allowed at each end.
                bool between = t.Steps[i].PanelAbove ? a.Y >= element.YMax - 1 && a.YMax <= panel.Y + 1 : a.Y >= panel.YMax - 1 && a.YMax <= element.Y + 1;
                Assert.True(between, $"step {i}: arrow {a} not between {panel} and {element}");
                Assert.Same(t.Steps[i].PanelAbove ? t.ArrowDown : t.ArrowUp, arrow.Picture);
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_first_step_frames_every_slot_of_a_long_name_wrapped_onto_two_lines(int width, int height)
    {
        using var game = new GameFixture(new GameOptions { Width = width, Height = height });
        // Opened by hand because OpenLogo is tied to level 1. The name is checked below, so a
        // changed level order shows up there and not as a puzzling layout failure.
        game.Navigation.SelectLevel(6);
        game.Frame();
        game.Navigation.OpenLogo(10);
        game.Frame();
        Assert.Equal("SINGAPORE AIRLINES", game.Answer.Logo!.Name.ToUpperInvariant());
        var t = Current(game);
        game.FramesUntil(() => t.Progress == t.Destination);
        game.Engine.Layout();

        var window = t.Focus!.Rect.World;
        var panel = t.Steps[0].TextRect!.World;
        // Slots with no width take up no space on screen and would spoil the row count, so they
        // are left out.
        var slots = game.Answer.VisualChars.Select(v => v.Rect.World).Where(r => r.Width > 0).ToArray();
        // Slots in one row share the same Y, so two distinct values mean exactly two lines.
        Assert.True(slots.Select(r => r.Y).Distinct().Count() == 2, "the name did not wrap");
        Assert.All(slots, r =>
        {
            Assert.True(Inside(r, window), $"slot {r} outside the frame {window}");
            Assert.False(r.Overlaps(panel), $"slot {r} under the step's text {panel}");
        });
    }

    [Fact]
    public void After_a_window_resize_the_frame_follows_its_element()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        var t = Current(game);
        t.NextStep();
        // The focus must rest on step 1, the keyboard, before the resize, or the glide would blur
        // what is being tested.
        game.FramesUntil(() => t.Progress == t.Destination);

        // Narrower than 9:16: the canvas becomes 540 × 1080 reference units.
        game.Host.SetScreenSize(600, 1200);
        game.Frames(2);

        game.Engine.Layout();
        var keyboard = game.Answer.Keyboard!.Rect.World;
        var window = t.Focus!.Rect.World;
        // Still twice the canvas height: 2 × 1080, where it was 2 × 960 before the resize.
        Assert.Equal(new Vector2(2160, 2160), t.Focus.Rect.SizeDelta);
        Assert.True(Inside(keyboard, window), $"{keyboard} not inside {window}");
        Assert.True(window.Width - keyboard.Width < 24, $"frame {window} far wider than {keyboard}");
    }

    [Fact]
    public void A_shorter_step_list_or_text_list_ends_early_without_failing()
    {
        using var game = new GameFixture();
        // Replaced before the logo opens, so the tutorial meets a list of one text for its steps.
        game.Settings.Language.TutorialTexts = ["Only this one"];
        game.Navigation.SelectLevel(1);
        game.Frame();
        game.Navigation.OpenLogo(0);
        // Cut short before its first frame, as a tutorial built with three steps would be.
        var t = Current(game);
        // The panels of the dropped steps go first, while the array still leads to them; after the
        // cut they could no longer be reached this way.
        for (int i = 3; i < t.Steps.Length; i++)
            SceneObject.Destroy(t.Steps[i].TextRect!.Owner);
        t.Steps = t.Steps[..3];
        game.Frame();
        // The last step follows the three steps, not the single text. Steps 1 and 2 stay usable
        // with an empty panel.
        Assert.Equal(2, t.LastStep);
        Assert.Equal("Only this one", t.Steps[0].TextRect!.Owner.GetComponentsInChildren<Label>()[0].Text);
        Assert.Equal("", t.Steps[1].TextRect!.Owner.GetComponentsInChildren<Label>()[0].Text);

        game.Click(Next);
        Assert.Equal("Next", game.Text(Next + "/Label"));
        game.Click(Next);
        // Two presses reach step 2, now the last, so the label changes here and the third press
        // completes the tutorial.
        Assert.Equal("Got it", game.Text(Next + "/Label"));
        game.Frames(60);
        game.Click(Next);

        Assert.True(game.Session.IsTutorialDone);
        Assert.Null(game.Find("UI").Find("Tutorial"));
    }

    [Fact]
    public void The_page_markers_stand_apart_in_one_row_between_Back_and_Next()
    {
        using var game = new GameFixture();
        OpenLogo(game, 0);
        // Takes the tutorial off its first step, where Back is hidden, so that both buttons are
        // shown when the markers are measured.
        game.Click(Next);
        game.Frames(60);

        var t = Current(game);
        var back = game.Find(Back).Rect.World;
        var next = game.Find(Next).Rect.World;
        for (int i = 0; i < t.Steps.Length; i++)
        {
            var dot = t.Steps[i].PageIndex!.GameObject.Parent!.Rect.World;
            // PageIndex is the inner mark and its parent the whole dot, so the parent's rectangle
            // is measured. Equal sides keep it from being stretched.
            Assert.Equal(dot.Width, dot.Height, 2);
            Assert.True(dot.X > back.XMax && dot.XMax < next.X, $"marker {i} at {dot} runs into Back or Next");
            if (i > 0)
            {
                var before = t.Steps[i - 1].PageIndex!.GameObject.Parent!.Rect.World;
                Assert.Equal(before.Center.Y, dot.Center.Y, 2);
                Assert.True(dot.X - before.XMax >= 3, $"markers {i - 1} and {i} are {dot.X - before.XMax} px apart");
            }
        }
    }

    /// <summary>
    /// Worked for the keyboard: its top is at 326 / 960 = 0.339583, a gap of 0.035 gives the
    /// panel's bottom at 0.374583, and a height of 0.2 its top at 0.574583. For the coin counter,
    /// 890 / 960 - 0.035 would be 0.892, so the upper limit of 0.83 passed to Aim decides.
    /// </summary>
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
        var step = new Tutorial.Step();
        var parent = new RectF(0, 0, 540, 960);

        Assert.True(step.Aim(new RectF(x, y, w, h), parent, 1920, 0.02f, 0.83f));

        Assert.Equal(above, step.PanelAbove);
        Assert.Equal((x + w / 2) / 540f, step.FocusPosition.X, 5);
        Assert.Equal((y + h / 2) / 960f, step.FocusPosition.Y, 5);
        // Scale is the padded size over the focus square's size: the keyboard gives (540 + 16) /
        // 1920 = 0.2896. In this arrangement the padding may reach past the screen's edge.
        Assert.Equal((w + 16) / 1920f, step.FocusScale.X, 5);
        Assert.Equal((h + 16) / 1920f, step.FocusScale.Y, 5);
        Assert.Equal(panelBottom, step.TextMin.Y, 4);
        Assert.Equal(panelTop, step.TextMax.Y, 4);
        Assert.Equal(0.1f, step.TextMin.X);
        Assert.Equal(0.9f, step.TextMax.X);
    }

    /// <summary>
    /// The panel is 0.44 of the width. For the keyboard, the framed part runs from 593.6 to 1280,
    /// its centre is 936.8 / 1280 = 0.731875, and less 0.22 that gives 0.511875. At the far right
    /// the panel stops at 0.53, which leaves a margin of 0.03, the same as at the left.
    /// </summary>
    [Theory]
    // The landscape keyboard, against the right and bottom edges: the frame stops at them, the panel is centred
    // over what the frame holds.
    [InlineData(601.6f, 0f, 678.4f, 345f, 0.511875f)]
    // An element at the far right: the panel ends at the right margin.
    [InlineData(1200f, 400f, 60f, 60f, 0.53f)]
    // A hint tool at the far left: the panel starts at the left margin.
    [InlineData(44f, 310f, 96f, 108f, 0.03f)]
    // The coin counter in the middle of the bar: the panel centred under it.
    [InlineData(582f, 670f, 116f, 42f, 0.28f)]
    public void Aiming_on_a_landscape_screen_keeps_the_frame_inside_and_a_narrower_panel_over_the_element(
        float x, float y, float w, float h, float panelLeft)
    {
        var step = new Tutorial.Step();
        var parent = new RectF(0, 0, 1280, 720);

        Assert.True(step.Aim(new RectF(x, y, w, h), parent, 1440, 0.02f, 0.83f, Arrangement.Landscape));

        // Padded by 8 on each side and then cut to the screen, so the centre of a frame at an edge
        // is not the element's own centre.
        var framed = new RectF(x - 8, y - 8, w + 16, h + 16).Intersect(parent);
        Assert.Equal(framed.Center.X / 1280f, step.FocusPosition.X, 4);
        Assert.Equal(framed.Center.Y / 720f, step.FocusPosition.Y, 4);
        Assert.Equal(framed.Width / 1440f, step.FocusScale.X, 4);
        Assert.Equal(framed.Height / 1440f, step.FocusScale.Y, 4);
        Assert.Equal(panelLeft, step.LandscapeLeft, 4);
        // The portrait sides stay as authored, for a window turned back.
        Assert.Equal(0.1f, step.TextMin.X);
        Assert.Equal(0.9f, step.TextMax.X);
    }

    [Fact]
    public void Aiming_at_an_element_that_leaves_no_room_for_a_panel_changes_nothing()
    {
        // Values unlike the defaults, so that a partly applied aim would show.
        var step = new Tutorial.Step { FocusPosition = new Vector2(0.5f, 0.5f), FocusScale = new Vector2(0.2f, 0.1f) };
        // A copy taken with the record syntax, so the comparison at the end goes by value over the
        // whole step.
        var before = step with { };

        // The element runs from 10 to 910 of 960, which leaves 10 units below and 50 above: too
        // little for a panel on either side.
        Assert.False(step.Aim(new RectF(0, 10, 540, 900), new RectF(0, 0, 540, 960), 1920, 0.02f, 0.83f));
        // An empty rectangle, as an element without a size would give, is refused in the same way.
        Assert.False(step.Aim(new RectF(0, 0, 0, 0), new RectF(0, 0, 540, 960), 1920, 0.02f, 0.83f));

        Assert.Equal(before, step);
    }

    /// <summary>
    /// Opens a logo of level 1, with a frame after each move so that it takes effect before the
    /// next. The tutorial comes up with it only while IsTutorialDone is false.
    /// </summary>
    private static void OpenLogo(GameFixture game, int logo)
    {
        game.Navigation.SelectLevel(1);
        game.Frame();
        game.Navigation.OpenLogo(logo);
        game.Frame();
    }

    // The object a click at the centre of o lands on: the first one with a button, from the top-most hit target up.
    private static SceneObject? Hit(GameFixture game, SceneObject o)
    {
        // The hit test goes by positions on screen, so the layout must be current first.
        game.Engine.Layout();
        for (var hit = game.Engine.HitTest(o.Rect.World.Center); hit is not null; hit = hit.Parent)
        {
            if (hit.GetComponent<Button>() is not null)
                return hit;
        }
        // Reached when nothing was hit, or when neither the hit object nor any parent has a
        // button.
        return null;
    }

    /// <summary>
    /// Allows half a unit on each side for rounding: with an outer left edge at 10, an inner one at
    /// 9.6 passes and one at 9.4 does not.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Climbs from o, itself included, to the nearest object with a button, so a key's inner part
    /// yields the whole key. Without one, o's own rectangle is returned.
    /// </summary>
    private static LayoutRect KeyOf(SceneObject o)
    {
        for (var cur = o; cur is not null; cur = cur.Parent)
        {
            if (cur.GetComponent<Button>() is not null)
                return cur.Rect;
        }
        return o.Rect;
    }

    /// <summary>
    /// Compares the name of the object that carries the button and takes the first match. A missing
    /// key throws with its name, so the test fails here and not later on a null.
    /// </summary>
    private static LayoutRect Named(SceneObject under, string name)
    {
        foreach (var o in under.GetComponentsInChildren<Button>(true))
        {
            if (o.GameObject.Name == name)
                return o.Rect;
        }
        throw new InvalidOperationException($"no key named {name}");
    }

    /// <summary>
    /// Counts how often a clip was played since the fixture started and ignores the second value of
    /// each entry. Callers who want only new sounds subtract an earlier count.
    /// </summary>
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
