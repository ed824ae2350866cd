using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Tests.Answer;

/// <summary>
/// The error flash and the success pulse stepped frame by frame at 60 frames per second, and the screen's layout and
/// colours. Counting: a routine's first step runs inside the key press that starts it (here a direct call between
/// frames); after that the flash, which waits for the end of the frame, and the pulse, which waits for the next
/// frame, each take exactly one step per whole frame of the host.
/// </summary>
public class FeedbackTests
{
    /// <summary>
    /// The step counts in these tests hold at this frame time: dt × 5 is 1/12, so a rise takes 12
    /// steps, and dt × 3 is 1/20, so a fall takes 20. Another value would shift the expected steps.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>
    /// The whole flash is sampled into one list first and checked afterwards, rising part, peak and
    /// falling part in turn, so a failure message can name the step that went wrong.
    /// </summary>
    [Fact]
    public void A_wrong_answer_flashes_red_for_12_rising_and_20_falling_steps()
    {
        // Two open slots, so the second wrong letter fills the row and sets off the comparison
        // that starts the flash.
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        var baseColor = g.Screen.MainBackgroundColor;
        Assert.Equal(g.Game.Settings.Skin.BaseBackgroundColor, baseColor);
        g.Screen.Key("X");
        g.Screen.Key("Y");

        // Steps 1..12 rise by dt × 5, so step 12 is full red; steps 13..32 fall by dt × 3 back to the base colour.
        var seen = new List<Color> { g.Background };
        // One sample before the loop plus 31 frames gives 32 entries, so seen[n - 1] is step n.
        for (int frame = 0; frame < 31; frame++)
        {
            g.Game.Frame(Dt);
            seen.Add(g.Background);
        }
        // Step 3, for example, must lie 3/12 = 0.25 of the way from the base colour to red. The
        // tolerance absorbs the rounding of adding up frame times.
        for (int step = 1; step <= 12; step++)
            Assert.True(seen[step - 1].Approximately(Lerp(baseColor, Color.Red, step / 12f), 1e-3f), $"rising step {step}: {seen[step - 1]}");
        // Index 11 is step 12. The peak is compared without tolerance, so the rise has to end on
        // red itself and not merely near it.
        Assert.Equal(Color.Red, seen[11]);
        // Step 13 is already one falling step down, at 1 - 1/20 = 0.95 of the way to red, and step
        // 32 is at 1 - 20/20 = 0.
        for (int step = 13; step <= 32; step++)
            Assert.True(seen[step - 1].Approximately(Lerp(baseColor, Color.Red, 1 - (step - 12) / 20f), 1e-3f), $"falling step {step}: {seen[step - 1]}");
        // Index 30 is step 31, still 1 - 19/20 = 0.05 of the way to red, which shows that the fall
        // does not reach the base colour early.
        Assert.True(seen[30].R > baseColor.R);

        // One more step ends the routine on exactly the base colour.
        g.Game.Frame(Dt);
        Assert.Equal(baseColor, g.Background);
        // The engine must hold no routine any more, so the flash has really ended and is not
        // idling on the base colour.
        Assert.Equal(0, g.Game.Engine.Routines.Count);
    }

