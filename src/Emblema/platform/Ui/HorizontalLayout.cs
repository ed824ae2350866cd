namespace Emblema.Platform.Ui;

/// <summary>
/// Places the active children side by side in one row, centred: each child is as tall as the row (less padding) and
/// as wide as <see cref="MaxChildWidth"/>, or narrower so that all of them fit the row's width. A row that would
/// shrink its children too far wraps onto two lines at a child <see cref="BreakAt"/> allows (the lines stand above
/// and below the row's middle, outside its rectangle); the child it wraps at takes no room.
/// </summary>
public sealed class HorizontalLayout : Component, ILayoutGroup
{
    public float Spacing = 4;

    public float Padding;

    /// <summary>The widest a child may be; 0 means as wide as the row allows.</summary>
    public float MaxChildWidth;

    /// <summary>When positive, a child is never taller than its width times this.</summary>
    public float MaxHeightToWidth;

    /// <summary>The children a long row may wrap at (a space between words); null: it never wraps.</summary>
    public Func<SceneObject, bool>? BreakAt;

    /// <summary>A row wraps when one line would leave its children narrower than this share of <see cref="MaxChildWidth"/>.</summary>
    public float WrapBelow = 0.75f;

    // The active children of the last arrangement, kept so arranging allocates nothing once warm.
    private readonly List<SceneObject> active = [];

    public void Arrange(RectF own, IReadOnlyList<SceneObject> children)
    {
        active.Clear();
        for (int ci = 0; ci < children.Count; ci++)
        {
            if (children[ci].ActiveSelf)
                active.Add(children[ci]);
        }
        int n = active.Count;
        if (n == 0)
            return;
        var (w, gap) = ChildWidth(own.Width - 2 * Padding, n);
        int wrap = MaxChildWidth > 0 && w < MaxChildWidth * WrapBelow ? WrapIndex() : -1;
        if (wrap >= 0)
        {
            var (wrapped, wrappedGap) = ChildWidth(own.Width - 2 * Padding, Math.Max(wrap, n - 1 - wrap));
            if (wrapped > w)
            {
                float lineHeight = Height(own, wrapped);
                float middle = own.Y + own.Height * 0.5f;
                PlaceLine(own, 0, wrap, wrapped, wrappedGap, lineHeight, middle + wrappedGap * 0.5f);
                active[wrap].Rect.DrivenLocal = new RectF(own.X, middle, 0, 0);
                PlaceLine(own, wrap + 1, n, wrapped, wrappedGap, lineHeight, middle - wrappedGap * 0.5f - lineHeight);
                return;
            }
        }
        float h = Height(own, w);
        PlaceLine(own, 0, n, w, gap, h, own.Y + (own.Height - h) * 0.5f);
    }

    /// <summary>The children's width and the gap between them when n of them share one line of this width.</summary>
    private (float Width, float Gap) ChildWidth(float inner, int n)
    {
        float gap = n > 1 ? Spacing : 0;
        float w = (inner - gap * (n - 1)) / n;
        if (MaxChildWidth > 0)
            w = MathF.Min(w, MaxChildWidth);
        // Very long rows shrink the gaps along with the children, so nothing spills out.
        if (w < Spacing * 2 && n > 1)
        {
            gap = MathF.Max(1, inner / n * 0.08f);
            w = (inner - gap * (n - 1)) / n;
        }
        return (w, gap);
    }

    private float Height(RectF own, float w)
    {
        float h = own.Height - 2 * Padding;
        return MaxHeightToWidth > 0 ? MathF.Min(h, w * MaxHeightToWidth) : h;
    }

    /// <summary>The child to wrap at that leaves the two lines most even; -1 when none may.</summary>
    private int WrapIndex()
    {
        if (BreakAt is null)
            return -1;
        int best = -1, bestLonger = int.MaxValue;
        for (int i = 1; i < active.Count - 1; i++)
        {
            int longer = Math.Max(i, active.Count - 1 - i);
            if (longer < bestLonger && BreakAt(active[i]))
            {
                best = i;
                bestLonger = longer;
            }
        }
        return best;
    }

    /// <summary>Children [from, to) side by side, centred across the row, their bottom at y.</summary>
    private void PlaceLine(RectF own, int from, int to, float w, float gap, float h, float y)
    {
        float total = w * (to - from) + gap * (to - from - 1);
        float x = own.X + (own.Width - total) * 0.5f;
        for (int i = from; i < to; i++)
        {
            active[i].Rect.DrivenLocal = new RectF(x, y, w, h);
            x += w + gap;
        }
    }
}
