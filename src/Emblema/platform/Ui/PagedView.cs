namespace Emblema.Platform.Ui;

/// <summary>
/// Pages side by side, one viewport wide each (the active children of its object). A drag moves them and snaps to
/// a page on release; the wheel and the arrow keys move one page. The page-changed event carries the new index.
/// </summary>
public sealed class PagedView : Component, IDragHandler, IScrollHandler, ILayoutGroup
{
    private float offset;
    private bool dragging;
    private float dragStart;
    private float dragVelocity;
    private int page;

    public UiEvent<int> OnPageChanged = new();

    /// <summary>Whether the left and right arrow keys turn pages while the view is shown.</summary>
    public bool ArrowKeys = true;

    /// <summary>Share of the width a drag must cover to turn the page (a fast flick turns it too).</summary>
    public float TurnThreshold = 0.15f;

    // Scrolling not yet a whole notch (a touchpad's small steps), in notches; a turn uses it up.
    private float scrolled;

    public int CurrentPage => page;

    public int PageCount
    {
        get
        {
            int n = 0;
            var children = GameObject.Children;
            for (int ci = 0; ci < children.Count; ci++)
            {
                var c = children[ci];
                if (c.ActiveSelf)
                    n++;
            }
            return n;
        }
    }

    private float PageWidth => MathF.Max(1, Rect.World.Width);

    /// <summary>Turns to a page (clamped to the pages there are); animates unless told to jump.</summary>
    public void GoTo(int index, bool animate = true)
    {
        index = Math.Clamp(index, 0, Math.Max(0, PageCount - 1));
        if (!animate)
            offset = index * PageWidth;
        if (index == page)
            return;
        page = index;
        OnPageChanged.Invoke(page);
    }

    public override void Update()
    {
        var input = Engine.Input;
        if (ArrowKeys)
        {
            // Page Down and Up (a gamepad's shoulder buttons) turn the page as the arrows do.
            if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PageDown))
                GoTo(page + 1);
            else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PageUp))
                GoTo(page - 1);
        }
        if (dragging)
            return;
        float target = page * PageWidth;
        float k = 1 - MathF.Exp(-14f * Engine.Clock.DeltaTime);
        offset += (target - offset) * k;
        if (MathF.Abs(target - offset) < 0.5f)
            offset = target;
    }

    public void Arrange(RectF own, IReadOnlyList<SceneObject> children)
    {
        int i = 0;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var c = children[ci];
            if (!c.ActiveSelf)
                continue;
            c.Rect.DrivenLocal = new RectF(own.X + i * own.Width - offset, own.Y, own.Width, own.Height);
            i++;
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        dragStart = offset;
        dragVelocity = 0;
    }

    public void OnDrag(PointerEvent e)
    {
        float max = (PageCount - 1) * PageWidth;
        float raw = dragStart - (e.Position.X - e.PressPosition.X);
        // Resist past the first and the last page.
        offset = raw < 0 ? raw * 0.3f : raw > max ? max + (raw - max) * 0.3f : raw;
        dragVelocity = -e.Delta.X / MathF.Max(Engine.Clock.DeltaTime, 1e-3f);
    }

    public void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        float moved = (offset - page * PageWidth) / PageWidth;
        int next = page;
        if (moved > TurnThreshold || dragVelocity > 1200f)
            next = page + 1;
        else if (moved < -TurnThreshold || dragVelocity < -1200f)
            next = page - 1;
        GoTo(next);
    }

    /// <summary>A wheel notch turns one page; a touchpad's small steps add up to a notch first.</summary>
    public void OnScroll(float notches)
    {
        if (MathF.Sign(notches) != MathF.Sign(scrolled))
            scrolled = 0;
        scrolled += notches;
        if (MathF.Abs(scrolled) < 1)
            return;
        GoTo(scrolled < 0 ? page + 1 : page - 1);
        scrolled = 0;
    }
}