    [Fact]
    public void A_right_answer_pulses_the_logo_for_8_growing_and_10_shrinking_steps_then_returns_to_the_grid()
    {
        var solved = new Picture[1];
        using var g = new AnswerGame(["Ab-c"]);
        var logo = g.Game.Session.Levels[AnswerGame.LevelIndex].Level!.Logos[0];
        logo.WhiteHidden = Picture.FromPixels("hidden", 2, 2, new byte[16]);
        logo.White = solved[0] = Picture.FromPixels("solved", 2, 2, new byte[16]);
        g.Open();
        var icon = g.Screen.Icon!;
        Assert.Equal("hidden", icon.Picture!.Name);
        g.Screen.Key("A");
        g.Screen.Key("B");
        Assert.False(g.Record(0).IsDone);
        g.Screen.Key("C");
        Assert.True(g.Record(0).IsDone);

        var scales = new List<float> { icon.Rect.LocalScale.X };
        var pictures = new List<string> { icon.Picture!.Name };
        for (int frame = 0; frame < 17; frame++)
        {
            g.Game.Frame(Dt);
            scales.Add(icon.Rect.LocalScale.X);
            pictures.Add(icon.Picture!.Name);
            Assert.Equal(scales[^1], icon.Rect.LocalScale.Y);
        }
        // Growing: steps 1..8, the eighth clamped to 1.26; shrinking: steps 9..18, the last one at exactly 1.
        for (int i = 1; i < 8; i++)
            Assert.True(scales[i] > scales[i - 1], $"step {i + 1} grows");
        Assert.True(scales[6] < 1.26f);
        Assert.Equal(1.26f, scales[7]);
        for (int i = 8; i < 18; i++)
            Assert.True(scales[i] < scales[i - 1], $"step {i + 1} shrinks");
        Assert.True(scales[16] > 1f);
        Assert.Equal(1f, scales[17]);
        Assert.All(pictures.Take(8), p => Assert.Equal("hidden", p));
        Assert.All(pictures.Skip(8), p => Assert.Equal("solved", p));

        // Every slot now shows a box in the cursor colour and a bold character.
        var skin = g.Game.Settings.Skin;
        foreach (var slot in g.Screen.VisualChars)
        {
            Assert.True(slot.Background!.Enabled);
            Assert.True(slot.TextField!.Bold);
            Assert.Equal(skin.LogoCharBackgroundActive, slot.Background.Color);
        }
        Assert.Equal(Position.Answer, g.Game.Session.CurrentPosition);
        g.Game.Frame(Dt);
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
        Assert.False(g.Game.IsShown("UI/Logo"));
        Assert.Equal(1f, icon.Rect.LocalScale.X);
    }

    /// <summary>
    /// Five slots have to be spread over eight steps, while a single slot must be reached in the
    /// very first one, so the two cases cover both ends of the sweep.
    /// </summary>
    [Theory]
    [InlineData("Abcde")]
    [InlineData("A")]
    public void Each_sweep_styles_every_slot_once_from_the_first_in_its_first_step(string answer)
    {
        using var g = new AnswerGame([answer]);
        g.Open();
        // Types all letters but the last. For "A" this range is empty, and the key press after the
        // loop is the one that solves the logo.
        foreach (var c in answer.ToUpperInvariant()[..^1])
            g.Screen.Key(c.ToString());
        g.Screen.Key(answer[^1..].ToUpperInvariant());

        // After the first growing step slot 0 is bold; each later step reaches further to the right.
        var slots = g.Screen.VisualChars;
        Assert.True(slots[0].TextField!.Bold);
        int boldBefore = 1;
        for (int step = 2; step <= 8; step++)
        {
            g.Game.Frame(Dt);
            // Counting the bold slots and then requiring the first that many to be bold proves
            // they form an unbroken run from the left: with a count of 3, slots 0, 1 and 2 must be
            // the bold ones.
            int bold = slots.Count(s => s.TextField!.Bold);
            Assert.True(bold >= boldBefore);
            Assert.All(slots.Take(bold), s => Assert.True(s.TextField!.Bold));
            boldBefore = bold;
        }
        // The bold sweep is complete when the growing ends, and the cursor boxes have not started;
        // they belong to the shrinking steps from step 9 on.
        Assert.Equal(slots.Length, boldBefore);
        Assert.DoesNotContain(slots, s => s.ShowsCursor);

        g.Game.Frame(Dt);
        Assert.True(slots[0].ShowsCursor);
        for (int step = 10; step <= 18; step++)
            g.Game.Frame(Dt);
        Assert.All(slots, s => Assert.True(s.ShowsCursor));
    }

    public static TheoryData<string> Leavings => ["Escape", "top bar back"];

