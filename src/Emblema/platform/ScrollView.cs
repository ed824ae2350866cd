namespace Emblema.Platform;

/// <summary>
/// A horizontally scrolling area: its object is the clipped viewport, <see cref="Content"/> (anchored to the left)
/// moves inside it by drag (with inertia) and by the wheel, and an optional indicator handle shows where you are.
/// </summary>
public sealed partial class ScrollView : Component, IDragHandler, IScrollHandler
{
    private float offset;
    private float dragStartOffset;
    private float velocity;
    private bool dragging;

    public LayoutRect? Content;

    /// <summary>The handle of the scroll indicator; its horizontal anchors are set from the position.</summary>
    public LayoutRect? Indicator;

    /// <summary>Pixels moved per wheel notch.</summary>
    public float WheelStep = 120f;

    /// <summary>How far the content is scrolled, in pixels from its left end.</summary>
    public float Offset => offset;

    public float MaxOffset => Content is null ? 0 : MathF.Max(0, Content.World.Width - Rect.World.Width);

    /// <summary>Back to the left end at once.</summary>
    public void ResetPosition()
    {
        offset = 0;
        velocity = 0;
        Apply();
    }

    public override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (!dragging && velocity != 0)
        {
            offset += velocity * dt;
            velocity *= MathF.Exp(-5f * dt);
            if (MathF.Abs(velocity) < 5f)
                velocity = 0;
        }
        Apply();
    }

    private void Apply()
    {
        offset = Math.Clamp(offset, 0, MaxOffset);
        if (Content is not null)
            Content.AnchoredPosition = new Vector2(-offset, Content.AnchoredPosition.Y);
        if (Indicator is not null && Content is not null)
        {
            float view = Rect.World.Width, total = MathF.Max(Content.World.Width, 1);
            float share = Math.Clamp(view / total, 0.1f, 1f);
            float max = MaxOffset;
            float t = max > 0 ? offset / max : 0;
            float start = (1 - share) * t;
            Indicator.AnchorMin = new Vector2(start, Indicator.AnchorMin.Y);
            Indicator.AnchorMax = new Vector2(start + share, Indicator.AnchorMax.Y);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = 0;
        dragStartOffset = offset;
    }

    public void OnDrag(PointerEvent e)
    {
        offset = dragStartOffset - (e.Position.X - e.PressPosition.X);
        float dt = MathF.Max(Engine.Clock.DeltaTime, 1e-3f);
        velocity = -e.Delta.X / dt;
        Apply();
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(float notches)
    {
        velocity = 0;
        offset -= notches * WheelStep;
        Apply();
    }
}
