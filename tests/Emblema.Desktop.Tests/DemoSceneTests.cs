/*
 * Starts the game with its demo scene, asks it for the rectangles it laid out, and checks
 * screenshots of the window against them, so no pixel position on screen has to be fixed in the
 * tests. Input is sent to the window and its effect shows only some frames later, so tests wait
 * for a text, a rectangle or a colour before they judge the result. Each test runs a game of its
 * own and ends by requiring a clean exit code of 0. The display is shared by the class, except
 * where a test needs a wider one.
 */
namespace Emblema.Tests.Desktop;

/// <summary>The window draws the scene as the engine laid it out, and real X input reaches its controls.</summary>
public sealed class DemoSceneTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string Button = "Root/Demo/Button";
    private const string Swatch = "Root/Demo/Swatch";
    private const string Status = "Root/Demo/Status";
    private const string Typed = "Root/Demo/Typed";

    /// <summary>
    /// Red, green and blue from 0 to 255, compared with the average over a region. Background fills
    /// the play area and Bars the space beside it; they differ by only 12, 14 and 21, so a check
    /// that tells them apart has to be strict.
    /// </summary>
    private static readonly (int, int, int) Background = (26, 31, 46);
    private static readonly (int, int, int) Bars = (14, 17, 25);
    private static readonly (int, int, int) Red = (204, 56, 51);
    private static readonly (int, int, int) Green = (46, 178, 82);
    private static readonly (int, int, int) Yellow = (242, 191, 51);
    private static readonly (int, int, int) Blue = (115, 153, 242);

    [Fact]
    public void A_real_click_on_the_button_changes_what_the_screen_shows()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        // The inset keeps the swatch's edge pixels out of the average.
        var swatch = game.Find(Swatch).Rect.Inset(6);
        var before = game.Screenshot();
        Assert.True(before.IsAbout(swatch, Red), $"swatch before: {before.Average(swatch)}");

        game.Click(Button);
        // The status text tells that the click has been handled; a screenshot taken straight after
        // the click could still show red.
        game.WaitForText(Status, "Pressed 1");
        var after = game.Screenshot();
        Assert.True(after.IsAbout(swatch, Green), $"swatch after: {after.Average(swatch)}");

        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Fill_clipping_pictures_nine_slices_text_and_outlines_are_drawn_where_laid_out()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        // ToDictionary throws on a repeated key, so paths in the demo scene have to be unique.
        var tree = game.Tree().ToDictionary(o => o.Path, o => o.Rect);
        var shot = game.Screenshot();
        void Expect((int, int, int) colour, ScreenRect region, string what) =>
            Assert.True(shot.IsAbout(region, colour), $"{what}: expected {colour}, saw {shot.Average(region)}");

        var fill = tree["Root/Demo/Fill"];
        // Both samples stay 4 pixels clear of the ends and of the middle, where the colours meet.
        // For a bar at X 100 and 200 wide, the filled sample covers 104 to 196 and the unfilled
        // one 204 to 296.
        Expect(Yellow, new ScreenRect(fill.X + 4, fill.Y + 4, fill.Width / 2 - 8, fill.Height - 8), "filled half of the bar");
        Expect(Background, new ScreenRect(fill.CenterX + 4, fill.Y + 4, fill.Width / 2 - 8, fill.Height - 8), "unfilled half of the bar");

        var strip = tree["Root/Demo/Strip"];
        // A precondition for the clipping check: if the child fitted inside the strip, finding
        // background past the edge would prove nothing.
        Assert.True(tree["Root/Demo/Strip/Wide"].Width > strip.Width, "the strip's child is wider than the strip");
        Expect(Blue, strip.Inset(4), "inside the clipping strip");
        Expect(Background, new ScreenRect(strip.X + strip.Width + 3, strip.Y + 4, 20, strip.Height - 8), "past the strip's edge");

        // Kept to its aspect: a disc centred in a taller rectangle, nothing drawn above it.
        var circle = tree["Root/Demo/Circle"];
        Expect(Yellow, new ScreenRect(circle.CenterX - 10, circle.CenterY - 10, 20, 20), "centre of the disc");
        // A picture stretched to the full rectangle would reach the top at this very column and
        // turn the patch yellow.
        Expect(Background, new ScreenRect(circle.CenterX - 5, circle.Y + 4, 10, 10), "above the disc");

        // Nine-sliced with 16-pixel corners: the very corner is empty, 8 pixels in is already filled
        // (stretched, the corner would be rounded over a quarter of the width and height).
        var rounded = tree["Root/Demo/Rounded"];
        Expect(Background, new ScreenRect(rounded.X, rounded.Y, 2, 2), "the rounded corner");
        Expect(Blue, new ScreenRect(rounded.X + 7, rounded.Y + 7, 3, 3), "just inside the corner");
        Expect(Blue, new ScreenRect(rounded.X + 1, rounded.CenterY - 10, 3, 20), "the straight edge");

        var title = tree["Root/Demo/Title"];
        Assert.True(shot.CountDiffering(title) > 200, "the title's text is drawn");
        // The outline: pixels far darker than the background, which only the black copies around the title make.
        Assert.NotNull(shot.Bounds(title, p => p.R < 12 && p.G < 12 && p.B < 16));
        Assert.True(shot.CountDiffering(tree["Root/Demo/Accents"]) > 200, "the accented line is drawn");

        Assert.Equal(0, game.Quit());
    }

    [Theory]
    [InlineData("Root/Demo/Button/Caption")]
    [InlineData("Root/Demo/Accents")]
    public void Text_is_drawn_centred_in_its_rectangle_as_the_layout_measured_it(string path)
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        var rect = game.Find(path).Rect;
        // Bright in all three channels means the near-white lettering. The scene's blue fails on
        // red (115) and its yellow on blue (51), so neither counts as ink.
        var ink = game.Screenshot().Bounds(rect, p => p.R > 180 && p.G > 180 && p.B > 180);
        Assert.NotNull(ink);
        var box = ink.Value;
        // Compares the gaps on both sides. In a rectangle at X 100 and 200 wide, ink at 150 and
        // 101 wide leaves 50 on the left and 49 on the right, a difference of 1, which passes.
        int left = box.X - rect.X, right = rect.X + rect.Width - (box.X + box.Width);
        Assert.True(Math.Abs(left - right) <= 2, $"ink {box} in {rect}: {left} px left, {right} px right");
        // Only a gap above and below is required, not equal ones. Ink is searched for inside the
        // rectangle, so text running over an edge shows up as a gap of 0, not a negative one.
        int top = box.Y - rect.Y, bottom = rect.Y + rect.Height - (box.Y + box.Height);
        Assert.True(top > 0 && bottom > 0, $"ink {box} overflows {rect}");
        Assert.Equal(0, game.Quit());
    }

    /// <summary>
    /// Started wide, or resized from outside (which the window reports as a size change): past 12:5 even the landscape
    /// canvas leaves bars, on a display wide enough for such a window.
    /// </summary>
    [Theory]
    [InlineData(2000, 700, false)]
    [InlineData(1800, 660, true)]
    public void A_window_wider_than_12_to_5_is_pillar_boxed_with_darker_bars_and_clicks_follow_the_layout(int width, int height, bool resized)
    {
        // The widest case needs 2000 pixels, so this test brings its own display of 2400 by 1000.
        using var wide = XDisplay.Private(2400, 1000);
        using var game = RunningGame.Start(wide, resized ? ["--demo"] : ["--demo", "--size", $"{width}x{height}"]);
        // For 2000 by 700 the play area is 700 * 12 / 5 = 1680 wide with bars of 160; for 1800 by
        // 660 it is 1584 with bars of 108. Multiplying first keeps the integer division exact for
        // both rows.
        int playWidth = height * 12 / 5, bar = (width - playWidth) / 2;
        var expected = new ScreenRect(bar, 0, playWidth, height);
        if (resized)
            game.XDo("windowsize", game.WindowId, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A resize reaches the game some time after the command returns, so the screenshot has to
        // wait until the root has the expected rectangle.
        game.WaitFor(() => game.Find("Root/Demo").Rect, r => r == expected, $"the layout {expected}");
        var shot = game.Screenshot();
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var left = new ScreenRect(10, 10, bar - 20, height - 20);
        var right = new ScreenRect(bar + playWidth + 10, 10, bar - 20, height - 20);
        Assert.True(shot.IsAbout(left, Bars, 6), $"left bar: {shot.Average(left)}");
        Assert.True(shot.IsAbout(right, Bars, 6), $"right bar: {shot.Average(right)}");
        // Starts 5 pixels past the computed bar, which pins down where the bar ends and the scene
        // begins.
        Assert.True(shot.IsAbout(new ScreenRect(bar + 5, 5, 40, 20), Background, 6), "inside the play area");

        // The layout is now shifted right by the bar, so the press registers only if pointer
        // positions are shifted along with it.
        game.Click(Button);
        game.WaitForText(Status, "Pressed 1");
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void Hovering_a_button_tints_it_and_leaving_restores_it()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        var button = game.Find(Button).Rect;
        var sample = new ScreenRect(button.X + 4, button.Y + 4, 30, 20);
        // Parks the pointer in the corner first, so that the normal tint is not measured with the
        // button already hovered.
        game.MoveTo(2, 2);
        double Sum((double R, double G, double B) c) => c.R + c.G + c.B;
        double normal = Sum(game.Screenshot().Average(sample));
        game.MoveTo(button.X + 10, button.Y + 10);
        // The three channel averages are added up, and the sum must fall by more than 20: the
        // hover tint has to be darker, not just different. After leaving, it must return to within
        // 3.
        game.WaitFor(() => Sum(game.Screenshot().Average(sample)), hovered => normal - hovered > 20, $"the hover tint (normal {normal})");
        game.MoveTo(2, 2);
        game.WaitFor(() => Sum(game.Screenshot().Average(sample)), after => Math.Abs(after - normal) < 3, $"the normal tint {normal} after leaving");
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_on_the_frame_thread()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        // The first frames create textures and glyphs; after that drawing the same scene must not allocate. The frames
        // that answer these questions are not the ones measured.
        game.WaitFrames(30);
        var samples = new List<long>();
        // Each question costs the game some work in the frame that answers it. Three frames pass
        // between samples, so the next figure comes from a frame without that work.
        for (int i = 0; i < 5; i++)
        {
            samples.Add(game.AllocatedLastFrame());
            game.WaitFrames(3);
        }
        Assert.All(samples, bytes => Assert.Equal(0, bytes));
        Assert.Equal(0, game.Quit());
    }

    /// <summary>
    /// The typed text carries over from step to step: abc, then ab, then abДж, then empty after
    /// Enter. Waiting after each step makes sure that the earlier keys have arrived before the next
    /// are sent. The Cyrillic letters cover characters outside ASCII.
    /// </summary>
    [Fact]
    public void The_physical_keyboard_types_characters_and_presses_Backspace_and_Enter()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        game.Type("abc");
        game.WaitForText(Typed, "abc");
        game.Key("BackSpace");
        game.WaitForText(Typed, "ab");
        game.Type("Дж");
        game.WaitForText(Typed, "abДж");
        game.Key("Return");
        game.WaitForText(Typed, "");
        Assert.Equal(0, game.Quit());
    }
}
