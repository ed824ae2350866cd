/*
 * Sends taps, drags, wheel turns and key presses to a headless engine and checks how buttons,
 * sliders, a PagedView and a ScrollView react. A test builds its scene under f.Root, usually with
 * Box for an image and Ui to make it a button, starts the engine where input is to be routed, and
 * then compares click counters, recorded events or positions. Coordinates are pixels in the
 * fixture's default 540 × 960 view. Input given straight to Engine.Input is followed by Host.Frame
 * before the result is read, and movements that glide get 60 frames to settle.
 */
namespace Emblema.Tests.Platform;

public class InputTests
{
    /// <summary>
    /// The corners are anchors, fractions of the parent's size: 0.25 to 0.75 across the 540 px root
    /// is x 135 to 405. A box from 0 to 1 covers its parent.
    /// </summary>
    private static Image Box(SceneObject parent, string name, float x0, float y0, float x1, float y1)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SetAnchors(x0, y0, x1, y1);
        var img = o.AddComponent<Image>();
        return img;
    }

    [Fact]
    public void The_top_most_hit_target_in_drawing_order_gets_the_click()
    {
        using var f = new EngineFixture();
        var below = Box(f.Root, "below", 0, 0, 1, 1);
        int belowClicks = 0, aboveClicks = 0;
        Ui(below).OnClick.AddListener(() => belowClicks++);
        var above = Box(f.Root, "above", 0.25f, 0.25f, 0.75f, 0.75f);
        Ui(above).OnClick.AddListener(() => aboveClicks++);
        var decoration = Box(above.GameObject, "decoration", 0, 0, 1, 1);
        decoration.RaycastTarget = false;
        f.Start();
        // The upper box spans x 135 to 405 and y 240 to 720, so (270, 480) is its centre and (20,
        // 20) lies outside it.
        f.Host.Tap(new Vector2(270, 480)); // over all three: the decoration ignores the pointer
        f.Host.Tap(new Vector2(20, 20)); // only the lower box
        Assert.Equal(1, aboveClicks);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void An_overlay_drawn_above_blocks_a_button_while_a_child_overlay_passes_the_click_up()
    {
        using var f = new EngineFixture();
        var tile = Box(f.Root, "tile", 0, 0, 1, 1);
        int clicks = 0;
        var button = Ui(tile);
        button.OnClick.AddListener(() => clicks++);
        // A sibling of the tile with an image but no button: it takes the hit, and the tile is not
        // among its parents, so the click finds no handler.
        var cover = Box(f.Root, "cover", 0, 0, 1, 1);
        f.Start();
        f.Host.Click("tile");
        Assert.Equal(0, clicks); // the sibling drawn later is on top and has no handler
        // The cover has to go first; otherwise it would still swallow the clicks, and the next
        // zero would say nothing about Interactable.
        SceneObject.Destroy(cover.GameObject);
        Box(tile.GameObject, "lock", 0, 0, 1, 1);
        button.Interactable = false;
        f.Host.Click("tile");
        Assert.Equal(0, clicks); // the child passes the click to the tile's button, which is off
        button.Interactable = true;
        f.Host.Click("tile/lock");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_component_or_a_hidden_one_ignores_clicks()
    {
        using var f = new EngineFixture();
        var img = Box(f.Root, "b", 0, 0, 1, 1);
        int clicks = 0;
        var button = Ui(img);
        button.OnClick.AddListener(() => clicks++);
        f.Start();
        button.Enabled = false;
        f.Host.Click("b");
        img.GameObject.SetActive(false);
        // Back on, so that the hidden object is now the only thing stopping the click; each half
        // of the test has a single cause.
        button.Enabled = true;
        f.Host.Click("b");
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_drag_goes_to_the_view_beneath_and_cancels_the_click()
    {
        using var f = new EngineFixture();
        var view = new SceneObject("view", f.Root);
        view.Rect.Stretch();
        view.AddComponent<Image>();
        var paged = view.AddComponent<PagedView>();
        var pages = new List<int>();
        // Records each page change in order, so an extra or repeated event shows up as well as a
        // wrong page.
        paged.OnPageChanged.AddListener(pages.Add);
        int clicks = 0;
        for (int i = 0; i < 3; i++)
        {
            var page = new SceneObject("page" + i, view);
            var b = Box(page, "tile", 0.2f, 0.2f, 0.8f, 0.8f);
            Ui(b).OnClick.AddListener(() => clicks++);
        }
        f.Start();
        f.Host.Frame();
        // The press at x 400 lands on the tile, which spans 108 to 432, so its button would be in
        // line for a click if the drag did not take the pointer over.
        f.Host.Drag(new Vector2(400, 480), new Vector2(150, 480)); // 250 px left: past the threshold
        f.Host.Frames(60);
        Assert.Equal(0, clicks);
        Assert.Equal([1], pages);
        Assert.Equal(1, paged.CurrentPage);
        // Page 1 has come to rest at the left edge of the view; the last argument compares to one
        // decimal place.
        Assert.Equal(0, f.Host.Find("view/page1").Rect.World.X, 1);

        f.Host.Drag(new Vector2(300, 480), new Vector2(280, 480)); // a small drag snaps back
        f.Host.Frames(60);
        Assert.Equal(1, paged.CurrentPage);
        Assert.Equal([1], pages);

        f.Host.Scroll(new Vector2(270, 480), -1); // the wheel turns one page
        // Each press gets a frame of its own. The drag gave page 1 and the wheel page 2, so the
        // three presses lead to 1, to 0, and to no change.
        f.Engine.Input.PressKey(Key.Left); // and so do the arrow keys
        f.Host.Frame();
        f.Engine.Input.PressKey(Key.Left);
        f.Host.Frame();
        f.Engine.Input.PressKey(Key.Left);
        f.Host.Frame();
        Assert.Equal([1, 2, 1, 0], pages); // a turn before the first page is no turn
        f.Host.Click("view/page0/tile");
        Assert.Equal(0, clicks); // still gliding back: the page is off place until it lands
        f.Host.Frames(60);
        f.Host.Click("view/page0/tile");
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each row is the value set, whether whole numbers are on, and the value expected within the
    /// range 0 to 5. NaN has its own row because it compares false with both limits, so a plain
    /// clamp would let it through; it has to become the minimum.
    /// </summary>
    public static TheoryData<float, bool, float> SliderCases => new()
    {
        { 4.7f, true, 5f },
        { 4.4f, true, 4f },
        { 4.7f, false, 4.7f },
        { -3f, true, 0f },
        { 99f, false, 5f },
        { float.NaN, false, 0f },
    };

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void A_slider_clamps_and_rounds_to_whole_numbers_when_asked(float set, bool whole, float expected)
    {
        // The engine is not started: clamping, rounding and the event all have to happen in the
        // Value setter itself.
        using var f = new EngineFixture();
        var slider = new SceneObject("s", f.Root).AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 5;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(2); // so every case is a change
        var events = new List<float>();
        slider.OnValueChanged.AddListener(events.Add);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        // Listeners get the corrected value, not the raw one: setting 99 reports 5.
        Assert.Equal([expected], events);
        // For inputs such as 99 or NaN this holds only if the setter compares the corrected value
        // with the current one; NaN differs even from itself and would fire each time.
        slider.Value = set; // the same value again fires nothing
        Assert.Single(events);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_the_value_under_the_pointer()
    {
        using var f = new EngineFixture();
        var track = new SceneObject("track", f.Root);
        track.Rect.SetAnchors(0, 0.4f, 1, 0.6f);
        track.AddComponent<Image>();
        var slider = track.AddComponent<Slider>();
        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        f.Start();
        // Four steps over 540 px make 135 px a step: x 140 is 1.04 and rounds to 1, and the drag's
        // end at 530 is 3.93 and rounds to 4. y 480 is the middle of the track, which spans 384 to
        // 576.
        f.Host.Tap(new Vector2(140, 480));
        Assert.Equal(1, slider.Value);
        f.Host.Drag(new Vector2(140, 480), new Vector2(530, 480));
        Assert.Equal(4, slider.Value);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_by_drag_and_wheel_within_its_ends_and_clips_it()
    {
        using var f = new EngineFixture();
        var viewport = new SceneObject("viewport", f.Root);
        viewport.Rect.SetAnchors(0, 0, 0.5f, 0.5f); // 270 × 480
        viewport.AddComponent<Image>().RaycastTarget = false;
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("content", viewport);
        // Both anchors sit on the viewport's left edge and span its height, so SizeDelta.X alone
        // gives the width of 1000; with the pivot at the left, the content starts at the
        // viewport's edge.
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = new Vector2(1000, 0);
        content.AddComponent<Image>();
        var handle = new SceneObject("handle", viewport);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content.Rect;
        scroll.Indicator = handle.Rect;
        f.Start();
        f.Host.Frame();
        // The content's width less the viewport's: 1000 - 270 = 730.
        Assert.Equal(730, scroll.MaxOffset, 1);
        f.Host.Drag(new Vector2(250, 200), new Vector2(50, 200), steps: 10, dt: 0.2f);
        Assert.InRange(scroll.Offset, 200, 260); // 200 dragged, then a little inertia
        // A growing offset moves the content left, hence the opposite sign.
        Assert.Equal(-scroll.Offset, content.Rect.World.X, 1);
        // Ten notches overshoot either end on purpose: the offset must stop at 730 and later at 0,
        // with the indicator's anchors reaching 1 and 0 to match.
        f.Host.Scroll(new Vector2(100, 200), -10);
        Assert.Equal(730, scroll.Offset, 1);
        Assert.Equal(1, handle.Rect.AnchorMax.X, 3);
        f.Host.Scroll(new Vector2(100, 200), 10);
        Assert.Equal(0, scroll.Offset, 1);
        Assert.Equal(0, handle.Rect.AnchorMin.X, 3);
        // At offset 0 the content spans x 0 to 1000 while the viewport ends at 270, so the mask
        // alone decides between these two points.
        Assert.Same(content, f.Host.HitAt(new Vector2(100, 200)));
        Assert.Null(f.Host.HitAt(new Vector2(400, 200))); // content is there, but clipped away
    }

    // Presses (true) and releases (false) that all reach the game inside one frame, as x positions on a row of two
    // buttons: "left" spans x 0-270, "right" 270-540.
    public static TheoryData<float[], bool[], int, int> OneFrameCases => new()
    {
        { [100, 100], [true, false], 1, 0 }, // a quick click or a touchpad tap
        { [100, 100, 400, 400], [true, false, true, false], 1, 1 }, // two clicks on different buttons
        { [100, 100, 100, 100], [true, false, true, false], 2, 0 }, // a double click
        { [100, 400], [true, false], 0, 0 }, // pressed on one, released on the other: no click
        { [100], [true], 0, 0 }, // still held at the end of the frame: no click yet
    };

    [Theory]
    [MemberData(nameof(OneFrameCases))]
    public void Every_press_and_release_inside_one_frame_counts(float[] xs, bool[] held, int leftClicks, int rightClicks)
    {
        using var f = new EngineFixture();
        int left = 0, right = 0;
        Ui(Box(f.Root, "left", 0, 0, 0.5f, 1)).OnClick.AddListener(() => left++);
        Ui(Box(f.Root, "right", 0.5f, 0, 1, 1)).OnClick.AddListener(() => right++);
        f.Start();
        f.Host.Frame();
        // No frame runs between the changes, so they all wait for the next one and must be handled
        // in order. Looking only at the last state would miss a quick click, which ends released
        // just as it began.
        for (int i = 0; i < xs.Length; i++)
            f.Engine.Input.ChangeButton(new Vector2(xs[i], 480), held[i]);
        f.Host.Frame();
        Assert.Equal((leftClicks, rightClicks), (left, right));
        f.Host.Frames(2); // nothing is replayed in later frames
        Assert.Equal((leftClicks, rightClicks), (left, right));
    }

    [Fact]
    public void The_pointer_is_over_something_clickable_only_on_a_live_button()
    {
        using var f = new EngineFixture();
        var button = Ui(Box(f.Root, "button", 0, 0, 0.5f, 1));
        // An image without a button: the pointer hits it, yet it must not count as clickable.
        Box(f.Root, "picture", 0.5f, 0, 1, 1);
        f.Start();
        // Moves the pointer and runs one frame before reading the flag, so that the answer belongs
        // to the new position and the button's current state.
        bool Over(float x)
        {
            f.Engine.Input.PointerPosition = new Vector2(x, 480);
            f.Host.Frame();
            return f.Engine.Input.PointerOverClickable;
        }
        Assert.True(Over(100));
        Assert.False(Over(400));
        button.Interactable = false;
        Assert.False(Over(100));
    }

    /// <summary>
    /// Puts the button on the image's own object, so a hit on the image finds its handler there,
    /// and returns it for the test to add listeners or switch it off.
    /// </summary>
    private static Button Ui(Image img)
    {
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }
}
