namespace Emblema.Platform.Ui;

/// <summary>
/// A horizontally scrolling area: its object is the clipped viewport, <see cref="Content"/> (anchored to the left)
/// moves inside it by drag (with inertia) and by the wheel, and an optional indicator handle shows where you are.
/// With a <see cref="SnapStep"/> it comes to rest on whole steps (the grid's columns): a drag glides to the step
/// nearest to where its throw would have ended, and each wheel notch moves one step.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private float offset;
    private float dragStartOffset;
    private float velocity;
    private bool dragging;
    private float? snapTarget;

    // Inertia fades as exp(-Friction t): a throw at speed v travels v / Friction in all.
    private const float Friction = 5f;

    // How quickly a glide closes on its step, per second.
    private const float SnapRate = 14f;

    public LayoutRect? Content;

    /// <summary>The handle of the scroll indicator; its horizontal anchors are set from the position.</summary>
    public LayoutRect? Indicator;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float WheelStep = 120f;

    /// <summary>The whole step the content rests on (0: anywhere); the far end counts as a resting place too.</summary>
    public float SnapStep;

    /// <summary>Whether the content is still gliding onto a step.</summary>
    public bool IsSnapping => snapTarget is not null;

    /// <summary>How far the content is scrolled, in reference units from its left end.</summary>
    public float Offset => offset;

    public float MaxOffset => Content is null ? 0 : MathF.Max(0, Content.World.Width - Rect.World.Width);

    /// <summary>
    /// Scrolls just far enough that a rectangle (in world units, with <paramref name="margin"/> around it) lies fully
    /// inside the viewport; with a snap step it glides to the nearest whole step that shows it.
    /// </summary>
    public void Reveal(RectF r, float margin)
    {
        if (Content is null)
            return;
        var view = Rect.World;
        float from = snapTarget ?? offset;
        float need = from;
        if (r.X - margin < view.X)
            need = from - (view.X - (r.X - margin));
        else if (r.XMax + margin > view.XMax)
            need = from + (r.XMax + margin - view.XMax);
        if (need == from)
            return;
        velocity = 0;
        if (SnapStep > 0)
        {
            float step = need > from ? MathF.Ceiling(need / SnapStep) * SnapStep : MathF.Floor(need / SnapStep) * SnapStep;
            snapTarget = Math.Clamp(step, 0, MaxOffset);
            return;
        }
        offset = Math.Clamp(need, 0, MaxOffset);
        Apply();
    }

    /// <summary>Back to the left end at once.</summary>
    public void ResetPosition()
    {
        offset = 0;
        velocity = 0;
        snapTarget = null;
        Apply();
    }

    public override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (snapTarget is { } target)
        {
            offset += (target - offset) * (1 - MathF.Exp(-SnapRate * dt));
            if (MathF.Abs(target - offset) < 0.5f)
            {
                offset = target;
                snapTarget = null;
            }
        }
        else if (!dragging && velocity != 0)
        {
            offset += velocity * dt;
            velocity *= MathF.Exp(-Friction * dt);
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
        snapTarget = null;
        dragStartOffset = offset;
    }

    public void OnDrag(PointerEvent e)
    {
        offset = dragStartOffset - (e.Position.X - e.PressPosition.X);
        float dt = MathF.Max(Engine.Clock.DeltaTime, 1e-3f);
        velocity = -e.Delta.X / dt;
        Apply();
    }

    public void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        if (SnapStep <= 0)
            return;
        snapTarget = Snapped(offset + velocity / Friction);
        velocity = 0;
    }

    public void OnScroll(float notches)
    {
        velocity = 0;
        if (SnapStep > 0)
        {
            // Notches in quick succession add up from where the last one is heading.
            snapTarget = Snapped((snapTarget ?? Snapped(offset)) - notches * SnapStep);
            return;
        }
        offset -= notches * WheelStep;
        Apply();
    }

    /// <summary>The resting place nearest to an offset: a whole step, or the far end.</summary>
    private float Snapped(float at)
    {
        float max = MaxOffset;
        float step = MathF.Round(Math.Clamp(at, 0, max) / SnapStep) * SnapStep;
        return MathF.Abs(max - at) < MathF.Abs(step - at) || step > max ? max : step;
    }
}
