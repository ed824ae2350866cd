namespace Emblema.Platform;

/// <summary>
/// Places the active children side by side in one row, centred: each child is as tall as the row (less padding) and
/// as wide as <see cref="maxChildWidth"/>, or narrower so that all of them fit the row's width.
/// </summary>
public sealed class HorizontalLayout : Component, ILayoutGroup
{
    public float spacing = 4;

    public float padding;

    /// <summary>The widest a child may be; 0 means as wide as the row allows.</summary>
    public float maxChildWidth;

    /// <summary>When positive, a child is never taller than its width times this.</summary>
    public float maxHeightToWidth;

    public void Arrange(RectF own, IReadOnlyList<SceneObject> children)
    {
        int n = 0;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var c = children[ci];
            if (c.ActiveSelf)
                n++;
        }
        if (n == 0)
            return;
        float inner = own.width - 2 * padding;
        float gap = n > 1 ? spacing : 0;
        float w = (inner - gap * (n - 1)) / n;
        if (maxChildWidth > 0)
            w = MathF.Min(w, maxChildWidth);
        // Very long rows shrink the gaps along with the children, so nothing spills out.
        if (w < spacing * 2 && n > 1)
        {
            gap = MathF.Max(1, inner / n * 0.08f);
            w = (inner - gap * (n - 1)) / n;
        }
        float h = own.height - 2 * padding;
        if (maxHeightToWidth > 0)
            h = MathF.Min(h, w * maxHeightToWidth);
        float total = w * n + gap * (n - 1);
        float x = own.x + (own.width - total) * 0.5f;
        float y = own.y + (own.height - h) * 0.5f;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var c = children[ci];
            if (!c.ActiveSelf)
                continue;
            c.Rect.DrivenLocal = new RectF(x, y, w, h);
            x += w + gap;
        }
    }
}
