namespace Emblema.Platform.Ui;

/// <summary>
/// Places the active children in a grid of fixed cells, filling columns top to bottom (a fixed number of rows), then
/// the next column to the right, starting at the top-left corner after the padding.
/// </summary>
public sealed class GridLayout : Component, ILayoutGroup
{
    public Vector2 CellSize = new(100, 100);

    public Vector2 Spacing;

    /// <summary>Rows per column.</summary>
    public int Rows = 1;

    public float PaddingLeft;

    public float PaddingTop;

    public void Arrange(RectF own, IReadOnlyList<SceneObject> children)
    {
        int n = 0;
        int perColumn = Math.Max(1, Rows);
        for (int ci = 0; ci < children.Count; ci++)
        {
            var child = children[ci];
            if (!child.ActiveSelf)
                continue;
            int col = n / perColumn, row = n % perColumn;
            float x = own.X + PaddingLeft + col * (CellSize.X + Spacing.X);
            float yTop = own.YMax - PaddingTop - row * (CellSize.Y + Spacing.Y);
            child.Rect.DrivenLocal = new RectF(x, yTop - CellSize.Y, CellSize.X, CellSize.Y);
            n++;
        }
    }
}
