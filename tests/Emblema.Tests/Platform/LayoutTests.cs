/*
 * Checks layout numerically, from a single rectangle up to whole windows. The first theory calls
 * Compute directly with a given parent; the others build objects under an EngineFixture root,
 * start the engine and read the resulting World rectangles. Sizes are in reference units with y
 * counted upwards, and the default fixture gives a 540×960 canvas on which the expected numbers
 * are worked out. Layout components must be set up before Start, because the assertions follow it
 * without running another frame.
 */
namespace Emblema.Tests.Platform;

public class LayoutTests
{
    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot point sits at the anchor
    /// point plus the position. Third row: the anchor is (270, 480), moved to (280, 460); half of
    /// 100×50 back from there gives (230, 435). Last row: the anchors span 540×48 and a delta of
    /// -20 leaves 520, centred, so x is 10.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // anchors min, max, pivot, position, size delta → rectangle in a 540×960 parent at (0, 0)
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new RectF(0, 0, 540, 960) },
        { new(0, 0.92f), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new RectF(0, 883.2f, 540, 76.8f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(100, 50), new RectF(230, 435, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(16, -16), new(40, 40), new RectF(16, 904, 40, 40) },
        { new(0, 0.25f), new(1, 0.3f), new(0.5f, 0.5f), new(0, 0), new(-20, 0), new RectF(10, 240, 520, 48) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_give_worked_rectangles(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 delta, RectF expected)
    {
        // No parent and no engine are needed, since the parent rectangle is passed to Compute.
        var o = new SceneObject("o");
        o.Rect.AnchorMin = min;
        o.Rect.AnchorMax = max;
        o.Rect.Pivot = pivot;
        o.Rect.AnchoredPosition = pos;
        o.Rect.SizeDelta = delta;
        var r = o.Rect.Compute(new RectF(0, 0, 540, 960));
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    /// <summary>
    /// The scale is window pixels divided by reference units. For 3840×1200 it is 1200 / 720, the
    /// 12:5 column is 2880 pixels or 1728 units wide, and its left edge is 480 pixels or 288 units
    /// in. For 3440×1440 the ratio is about 2.39, still under 12:5, so the column fills the window.
    /// </summary>
    public static TheoryData<int, int, float, RectF> CanvasCases => new()
    {
        // window pixels, pixels per reference unit, the game column in reference units
        { 540, 960, 1f, new RectF(0, 0, 540, 960) },
        { 1080, 1920, 2f, new RectF(0, 0, 540, 960) },
        { 360, 640, 2f / 3, new RectF(0, 0, 540, 960) },
        // 3:4 still fills the window, wider for the same height.
        { 720, 960, 1f, new RectF(0, 0, 720, 960) },
        { 600, 1000, 1000f / 960, new RectF(0, 0, 576, 960) },
        // Wider than 3:4: the landscape canvas, 720 tall from 16:9 on, 1280 wide below it.
        { 1280, 720, 1f, new RectF(0, 0, 1280, 720) },
        { 1920, 1080, 1.5f, new RectF(0, 0, 1280, 720) },
        { 2048, 1536, 1.6f, new RectF(0, 0, 1280, 960) },
        { 1000, 1000, 1000f / 1280, new RectF(0, 0, 1280, 1280) },
        { 721, 960, 721f / 1280, new RectF(0, 0, 1280, 960 * 1280 / 721f) },
        { 3440, 1440, 2f, new RectF(0, 0, 1720, 720) },
        // Wider than 12:5: a 12:5 column in the middle, its left edge on a whole pixel (480 = (3840 − 2880) / 2).
        { 3840, 1200, 1200f / 720, new RectF(480 / (1200f / 720), 0, 1728, 720) },
        // Narrower than 9:16: matched on the width, the canvas grows taller.
        { 400, 960, 400f / 540, new RectF(0, 0, 540, 960 * 540 / 400f) },
    };

    [Theory]
    [MemberData(nameof(CanvasCases))]
    public void The_canvas_fills_portrait_and_landscape_windows_and_pillar_boxes_wider_ones(int w, int h, float scale, RectF column)
    {
        using var f = new EngineFixture(w, h);
        var panel = new SceneObject("panel", f.Root);
        // Stretched over the root, the panel takes the root's rectangle, which is how the test
        // reads the game column.
        panel.Rect.Stretch();
        f.Start();
        var e = f.Engine;
        Assert.Equal(scale, e.Scale, 4);
        Assert.Equal(column.X, panel.Rect.World.X, 2);
        Assert.Equal(column.Width, panel.Rect.World.Width, 2);
        Assert.Equal(column.Height, panel.Rect.World.Height, 2);
        // The canvas covers the whole window even when the column is narrower, so it is compared
        // with the window size and not with the column.
        Assert.Equal(w, e.CanvasWidth * e.Scale, 2);
        Assert.Equal(h, e.CanvasHeight * e.Scale, 2);
        // The column on screen: whole pixels at its edges, inside the window.
        var pixels = e.ToPixels(panel.Rect.World);
        Assert.Equal(MathF.Round(pixels.X), pixels.X, 2);
        Assert.InRange(pixels.XMax, 0, w + 0.01f);
        // The device reports the column in reference units, not the window in pixels; half a unit
        // of difference is allowed.
        Assert.Equal(column.Width, f.Engine.Services.Device.ScreenWidth, 0.5f);
        Assert.Equal(column.Height, f.Engine.Services.Device.ScreenHeight, 0.5f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_window_point_maps_to_the_canvas_point_drawn_there(int w, int h)
    {
        using var f = new EngineFixture(w, h);
        var button = new SceneObject("button", f.Root);
        button.Rect.SetAnchors(0.2f, 0.1f, 0.3f, 0.15f);
        button.AddComponent<Image>();
        f.Start();
        // ToPixels counts y from the bottom while FromPixels takes it from the top, hence h -
        // YMax. At 540×960 the button covers x 108 to 162 and y 96 to 144, so the inside point is
        // (109, 817) and the outside one (163, 817).
        var r = f.Engine.ToPixels(button.Rect.World);
        // The window counts y from the top: the button's top-left pixel and one just outside its right edge.
        var inside = f.Engine.FromPixels(r.X + 1, h - r.YMax + 1);
        var outside = f.Engine.FromPixels(r.XMax + 1, h - r.YMax + 1);
        Assert.Same(button, f.Engine.HitTest(inside));
        Assert.Null(f.Engine.HitTest(outside));
    }

    [Fact]
    public void Scale_grows_an_object_about_its_pivot_and_carries_its_children()
    {
        using var f = new EngineFixture();
        var logo = Sized(f.Root, 200, 200);
        var inner = new SceneObject("inner", logo);
        inner.Rect.Stretch();
        logo.Rect.LocalScale = new Vector2(1.5f, 1.5f);
        f.Start();
        // 200 × 1.5 = 300, spread evenly about the centre (270, 480), so the corner is at (120,
        // 330).
        Assert.Equal(new RectF(120, 330, 300, 300), logo.Rect.World);
        Assert.Equal(logo.Rect.World, inner.Rect.World);
    }

    [Fact]
    public void Grid_fills_columns_top_down_then_moves_right()
    {
        using var f = new EngineFixture();
        var content = new SceneObject("content", f.Root);
        content.Rect.Stretch();
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        // Four rows to a column, so the fifth cell starts the next one. Cells step by 110, the
        // size plus the gap: the first has its bottom at 960 - 100 = 860, the fourth at 860 - 330
        // = 530, and the fifth is back at 860 with x at 110.
        grid.Rows = 4;
        var cells = Enumerable.Range(0, 5).Select(i => new SceneObject("c" + i, content)).ToArray();
        f.Start();
        Assert.Equal(new RectF(0, 860, 100, 100), cells[0].Rect.World);
        Assert.Equal(new RectF(0, 530, 100, 100), cells[3].Rect.World);
        Assert.Equal(new RectF(110, 860, 100, 100), cells[4].Rect.World);
    }

    [Theory]
    [InlineData(4, 60f)]
    [InlineData(20, 24.15f)]
    public void A_row_of_slots_shrinks_to_fit_long_answers(int slots, float expectedWidth)
    {
        using var f = new EngineFixture();
        // Twenty slots share 540 less 19 gaps of 3, which is 483 / 20 = 24.15 each. Four slots
        // could have 132.75 each, so the limit of 60 decides.
        var (_, _, children) = SlotRow(f, slots, spacing: 3, maxWidth: 60);
        f.Start();
        Assert.All(children, c => Assert.Equal(expectedWidth, c.Rect.World.Width, 1));
        Assert.True(children[^1].Rect.World.XMax <= 540);
        Assert.True(children[0].Rect.World.X >= 0);
    }

    [Theory]
    // children, the one it may wrap at (-1: none), the line each child lands on from the top (0, 1; '-' the break)
    [InlineData(18, 9, "000000000-11111111")]
    [InlineData(18, 3, "000-11111111111111")]
    [InlineData(18, -1, "000000000000000000")]
    [InlineData(8, 4, "00000000")]
    public void A_long_row_wraps_at_its_break_into_two_centred_lines_of_wider_children(int count, int breakAt, string lines)
    {
        using var f = new EngineFixture();
        var (row, layout, children) = SlotRow(f, count, spacing: 6, maxWidth: 46);
        layout.MaxHeightToWidth = 1.2f;
        // Max keeps the index valid when breakAt is -1; the second condition then makes the answer
        // false for every child.
        layout.BreakAt = o => o == children[Math.Max(0, breakAt)] && breakAt >= 0;
        f.Start();

        var rowRect = row.Rect.World;
        // The child at the break collapses to zero width, so it is left out of the measurements
        // below.
        var shown = children.Where((c, i) => lines[i] != '-').ToArray();
        float top = shown.Max(c => c.Rect.World.Y);
        for (int i = 0; i < count; i++)
        {
            var r = children[i].Rect.World;
            if (lines[i] == '-')
            {
                Assert.Equal(0, r.Width);
                continue;
            }
            // The comparison is exact, so children of one line must share the very same y, as the
            // grouping by y below also requires.
            Assert.Equal(lines[i] == '0', r.Y == top);
            Assert.True(r.X >= rowRect.X - 0.01f && r.XMax <= rowRect.XMax + 0.01f, $"child {i} at {r} outside {rowRect}");
        }
        // Every line centred across the row; wrapped lines centred on the row's middle, one above the other.
        foreach (var line in shown.GroupBy(c => c.Rect.World.Y))
        {
            float left = line.Min(c => c.Rect.World.X) - rowRect.X, right = rowRect.XMax - line.Max(c => c.Rect.World.XMax);
            Assert.Equal(left, right, 1);
        }
        bool wraps = lines.Contains('1');
        float lowest = shown.Min(c => c.Rect.World.Y), highest = shown.Max(c => c.Rect.World.YMax);
        Assert.Equal(rowRect.Center.Y, (lowest + highest) / 2, 1);
        // As wide as the longest line lets them be, up to the widest allowed.
        int longest = shown.GroupBy(c => c.Rect.World.Y).Max(line => line.Count());
        // With the break at 3 the longer line holds 14 children: (540 - 6 × 13) / 14 = 33. With
        // the break at 9 it holds 9, which could be 54.7 wide, so 46 applies. Unbroken, 18
        // children get about 24.3 each.
        Assert.Equal(MathF.Min(46, (540f - 6 * (longest - 1)) / longest), shown[0].Rect.World.Width, 1);
        // Wrapping drops the break child and splits the rest, so neither line can hold count - 1
        // children; an unwrapped row holds all of them.
        Assert.Equal(wraps, longest < count - 1);
    }

    [Fact]
    public void An_aspect_fitter_derives_the_width_from_the_height()
    {
        using var f = new EngineFixture();
        // The width of 10 is there to be replaced: 40 × 2.5 = 100.
        var box = Sized(f.Root, 10, 40);
        var fitter = box.AddComponent<RatioFitter>();
        fitter.AspectRatio = 2.5f;
        f.Start();
        Assert.Equal(100, box.Rect.World.Width, 3);
        Assert.Equal(40, box.Rect.World.Height, 3);
    }

    /// <summary>A row as wide as the canvas, a twentieth of it tall, holding this many empty children.</summary>
    private static (SceneObject Row, HorizontalLayout Layout, SceneObject[] Children) SlotRow(EngineFixture f, int count, float spacing, float maxWidth)
    {
        var row = new SceneObject("row", f.Root);
        row.Rect.SetAnchors(0, 0.3f, 1, 0.35f);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.MaxChildWidth = maxWidth;
        // The children get no size of their own, so the widths the tests measure come from the
        // layout.
        return (row, layout, [.. Enumerable.Range(0, count).Select(i => new SceneObject("s" + i, row))]);
    }

    internal static SceneObject Sized(SceneObject parent, float w, float h)
    {
        // Only the size delta is set; the anchors and pivot keep their defaults, which centre the
        // object in its parent at exactly w by h.
        var o = new SceneObject("sized", parent);
        o.Rect.SizeDelta = new Vector2(w, h);
        return o;
    }
}
