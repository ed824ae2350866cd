namespace Emblema.Platform.Ui;

/// <summary>
/// Places the active children side by side in one row, centred: each child is as tall as the row (less padding) and
/// as wide as <see cref="MaxChildWidth"/>, or narrower so that all of them fit the row's width.
/// </summary>
public sealed class HorizontalLayout : Component, ILayoutGroup
{
    public float Spacing = 4;

    public float Padding;

    /// <summary>The widest a child may be; 0 means as wide as the row allows.</summary>
    public float MaxChildWidth;

    /// <summary>When positive, a child is never taller than its width times this.</summary>
    public float MaxHeightToWidth;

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
        float inner = own.Width - 2 * Padding;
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
        float h = own.Height - 2 * Padding;
        if (MaxHeightToWidth > 0)
            h = MathF.Min(h, w * MaxHeightToWidth);
        float total = w * n + gap * (n - 1);
        float x = own.X + (own.Width - total) * 0.5f;
        float y = own.Y + (own.Height - h) * 0.5f;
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
