namespace Emblema.Platform.Interaction;

/// <summary>
/// Play without a mouse. Tab and Shift+Tab move a focus ring over every control the player could click now (shown,
/// interactable, not covered by something drawn above it), in reading order; the arrow keys move it within an
/// <see cref="ArrowNavigation"/> region, or step a focused slider; Enter and Space press the focused button. The ring
/// shows once a navigation key was used and hides again at a mouse press or a typed letter, so Enter and typing keep
/// their own meaning until the player reaches for the focus again. A focused control that goes away (a closed
/// overlay, a turned page) hands the focus to the nearest control still there; a screen entered starts on its first
/// control, and the way back returns to the control that opened it.
/// </summary>
public sealed class KeyboardFocus
{
    private const float RingGap = 3f;
    private const float RingWidth = 3f;

    /// <summary>Frames an arrow key keeps trying to move on after it turned a page or scrolled a view.</summary>
    private const int EdgeFrames = 40;

    private readonly Engine engine;
    private readonly List<Component> controls = [];
    private readonly List<Component?> openers = [];
    private readonly List<Component?> screenOpeners = [];
    // What takes the focus once the screen just shown is laid out (the frame after the one that changed it): its
    // first control, or the one that led away from it.
    private bool startOnFirst;
    private Component? returnTo;
    private long screenFrame;
    private readonly Image ringOuter;
    private readonly Image ringInner;
    private Vector2 lastCenter;
    private ArrowNavigation? lastRegion;
    private Key edgeKey;
    private int edgeFramesLeft;

    internal KeyboardFocus(Engine engine)
    {
        this.engine = engine;
        // Drawn after the scene by the engine itself; never part of the scene graph or its hit testing.
        var ring = new SceneObject("FocusRing");
        ringOuter = ring.AddComponent<Image>();
        ringOuter.RaycastTarget = false;
        ringOuter.Color = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        ringInner = ring.AddComponent<Image>();
        ringInner.RaycastTarget = false;
        ringInner.Color = new Color(1f, 0.78f, 0.2f, 1f);
    }

    /// <summary>The control holding the focus (a button or a slider), whether or not the ring shows.</summary>
    public Component? Current { get; private set; }

    /// <summary>Whether the ring shows: the player is moving with the keyboard.</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether the focus rests on this object, with the ring showing.</summary>
    public bool IsFocused(SceneObject o) => Visible && Current is { } c && ReferenceEquals(c.GameObject, o);

