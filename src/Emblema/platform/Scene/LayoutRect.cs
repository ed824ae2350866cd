namespace Emblema.Platform.Scene;

/// <summary>
/// Where an object sits inside its parent: anchors as fractions of the parent rectangle (y from the bottom), a pivot,
/// a position of the pivot relative to the anchors, a size delta added to the anchored size, and a scale about the
/// pivot that also scales everything below. The engine computes <see cref="World"/> in reference units of the canvas each frame.
/// </summary>
public sealed class LayoutRect
{
    private Vector2 anchorMin = Vector2.Half;
    private Vector2 anchorMax = Vector2.Half;
    private Vector2 pivot = Vector2.Half;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 localScale = Vector2.One;
    private Placement? landscape;

    internal LayoutRect(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    public Vector2 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>The rectangle on the canvas, in reference units, from the last layout pass (scale applied).</summary>
    public RectF World { get; internal set; }

    /// <summary>The product of the scales of this rectangle and all its parents.</summary>
    public Vector2 WorldScale { get; internal set; } = Vector2.One;

    /// <summary>Set by layout groups for the children they place; anchors are then ignored.</summary>
    internal RectF? DrivenLocal { get; set; }

    /// <summary>Bumps when any value changes, so cached text layouts know to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>Fills the whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors to a band of the parent given as fractions, with no offsets.</summary>
    public void SetAnchors(float minX, float minY, float maxX, float maxY)
    {
        AnchorMin = new Vector2(minX, minY);
        AnchorMax = new Vector2(maxX, maxY);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Where the object sits on the landscape canvas, when that differs from its portrait place; null keeps the one
    /// set through the properties in both arrangements.
    /// </summary>
    public Placement? Landscape
    {
        get => landscape;
        set
        {
            if (landscape == value)
                return;
            landscape = value;
            Version++;
        }
    }

    /// <summary>The place set through the properties (the portrait one, and the landscape one unless that is given).</summary>
    public Placement Portrait => new(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

    /// <summary>The place in force in an arrangement.</summary>
    public Placement In(Arrangement arrangement) =>
        arrangement == Arrangement.Landscape && landscape is { } wide ? wide : Portrait;

    /// <summary>Places the object on the landscape canvas in a band of its parent given as fractions, with no offsets.</summary>
    public void SetLandscapeAnchors(float minX, float minY, float maxX, float maxY) =>
        Landscape = Placement.Band(minX, minY, maxX, maxY);

    /// <summary>The rectangle of this object for a given parent rectangle, before scale (see <see cref="Placement.Compute"/>).</summary>
    public RectF Compute(RectF parent, Arrangement arrangement = Arrangement.Portrait) => In(arrangement).Compute(parent);

    internal void MarkDirty() => Version++;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        Version++;
    }
}
