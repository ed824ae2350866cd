/*
 * Reshapes a rectangle during the layout pass, which calls Modify once anchors or a layout group
 * have placed it and before the object's own scale applies.
 */
namespace Emblema.Platform;

/// <summary>Keeps its rectangle at an aspect ratio (width to height), deriving one side from the other or from the parent.</summary>
public sealed class RatioFitter : Component, IRectModifier
{
    public FitMode aspectMode = FitMode.HeightControlsWidth;

    public float aspectRatio = 1f;

    public RectF Modify(RectF r, RectF parent, Vector2 pivot)
    {
        // A ratio of zero or less would divide by zero or flip the size, so the rectangle passes
        // through unchanged.
        if (!Enabled || aspectRatio <= 0)
            return r;
        float w = r.width, h = r.height;
        switch (aspectMode)
        {
            case FitMode.WidthControlsHeight:
                h = w / aspectRatio;
                break;
            case FitMode.HeightControlsWidth:
                w = h * aspectRatio;
                break;
            case FitMode.FitInParent:
            case FitMode.EnvelopeParent:
            {
                bool fit = aspectMode == FitMode.FitInParent;
                w = parent.width;
                h = w / aspectRatio;
                // With a 400×200 parent and ratio 1, full width gives 400×400: fitting shrinks it
                // to 200×200, enveloping keeps it.
                if (fit ? h > parent.height : h < parent.height)
                {
                    h = parent.height;
                    w = h * aspectRatio;
                }
                float cx = parent.x + parent.width * 0.5f, cy = parent.y + parent.height * 0.5f;
                return new RectF(cx - w * 0.5f, cy - h * 0.5f, w, h);
            }
            default:
                return r;
        }
        // The pivot point stays put: x 0, width 100 narrowed to 50 at pivot 0.5 gives x 25.
        float px = r.x + r.width * pivot.x, py = r.y + r.height * pivot.y;
        return new RectF(px - w * pivot.x, py - h * pivot.y, w, h);
    }
}