    /// <summary>
    /// Leaving must undo what both routines have done so far, since neither gets to run its own
    /// last step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Leavings))]
    public void Leaving_in_the_middle_of_both_animations_puts_scale_and_background_back(string how)
    {
        using var g = new AnswerGame(["Ab", "Cd"]);
        g.Open();
        var baseColor = g.Screen.MainBackgroundColor;
        g.Screen.Key("A");
        g.Screen.Key("X");
        // Five frames bring the flash to step 6 of its rise, halfway to red.
        g.Game.Frames(5, Dt);
        Assert.NotEqual(baseColor, g.Background);
        // A right answer within half a second of the wrong one: the flash goes on while the logo pulses.
        g.Host.Click(g.Screen.VisualChars[1].GameObject);
        // The click has put the cursor back on slot 1, so B overwrites the wrong X and the full
        // row is compared again.
        g.Screen.Key("B");
        Assert.True(g.Record(0).IsDone);
        // The pulse is now at step 4 and the flash at step 9, so both are still under way when the
        // player leaves.
        g.Game.Frames(3, Dt);
        Assert.True(g.Screen.Icon!.Rect.LocalScale.X > 1.05f);
        Assert.NotEqual(baseColor, g.Background);

        if (how == "Escape")
            g.Host.Press(Key.Escape);
        else
            g.Game.Click("UI/Global/Bar/Back");
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
        Assert.Equal(Vector2.One, g.Screen.Icon.Rect.LocalScale);
        Assert.Equal(baseColor, g.Background);
        // Forty frames outlast either animation, so a routine that had survived the leaving would
        // show up as a changed colour or scale.
        g.Game.Frames(40, Dt);
        Assert.Equal(baseColor, g.Background);
        Assert.Equal(Vector2.One, g.Screen.Icon.Rect.LocalScale);
        Assert.True(g.Record(0).IsDone);
    }

    [Fact]
    public void A_wrong_then_a_right_answer_both_finish_and_the_screen_closes_at_the_end_of_the_pulse()
    {
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        var baseColor = g.Screen.MainBackgroundColor;
        g.Screen.Key("A");
        g.Screen.Key("X");
        g.Game.Frames(10, Dt);
        g.Screen.VisualChars[1].OnClick();
        g.Screen.Key("B");
        // The pulse (18 steps) ends first and closes the screen, which also ends the flash on the base colour.
        g.Game.Frames(17, Dt);
        Assert.Equal(Position.Answer, g.Game.Session.CurrentPosition);
        Assert.NotEqual(baseColor, g.Background);
        g.Game.Frame(Dt);
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
        Assert.Equal(baseColor, g.Background);
        Assert.Equal(0, g.Game.Engine.Routines.Count);
    }

