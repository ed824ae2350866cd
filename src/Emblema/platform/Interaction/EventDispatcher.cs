namespace Emblema.Platform.Interaction;

/// <summary>
/// Turns the pointer into events. The press goes to the top-most hit target; the first handler on it or its parents
/// receives each event. A movement beyond a few reference units while pressed becomes a drag on the nearest drag handler,
/// which keeps the pointer until release, and cancels the click. Wheel movement goes to the nearest scroll handler
/// under the pointer.
/// <para>
/// A press counts only on the screen where it began: when the screen or an overlay changes (<see cref="ScreenChanged"/>)
/// a held press lets go without a click, a press that arrives after the change but before the new screen was drawn
/// (later in the same frame's events) is ignored, and so is the rest of a double click that began before it. So a
/// double click opens one screen, never also what the second click lands on there.
/// </para>
/// </summary>
internal sealed class EventDispatcher(Engine engine)
{
    private const float DragThreshold = 8f;

    private bool wasHeld;
    private SceneObject? pressTarget;
    private IPointerPressHandler? pressHandler;
    private IDragHandler? dragHandler;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private IPointerPressHandler? hovered;

    // A double click's presses land within this distance of each other (reference units); the system counts clicks
    // farther apart too (a tile and then the cell just below it), which are two clicks, not one double click.
    private const float DoubleClickSlop = DragThreshold;

    private Vector2 doubleClickPosition;

    // Counts screen changes; the count when the press began, when its double click began, and when the frame began.
    private int screen;
    private int pressScreen;
    private int doubleClickScreen;
    private int drawnScreen;

    // The held press is void: it began on another screen, or its screen went away under it. Its release does nothing.
    private bool pressVoid;

    public void ScreenChanged() => screen++;

    public void Dispatch()
    {
        var input = engine.Input;
        drawnScreen = screen;
        // A key between two clicks makes them two: the second comes after the player did something else.
        if (input.KeysDown.Count > 0)
            doubleClickPosition = new Vector2(float.NaN, float.NaN);
        // Each press and release the host saw, in order, before the frame's final state.
        var changes = input.ButtonChanges;
        for (int i = 0; i < changes.Count; i++)
            Apply(changes[i].Position, changes[i].Held, input.PointerInside ? engine.HitTest(changes[i].Position) : null, changes[i].Clicks);
        var hit = input.PointerInside ? engine.HitTest(input.PointerPosition) : null;
        Apply(input.PointerPosition, input.PointerHeld, hit, clicks: 1);

        if (input.Wheel != 0 && hit is not null)
            Find<IScrollHandler>(hit)?.OnScroll(input.Wheel);
        // Sideways to the right moves the view to the right, as the wheel turned toward the player does.
        if (input.WheelSideways != 0 && hit is not null)
            Find<IScrollHandler>(hit)?.OnScroll(-input.WheelSideways);
        input.PointerOverClickable = !dragging && (Find<IPointerClickHandler>(hit) is Button { CanClick: true } || Find<IPointerPressHandler>(hit) is Slider);
    }

    private void Apply(Vector2 pos, bool held, SceneObject? hit, int clicks)
    {
        var delta = pos - lastPosition;

        if (held && wasHeld && !pressVoid && pressScreen != screen)
            LetGo(new PointerEvent(pos, pressPosition, delta));

        UpdateHover(dragging ? null : hit);

        if (held && !wasHeld)
        {
            bool continues = clicks > 1 && Distance(pos, doubleClickPosition) <= DoubleClickSlop;
            if (!continues)
            {
                doubleClickScreen = screen;
                doubleClickPosition = pos;
            }
            pressScreen = screen;
            pressVoid = screen != drawnScreen || continues && doubleClickScreen != screen;
            if (pressVoid)
                hit = null;
            pressTarget = hit;
            pressPosition = pos;
            dragging = false;
            pressHandler = Find<IPointerPressHandler>(hit);
            dragHandler = Find<IDragHandler>(hit);
            pressHandler?.OnPointerDown(new PointerEvent(pos, pos, Vector2.Zero));
        }
        else if (held && wasHeld && pressTarget is not null)
        {
            if (!dragging && dragHandler is not null && Distance(pos, pressPosition) > DragThreshold)
            {
                dragging = true;
                pressHandler?.OnPointerExit();
                dragHandler.OnBeginDrag(new PointerEvent(pos, pressPosition, delta));
            }
            else if (dragging && delta != Vector2.Zero)
            {
                dragHandler!.OnDrag(new PointerEvent(pos, pressPosition, delta));
            }
        }
        else if (!held && wasHeld && pressVoid)
        {
            pressVoid = false;
        }
        else if (!held && wasHeld)
        {
            var e = new PointerEvent(pos, pressPosition, delta);
            pressHandler?.OnPointerUp(e);
            if (dragging)
            {
                dragHandler!.OnEndDrag(e);
            }
            else if (pressTarget is not null && hit is not null)
            {
                var clickOnPress = Find<IPointerClickHandler>(pressTarget);
                var clickOnRelease = Find<IPointerClickHandler>(hit);
                if (clickOnPress is not null && ReferenceEquals(clickOnPress, clickOnRelease) && IsLive(clickOnPress))
                    clickOnPress.OnPointerClick(e);
            }
            pressTarget = null;
            pressHandler = null;
            dragHandler = null;
            dragging = false;
        }

        wasHeld = held;
        lastPosition = pos;
    }

    // The screen changed under a held press: the control it began on lets go, and the release will click nothing.
    private void LetGo(PointerEvent e)
    {
        pressHandler?.OnPointerExit();
        if (dragging)
            dragHandler!.OnEndDrag(e);
        pressTarget = null;
        pressHandler = null;
        dragHandler = null;
        dragging = false;
        pressVoid = true;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var now = Find<IPointerPressHandler>(hit);
        if (ReferenceEquals(now, hovered))
            return;
        if (hovered is not null && IsLive(hovered))
            hovered.OnPointerExit();
        hovered = now;
        hovered?.OnPointerEnter();
    }

    private static bool IsLive(object handler) => handler is Component c && c.IsActiveAndEnabled;

    /// <summary>The first enabled handler of a kind on an object or its parents.</summary>
    internal static T? Find<T>(SceneObject? o) where T : class
    {
        for (var cur = o; cur is not null; cur = cur.Parent)
        {
            if (!cur.IsAlive)
                return null;
            foreach (var c in cur.ComponentList)
            {
                if (c is T t && c.Enabled && !c.Destroyed)
                    return t;
            }
        }
        return null;
    }

    private static float Distance(Vector2 a, Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
