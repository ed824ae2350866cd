namespace Emblema.Platform;

/// <summary>
/// Places the active children in a grid of fixed cells, filling columns top to bottom (a fixed number of rows), then
/// the next column to the right, starting at the top-left corner after the padding.
/// </summary>
public sealed class GridLayout : Component, ILayoutGroup
{
    public Vector2 cellSize = new(100, 100);

    public Vector2 spacing;

    /// <summary>Rows per column.</summary>
    public int rows = 1;

    public float paddingLeft;

    public float paddingTop;

    public void Arrange(RectF own, IReadOnlyList<SceneObject> children)
    {
        int n = 0;
        int perColumn = Math.Max(1, rows);
        for (int ci = 0; ci < children.Count; ci++)
        {
            var child = children[ci];
            if (!child.ActiveSelf)
                continue;
            int col = n / perColumn, row = n % perColumn;
            float x = own.x + paddingLeft + col * (cellSize.x + spacing.x);
            float yTop = own.yMax - paddingTop - row * (cellSize.y + spacing.y);
            child.Rect.DrivenLocal = new RectF(x, yTop - cellSize.y, cellSize.x, cellSize.y);
            n++;
        }
    }
}