    /// <summary>
    /// In these rows the letter row keeps a height of 0.05 while a taller keyboard pushes it up,
    /// and the logo area shrinks to make room: 0.3825, 0.315 and 0.27 of the screen height.
    /// </summary>
    public static TheoryData<int, float, float, float, float> Layouts => new()
    {
        // keyboard level, letter row bottom and top, logo area bottom and top (fractions of the screen height)
        { 0, 0.299167f, 0.349167f, 0.408333f, 0.790833f },
        { 3, 0.381667f, 0.431667f, 0.483333f, 0.798333f },
        { 5, 0.436667f, 0.486667f, 0.533333f, 0.803333f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_follows_the_keyboard_height_at_once_whether_or_not_a_logo_is_open(int level, float rowMin, float rowMax, float areaMin, float areaMax)
    {
        using var g = new AnswerGame(["Abc"]);
        // The first pass checks the closed screen and the second the open one, with the same
        // expected anchors for both.
        for (int open = 0; open < 2; open++)
        {
            if (open == 1)
                g.Open();
            g.Game.Settings.ChangeLayout(level);
            float h = g.Game.Settings.KeyboardHeight;
            var row = g.Screen.CharsPanel!;
            var area = g.Screen.Icon!.GameObject.Parent!.Rect;
            Assert.Equal(new Vector2(0, rowMin), row.AnchorMin, Near);
            Assert.Equal(new Vector2(1, rowMax), row.AnchorMax, Near);
            Assert.Equal(new Vector2(0.5f, areaMin), area.AnchorMin, Near);
            Assert.Equal(new Vector2(0.5f, areaMax), area.AnchorMax, Near);
            Assert.Equal(new Vector2(1, h), g.Screen.Keyboard!.Rect.AnchorMax, Near);

            if (open == 1)
            {
                // World rectangles are read after a layout pass. The window is 960 high, so at
                // level 0 the row's bottom is expected at 0.299167 × 960 = 287.2, give or take
                // 0.6.
                g.Game.Engine.Layout();
                Assert.Equal(rowMin * 960, row.World.Y, 0.6f);
                Assert.Equal(areaMax * 960, area.World.YMax, 0.6f);
                Assert.Equal(h * 960, g.Screen.Keyboard.Rect.World.YMax, 0.6f);
                // Nothing of the screen reaches into the top bar's band above 0.84.
                foreach (var o in g.Game.Find("UI/Logo").GetComponentsInChildren<Graphic>())
                    Assert.True(o.Rect.World.YMax <= 0.84f * 960 + 0.5f, o.GameObject.Path);
            }
        }
    }

    /// <summary>
    /// Compares each coordinate within 1e-5, as the table is rounded to six decimals. The hash is
    /// constant because two vectors that count as equal must not get different hashes.
    /// </summary>
    private static readonly IEqualityComparer<Vector2> Near = EqualityComparer<Vector2>.Create(
        (a, b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f, v => 0);

    [Fact]
    public void Every_theme_colours_the_screen_even_while_it_is_closed()
    {
        using var g = new AnswerGame(["Ab-c"]);
        var skins = g.Game.Settings.Skins;
        // The theme changes before any logo has been opened, so the colours checked next must have
        // reached a hidden screen.
        g.Game.Settings.ChangeSkin(skins.Length - 1);
        Assert.False(g.Game.IsShown("UI/Logo"));
        Assert.Equal(skins[^1].BaseBackgroundColor, g.Background);
        Assert.Equal(skins[^1].BaseBackgroundColor, g.Screen.MainBackgroundColor);

        g.Open();
        // Puts a character in slot 0 and the cursor on slot 1, so the loop meets a filled slot,
        // the cursor slot, a fixed dash and an empty slot.
        g.Screen.Key("A");
        for (int theme = 0; theme < skins.Length; theme++)
        {
            g.Game.Settings.ChangeSkin(theme);
            var skin = skins[theme];
            Assert.Same(skin, g.Screen.Skin);
            Assert.Equal(skin.BaseBackgroundColor, g.Background);
            Assert.Equal(skin.LogoBackground, g.Screen.Icon!.GameObject.Parent!.GetComponent<Image>()!.Color);
            foreach (var slot in g.Screen.VisualChars)
            {
                Assert.Equal(skin.LogoCharText, slot.TextField!.Color);
                Assert.Equal(slot.ShowsCursor ? skin.LogoCharBackgroundActive : skin.LogoCharBackground, slot.Background!.Color);
            }
            Assert.Equal(skin.KeyboardBackground, g.Screen.Keyboard!.GetComponent<Image>()!.Color);
        }
        // Recolouring must leave the cursor where the typing put it.
        Assert.True(g.Screen.VisualChars[1].ShowsCursor);
    }

    [Theory]
    // answer, lines it takes
    [InlineData("Abcdefghij Klmnopqrs", 2)]
    [InlineData("Abcdefghijklmnopqrstuvwxyz Abc", 1)]
    [InlineData("Abcdefghijklmnopqrstu", 1)]
    [InlineData("Go", 1)]
    public void Letter_slots_fit_the_window_in_answer_order(string answer, int lines)
    {
        using var g = new AnswerGame([answer]);
        g.Open();
        g.Game.Engine.Layout();
        var slots = g.Screen.VisualChars;
        var row = g.Screen.CharsPanel!.World;
        float width = slots[0].Rect.World.Width;
        var tops = new List<float>();
        for (int i = 0; i < slots.Length; i++)
        {
            var r = slots[i].Rect.World;
            if (r.Width == 0)
                continue;
            Assert.True(r.X >= 0 && r.XMax <= 540, $"slot {i} at {r}");
            Assert.Equal(width, r.Width, 0.01f);
            if (tops.Count == 0 || tops[^1] != r.YMax)
                tops.Add(r.YMax);
            // Left to right within a line, and each line under the one before.
            var before = slots.Take(i).Select(s => s.Rect.World).LastOrDefault(b => b.Width > 0);
            if (i > 0 && before.YMax == r.YMax)
                Assert.True(r.X > before.XMax, $"slot {i} overlaps the one before");
            else if (i > 0)
                Assert.True(r.YMax <= before.Y, $"slot {i} starts a line that is not under the one before");
        }
        Assert.Equal(lines, tops.Count);
        if (lines == 1)
            Assert.All(slots, s => Assert.True(s.Rect.World.Y >= row.Y - 0.5f && s.Rect.World.YMax <= row.YMax + 0.5f));
        Assert.True(width <= 46);
        // A space is a gap: a fixed slot draws no box.
        int space = answer.IndexOf(' ');
        if (space >= 0)
            Assert.False(slots[space].Background!.Enabled);
    }
}