    internal void Dispatch()
    {
        var input = engine.Input;
        if (input.ButtonChanges.Count > 0 || input.PointerHeld || TypedLetter(input))
            Visible = false;

        bool forward = input.GetKeyDown(Key.Tab), backward = input.GetKeyDown(Key.BackTab);
        if (forward || backward)
        {
            input.ConsumeKey(Key.Tab);
            input.ConsumeKey(Key.BackTab);
            Collect(null);
            if (controls.Count > 0)
            {
                controls.Sort(ReadingOrder);
                int at = Current is null ? -1 : controls.IndexOf(Current);
                if (at < 0 || !Visible)
                    Focus(at >= 0 ? controls[at] : forward ? controls[0] : controls[^1]);
                else
                    Focus(controls[(at + (forward ? 1 : controls.Count - 1)) % controls.Count]);
            }
        }
        else if ((startOnFirst || returnTo is not null) && engine.Clock.FrameCount > screenFrame)
        {
            TakeScreenFocus();
        }
        else if (Visible && !IsAvailable(Current))
        {
            Refocus();
        }

        Arrows(input);

        if (Visible && Current is Button button && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.Space);
            button.Press();
        }
        if (Current is not null)
        {
            lastCenter = Current.Rect.World.Center;
            lastRegion = RegionOf(Current);
        }
    }

    private void Arrows(Input input)
    {
        var key = input.GetKeyDown(Key.Left) ? Key.Left : input.GetKeyDown(Key.Right) ? Key.Right
            : input.GetKeyDown(Key.Up) ? Key.Up : input.GetKeyDown(Key.Down) ? Key.Down : Key.None;
        if (key == Key.None)
        {
            // After a page turn or a scroll the arrow keeps trying until a control comes into reach.
            if (edgeFramesLeft > 0 && Visible && Current is not null)
            {
                edgeFramesLeft--;
                if (Move(Current, edgeKey))
                    edgeFramesLeft = 0;
            }
            return;
        }
        if (!Visible && IsAvailable(Current) && RegionOf(Current!) is not null)
        {
            // The ring comes back where the focus rests (the cell the player opened, back on the grid).
            Visible = true;
            Reveal(Current!);
            input.ConsumeKey(key);
            return;
        }
        if (!Visible || !IsAvailable(Current) || Current is not Slider && RegionOf(Current!) is null)
        {
            // An arrow outside any region (or the first one) brings the focus into the screen's navigable region, on the
            // first control it shows; a paged view keeps its page (the next arrow at its edge turns it).
            if (FirstInRegion() is { } first)
            {
                Focus(first);
                Reveal(first);
                input.ConsumeKey(key);
                return;
            }
            // A screen with no region (the settings, a help page, a question) leaves a pad, which has no Tab, only its
            // arrows: there they move between all the screen's controls, the first showing the ring where it rests.
            if (!input.PadInUse)
                return;
            if (!Visible || !IsAvailable(Current))
            {
                if (ShowRing())
                    input.ConsumeKey(key);
                return;
            }
        }
        var current = Current!;
        // A slider takes Left and Right; a pad's arrow at its end moves on, so a pad (with no Tab) can leave it sideways.
        if (current is Slider slider && key is Key.Left or Key.Right
            && (!input.PadInUse || (key == Key.Right ? slider.Value < slider.MaxValue : slider.Value > slider.MinValue)))
        {
            input.ConsumeKey(key);
            float step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 10;
            slider.Value += key == Key.Right ? step : -step;
            return;
        }
        var region = RegionOf(current);
        edgeFramesLeft = 0;
        if (Move(current, key))
        {
            input.ConsumeKey(key);
            return;
        }
        // A pad has no Tab: Up at the region's top edge goes on to the nearest control above it (the top bar's help).
        if (key == Key.Up && input.PadInUse && region is not null && Move(current, key, leaveRegion: true))
        {
            input.ConsumeKey(key);
            return;
        }
        // At the edge: the key goes on to the region (a paged view turns the page on its own); a scroll view scrolls.
        if (key is Key.Left or Key.Right && region?.GetComponent<ScrollView>() is { } scroll)
        {
            input.ConsumeKey(key);
            scroll.OnScroll(key == Key.Right ? -1 : 1);
        }
        edgeKey = key;
        edgeFramesLeft = EdgeFrames;
    }

    /// <summary>
    /// Moves to the nearest control in the arrow's direction, of the same region (or, leaving it, of none); false when
    /// there is none.
    /// </summary>
    private bool Move(Component from, Key key, bool leaveRegion = false)
    {
        var region = RegionOf(from);
        Collect(leaveRegion ? null : region);
        var c = from.Rect.World.Center;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var k in controls)
        {
            if (ReferenceEquals(k, from) || leaveRegion && RegionOf(k) is not null)
                continue;
            var d = k.Rect.World.Center - c;
            // y counts from the bottom: Up is +y.
            float along = key switch { Key.Right => d.X, Key.Left => -d.X, Key.Up => d.Y, _ => -d.Y };
            float across = key is Key.Left or Key.Right ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            if (along < 1 || across > along * 2 + 1)
                continue;
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        if (best is null)
            return false;
        Focus(best);
        Reveal(best);
        return true;
    }

    private void Refocus()
    {
        // The nearest control to where the focus was, in the same region when that region still has any.
        Collect(lastRegion);
        if (controls.Count == 0)
            Collect(null);
        Component? best = null;
        float bestDistance = float.MaxValue;
        foreach (var k in controls)
        {
            var d = k.Rect.World.Center - lastCenter;
            float distance = d.X * d.X + d.Y * d.Y;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = k;
            }
        }
        Current = best;
        if (best is null)
            Visible = false;
    }

    private Component? FirstInRegion()
    {
        Collect(null);
        controls.Sort(ReadingOrder);
        foreach (var k in controls)
        {
            if (RegionOf(k) is not null)
                return k;
        }
        return null;
    }

    private void Focus(Component control)
    {
        Current = control;
        Visible = true;
    }

    // An arrow's control at the edge of a scrolled area comes fully into view, ring and all. Tab leaves the view as it
    // is: it walks what is shown, and scrolling under it would make it walk every cell of a level.
    private static void Reveal(Component control)
    {
        for (var o = control.GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } scroll)
            {
                scroll.Reveal(control.Rect.World, RingGap + RingWidth + 2);
                return;
            }
        }
    }

    /// <summary>A deeper screen opens: what had the focus is remembered for the way back.</summary>
    internal void ScreenEntered()
    {
        screenOpeners.Add(Current);
        startOnFirst = true;
        returnTo = null;
        screenFrame = engine.Clock.FrameCount;
    }

    /// <summary>Back to the screen before: the focus goes to what opened the screen left, once it is shown again.</summary>
    internal void ScreenLeft()
    {
        startOnFirst = false;
        screenFrame = engine.Clock.FrameCount;
        if (screenOpeners.Count == 0)
            return;
        returnTo = screenOpeners[^1];
        screenOpeners.RemoveAt(screenOpeners.Count - 1);
    }

    // The first frame on a new screen: the control it was told of, if the player can reach it (a cell scrolled out of
    // view cannot be), else the screen's first navigable control, else the nearest one as for any control that went.
    private void TakeScreenFocus()
    {
        var target = returnTo is not null && IsAvailable(returnTo) ? returnTo : FirstInRegion();
        startOnFirst = false;
        returnTo = null;
        if (target is not null)
            Current = target;
        else if (Visible && !IsAvailable(Current))
            Refocus();
    }

    /// <summary>
    /// The focus rests on nothing and the ring hides until the next navigation key: for a screen the keyboard plays by
    /// typing, where Enter has a meaning of its own and the control lying nearest may spend coins.
    /// </summary>
    public void Rest()
    {
        Current = null;
        Visible = false;
    }

    /// <summary>An overlay opens: what had the focus is remembered, to have it back when the overlay closes.</summary>
    internal void OverlayOpened()
    {
        openers.Add(Current);
        edgeFramesLeft = 0;
    }

    /// <summary>
    /// The innermost overlay closed: the focus goes back to what opened it, when that is still there; otherwise to the
    /// first control of the screen's navigable region, or (with none) wherever Tab starts.
    /// </summary>
    internal void OverlayClosed()
    {
        // An arrow still trying at an edge of the overlay must not carry on over the screen beneath.
        edgeFramesLeft = 0;
        if (openers.Count == 0)
            return;
        var opener = openers[^1];
        openers.RemoveAt(openers.Count - 1);
        if (!Visible)
        {
            Current = opener;
            return;
        }
        if (IsAvailable(opener))
            Current = opener;
        else if (FirstInRegion() is { } first)
            Current = first;
        else
        {
            Current = null;
            Visible = false;
        }
    }

    /// <summary>The controls the player could click now, optionally only those inside one region.</summary>
    private void Collect(ArrowNavigation? region)
    {
        controls.Clear();
        var items = engine.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            if (Control(items[i].Graphic.GameObject) is { } control && !controls.Contains(control) && IsAvailable(control)
                && (region is null || ReferenceEquals(RegionOf(control), region)))
                controls.Add(control);
        }
    }

    private static Component? Control(SceneObject o) =>
        EventDispatcher.Find<IPointerClickHandler>(o) is Button b ? b : EventDispatcher.Find<IPointerPressHandler>(o) as Slider;

    /// <summary>Shown, taking clicks, and on top at its centre.</summary>
    private bool IsAvailable(Component? control)
    {
        if (control is null || !control.IsAlive || !control.IsActiveAndEnabled)
            return false;
        if (control is Button { CanClick: false } or Button { Focusable: false } || control is Slider { Interactable: false })
            return false;
        return engine.HitTest(control.Rect.World.Center) is { } hit && ReferenceEquals(Control(hit), control);
    }

    private ArrowNavigation? RegionOf(Component control)
    {
        for (var o = control.GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ArrowNavigation>() is { Enabled: true } region && (!region.PadOnly || engine.Input.PadInUse))
                return region;
        }
        return null;
    }

    /// <summary>
    /// Shows the ring where the focus rests, or on the screen's first navigable control (the first control at all
    /// when there is no region); false when it was showing already or there is nothing to focus. A gamepad's first
    /// press does this, so the player sees where the next press goes.
    /// </summary>
    public bool ShowRing()
    {
        if (Visible && IsAvailable(Current))
            return false;
        if (IsAvailable(Current))
        {
            Visible = true;
            return true;
        }
        // With no region, FirstInRegion leaves every control there is in reading order.
        var first = FirstInRegion() ?? (controls.Count > 0 ? controls[0] : null);
        if (first is null)
            return false;
        Focus(first);
        return true;
    }

    /// <summary>Moves the focus, with the ring showing, to a control the player could click now; false when it cannot.</summary>
    public bool MoveTo(Component control)
    {
        if (!IsAvailable(control))
            return false;
        Focus(control);
        return true;
    }

    private static bool TypedLetter(Input input)
    {
        var typed = input.Typed;
        for (int i = 0; i < typed.Count; i++)
        {
            if (typed[i] != ' ')
                return true;
        }
        return false;
    }

    private static readonly Comparison<Component> ReadingOrder = (a, b) =>
    {
        RectF ra = a.Rect.World, rb = b.Rect.World;
        // Rows from the top; within a row, left to right. Centres a few pixels apart count as one row.
        float ay = ra.Center.Y, by = rb.Center.Y;
        if (MathF.Abs(ay - by) > 4)
            return by.CompareTo(ay);
        return ra.Center.X.CompareTo(rb.Center.X);
    };

    /// <summary>The ring's edges, drawn over everything else.</summary>
    internal void AddRing(List<DrawItem> drawList, RectF screen)
    {
        if (!Visible || Current is null || !IsAvailable(Current))
            return;
        var r = Current.Rect.World;
        AddFrame(drawList, screen, ringOuter, Inflate(r, RingGap + RingWidth), RingWidth + 1);
        AddFrame(drawList, screen, ringInner, Inflate(r, RingGap + RingWidth - 1), RingWidth - 1);
    }

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static void AddFrame(List<DrawItem> drawList, RectF screen, Image image, RectF r, float width)
    {
        drawList.Add(new DrawItem(image, new RectF(r.X, r.Y, r.Width, width), screen, image.Color, null));
        drawList.Add(new DrawItem(image, new RectF(r.X, r.YMax - width, r.Width, width), screen, image.Color, null));
        drawList.Add(new DrawItem(image, new RectF(r.X, r.Y + width, width, r.Height - 2 * width), screen, image.Color, null));
        drawList.Add(new DrawItem(image, new RectF(r.XMax - width, r.Y + width, width, r.Height - 2 * width), screen, image.Color, null));
    }
}
