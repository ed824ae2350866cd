namespace Emblema.Platform.Ui;

/// <summary>
/// Centres its rectangle across the parent when it is narrower than the parent: a scrolling area's content that fits
/// whole (a level's grid on a wide window) stands in the middle instead of against the left edge. Wider content is
/// left where its anchors put it, to scroll.
/// </summary>
public sealed class CentreWhenNarrower : Component, IRectModifier
{
    /// <summary>
    /// Reference units at the rectangle's left that are its own padding with none to match them on the right (the
    /// grid's first gap): left out of the centring, so what the rectangle shows stands in the middle.
    /// </summary>
    public float LeadingSpace;

    public RectF Modify(RectF r, RectF parent, Vector2 pivot)
    {
        float shown = r.Width - LeadingSpace;
        return r.Width < parent.Width ? r with { X = parent.X + (parent.Width - shown) * 0.5f - LeadingSpace } : r;
    }
}
