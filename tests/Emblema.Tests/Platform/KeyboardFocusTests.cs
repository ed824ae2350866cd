namespace Emblema.Tests.Platform;

public class KeyboardFocusTests
{
    /// <summary>
    /// The four numbers are anchors, fractions of the parent: 0.1 to 0.4 across a 540 unit canvas
    /// spans 54 to 216. A click adds the control's name to `clicks`; with no list given, the
    /// listener does nothing.
    /// </summary>
    private static Button Control(SceneObject parent, string name, float x0, float y0, float x1, float y1, List<string>? clicks = null)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SetAnchors(x0, y0, x1, y1);
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => clicks?.Add(name));
        return button;
    }

    /// <summary>
    /// Null means that no ring is shown, even if the engine still remembers a current control. The
    /// tests rely on this difference, because a hidden focus can come back to the same place.
    /// </summary>
    private static string? Focused(EngineFixture f) => f.Engine.Focus.Visible ? f.Engine.Focus.Current?.GameObject.Name : null;

    /// <summary>
    /// The result has one entry per key, read right after that press, so a key that moves nothing
    /// repeats the previous name.
    /// </summary>
    private static List<string?> Walk(EngineFixture f, params Key[] keys)
    {
        var seen = new List<string?>();
        foreach (var k in keys)
        {
            f.Host.Press(k);
            seen.Add(Focused(f));
        }
        return seen;
    }

    [Fact]
    public void Tab_visits_every_control_that_can_be_clicked_now_in_reading_order_and_wraps_both_ways()
    {
        using var f = new EngineFixture();
        // Two rows (y counts from the bottom): a and b on top, c and d below; "off" is disabled, "hidden" inactive and
        // "covered" lies under a plain picture drawn after it.
        Control(f.Root, "d", 0.5f, 0.1f, 0.9f, 0.3f);
        Control(f.Root, "c", 0.1f, 0.1f, 0.4f, 0.3f);
        Control(f.Root, "b", 0.5f, 0.6f, 0.9f, 0.8f);
        Control(f.Root, "a", 0.1f, 0.6f, 0.4f, 0.8f);
        Control(f.Root, "off", 0.1f, 0.4f, 0.3f, 0.5f).Interactable = false;
        Control(f.Root, "hidden", 0.4f, 0.4f, 0.6f, 0.5f).GameObject.SetActive(false);
        Control(f.Root, "covered", 0.7f, 0.4f, 0.9f, 0.5f);
        var cover = new SceneObject("cover", f.Root);
        cover.Rect.SetAnchors(0.65f, 0.35f, 0.95f, 0.55f);
        cover.AddComponent<Image>();
        f.Start();
        f.Host.Frame();
        Assert.Null(Focused(f));

        // Backwards from nothing: the last control in reading order.
        Assert.Equal(["d"], Walk(f, Key.BackTab));
        Assert.Empty(KeysSeenByTheGame(f, Key.Tab)); // taken by the focus
        Assert.Equal(["b", "c", "d", "a"], Walk(f, Key.Tab, Key.Tab, Key.Tab, Key.Tab));
        Assert.Equal(["d", "c"], Walk(f, Key.BackTab, Key.BackTab));
        Assert.Contains("\tfocused", f.Engine.DescribeVisible().Split('\n').Single(l => l.StartsWith("Root/c\t", StringComparison.Ordinal)).Replace("interactable ", ""));
        Assert.DoesNotContain("focused", f.Engine.DescribeVisible().Split('\n').Single(l => l.StartsWith("Root/a\t", StringComparison.Ordinal)));
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_button_until_a_mouse_press_or_a_typed_letter_hides_the_ring()
    {
        using var f = new EngineFixture();
        var clicks = new List<string>();
        Control(f.Root, "a", 0.1f, 0.6f, 0.4f, 0.8f, clicks);
        Control(f.Root, "b", 0.5f, 0.6f, 0.9f, 0.8f, clicks);
        f.Start();
        f.Host.Frame();
        f.Host.Press(Key.Enter);
        Assert.Empty(clicks); // no focus yet: Enter keeps its own meaning
        Assert.Equal([Key.Enter], KeysSeenByTheGame(f, Key.Enter));

        f.Host.Press(Key.Tab);
        f.Host.Press(Key.Tab);
        f.Host.Press(Key.Enter);
        f.Host.Press(Key.Space);
        Assert.Equal(["b", "b"], clicks);
        Assert.Empty(KeysSeenByTheGame(f, Key.Enter)); // taken by the focus, not passed on as well
        Assert.Equal(["b", "b", "b"], clicks);

        f.Host.Tap(new Vector2(10, 10)); // a click on nothing
        Assert.Null(Focused(f));
        Assert.Equal([Key.Enter], KeysSeenByTheGame(f, Key.Enter));
        f.Host.Press(Key.Tab); // comes back where it was
        Assert.Equal("b", Focused(f));
        // Either way: on the first control too, Shift+Tab shows the ring where it was instead of moving it.
        f.Host.Press(Key.BackTab);
        f.Host.Tap(new Vector2(10, 10));
        f.Host.Press(Key.BackTab);
        Assert.Equal("a", Focused(f));
        f.Host.Press(Key.Tab);
        f.Engine.Input.TypeChar('x');
        f.Host.Frame();
        Assert.Null(Focused(f));
        f.Host.Press(Key.Enter);
        Assert.Equal(["b", "b", "b"], clicks);
    }

    /// <summary>The keys a component of the game sees in the frame that has this key pressed.</summary>
    private static List<Key> KeysSeenByTheGame(EngineFixture f, Key key)
    {
        // The list belongs to this method, so it can still be read after the probe is destroyed.
        // Destroying the probe keeps it from recording keys pressed later in the test.
        var seen = new List<Key>();
        var holder = new SceneObject("probe", f.Root);
        holder.AddComponent<KeyProbe>().Seen = seen;
        f.Host.Press(key);
        SceneObject.Destroy(holder);
        return seen;
    }

    private sealed class KeyProbe : Component
    {
        public List<Key> Seen { get; set; } = [];

        public override void Update() => Seen.AddRange(Engine.Input.KeysDown);
    }

    [Fact]
    public void Arrows_move_within_a_region_and_at_its_edge_turn_the_page_and_carry_on_there()
    {
        using var f = new EngineFixture();
        var view = new SceneObject("view", f.Root);
        view.Rect.SetAnchors(0, 0.2f, 1, 0.8f);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var paged = view.AddComponent<PagedView>();
        view.AddComponent<ArrowNavigation>();
        for (int p = 0; p < 2; p++)
        {
            var page = new SceneObject("page" + p, view);
            // Two by two tiles on each page: p0 (top left), p1 (top right), p2, p3.
            for (int t = 0; t < 4; t++)
            {
                float x = t % 2 * 0.5f, y = t < 2 ? 0.5f : 0f;
                Control(page, $"{p}{t}", x + 0.05f, y + 0.05f, x + 0.45f, y + 0.45f);
            }
        }
        Control(f.Root, "outside", 0.4f, 0.05f, 0.6f, 0.15f);
        f.Start();
        f.Host.Frame();

        Assert.Equal(["00", "01", "03", "02", "00"], Walk(f, Key.Tab, Key.Right, Key.Down, Key.Left, Key.Up));
        Assert.Equal(0, paged.CurrentPage);
        Assert.Equal(["00", "02", "02"], Walk(f, Key.Up, Key.Down, Key.Down)); // nothing beyond inside the region: "outside" is no neighbour
        f.Host.Press(Key.Up);
        f.Host.Press(Key.Right);
        Assert.Equal("01", Focused(f));
        f.Host.Press(Key.Right); // the edge: the page turns and the focus follows onto it
        Assert.Equal(1, paged.CurrentPage);
        f.Host.Frames(60);
        Assert.Equal("10", Focused(f));
        f.Host.Frames(60); // landed, the key's retries end: it does not walk on along the row
        Assert.Equal("10", Focused(f));
        Assert.Equal(["11"], Walk(f, Key.Right));
    }

    [Fact]
    public void A_scroll_view_scrolls_at_the_edge_and_the_focus_moves_on_to_what_came_into_view()
    {
        using var f = new EngineFixture();
        var viewport = new SceneObject("viewport", f.Root);
        viewport.Rect.SetAnchors(0, 0.3f, 1, 0.7f);
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>();
        viewport.AddComponent<ArrowNavigation>();
        var content = new SceneObject("content", viewport);
        content.Rect.AnchorMin = Vector2.Zero;
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = new Vector2(1080, 0); // twice as wide as the screen
        scroll.Content = content.Rect;
        for (int i = 0; i < 6; i++)
        {
            var cell = Control(content, "cell" + i, 0, 0, 0, 1);
            cell.Rect.Pivot = Vector2.Zero;
            cell.Rect.AnchoredPosition = new Vector2(20 + i * 180, 0);
            cell.Rect.SizeDelta = new Vector2(140, 0);
        }
        f.Start();
        f.Host.Frame();
        Assert.Equal(["cell0", "cell1", "cell2"], Walk(f, Key.Right, Key.Right, Key.Right));
        f.Host.Press(Key.Right); // cell3 starts at 560: past the right edge
        f.Host.Frames(40);
        Assert.True(scroll.Offset > 0, "the view did not scroll");
        Assert.Equal("cell3", Focused(f));

        // Back to the left edge of what shows, and one more: the view scrolls back.
        float scrolled = scroll.Offset;
        for (int i = 0; i < 4 && scroll.Offset >= scrolled; i++)
        {
            f.Host.Press(Key.Left);
            f.Host.Frames(40);
        }
        Assert.True(scroll.Offset < scrolled, $"the view stayed at {scrolled}");
    }

    [Fact]
    public void The_focus_passes_to_the_nearest_control_when_its_own_is_covered_and_arrows_step_a_slider()
    {
        using var f = new EngineFixture();
        Control(f.Root, "far", 0.1f, 0.1f, 0.3f, 0.2f);
        Control(f.Root, "near", 0.6f, 0.5f, 0.9f, 0.6f);
        Control(f.Root, "target", 0.6f, 0.8f, 0.9f, 0.9f);
        var overlay = new SceneObject("overlay", f.Root);
        overlay.Rect.SetAnchors(0, 0.7f, 1, 1);
        overlay.AddComponent<Image>();
        overlay.SetActive(false);
        var track = new SceneObject("slider", f.Root);
        track.Rect.SetAnchors(0.1f, 0.3f, 0.5f, 0.4f);
        track.AddComponent<Image>();
        var slider = track.AddComponent<Slider>();
        slider.MaxValue = 5;
        slider.WholeNumbers = true;
        slider.Value = 2;
        f.Start();
        f.Host.Frame();
        f.Host.Press(Key.Tab);
        Assert.Equal("target", Focused(f));
        overlay.SetActive(true);
        f.Host.Frames(2);
        Assert.Equal("near", Focused(f));

        Assert.Equal(["slider"], Walk(f, Key.Tab));
        f.Host.Press(Key.Right);
        f.Host.Press(Key.Right);
        f.Host.Press(Key.Left);
        Assert.Equal(3, slider.Value);
        // Not whole: a tenth of its range a step.
        slider.WholeNumbers = false;
        f.Host.Press(Key.Right);
        Assert.Equal(3.5f, slider.Value, 3);
    }

    [Fact]
    public void The_keys_do_nothing_on_a_screen_without_a_control_and_a_region_that_goes_hands_the_focus_outside_it()
    {
        using var f = new EngineFixture();
        f.Start();
        f.Host.Frame();
        Assert.Equal([null, null, null], Walk(f, Key.Tab, Key.BackTab, Key.Right));

        var region = new SceneObject("region", f.Root);
        region.Rect.SetAnchors(0, 0.5f, 1, 1);
        region.AddComponent<ArrowNavigation>();
        Control(region, "inside", 0.1f, 0.6f, 0.4f, 0.8f);
        Control(f.Root, "far", 0.6f, 0.05f, 0.9f, 0.15f);
        Control(f.Root, "near", 0.1f, 0.3f, 0.4f, 0.4f);
        f.Host.Frame();
        Assert.Equal(["inside"], Walk(f, Key.Tab));
        region.SetActive(false);
        f.Host.Frames(2);
        Assert.Equal("near", Focused(f));
    }

    /// <summary>
    /// Right from a control at the middle of the screen with one other control at (dx, dy) pixels from it (y up):
    /// within the arrow's direction (ahead by a pixel or more, at most twice as far across as ahead, and a pixel) it
    /// moves there and takes the key; otherwise the focus stays and the key goes on to the game.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, true)]
    [InlineData(10f, 100f, false)]
    [InlineData(10f, 20f, true)]
    [InlineData(10f, 21f, true)]
    [InlineData(10f, -21f, true)]
    [InlineData(10f, 22f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(-100f, 0f, false)]
    public void An_arrow_moves_to_a_control_only_within_its_direction(float dx, float dy, bool moves)
    {
        using var f = new EngineFixture();
        var region = new SceneObject("region", f.Root);
        region.Rect.SetAnchors(0, 0, 1, 1);
        region.AddComponent<ArrowNavigation>();
        Button At(string name, float x, float y)
        {
            var button = Control(region, name, 0, 0, 0, 0);
            button.Rect.AnchoredPosition = new Vector2(x, y);
            // Small enough that controls half a pixel apart do not cover each other.
            button.Rect.SizeDelta = new Vector2(0.4f, 0.4f);
            return button;
        }
        var from = At("from", 270, 480);
        At("other", 270 + dx, 480 + dy);
        f.Start();
        f.Host.Frame();
        Assert.True(f.Engine.Focus.MoveTo(from));

        var seen = KeysSeenByTheGame(f, Key.Right);

        Assert.Equal(moves ? "other" : "from", Focused(f));
        Assert.Equal(moves ? [] : [Key.Right], seen);
    }
}
