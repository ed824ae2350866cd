namespace Emblema.Platform.Common;

/// <summary>The values that place a <see cref="LayoutRect"/> in its parent: anchors, pivot, position and size delta.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>A band of the parent given as fractions, centred pivot, no offsets.</summary>
    public static Placement Band(float minX, float minY, float maxX, float maxY) =>
        new(new Vector2(minX, minY), new Vector2(maxX, maxY), Vector2.Half, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The pure layout rule: the rectangle for a given parent rectangle, before scale.
    /// width = parent.width × (anchorMax.x − anchorMin.x) + sizeDelta.x (likewise height); the pivot sits at the
    /// anchor reference point plus anchoredPosition.
    /// </summary>
    public RectF Compute(RectF parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float refX = ax0 + (ax1 - ax0) * Pivot.X, refY = ay0 + (ay1 - ay0) * Pivot.Y;
        float px = refX + AnchoredPosition.X, py = refY + AnchoredPosition.Y;
        return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }
}
