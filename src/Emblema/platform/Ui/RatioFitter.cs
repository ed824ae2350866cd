/*
 * Reshapes a rectangle to AspectRatio: two modes derive one side from the other around the pivot,
 * two size it from the parent and centre it there.
 */
namespace Emblema.Platform.Ui;

/// <summary>Keeps its rectangle at an aspect ratio (width to height), deriving one side from the other or from the parent.</summary>
public sealed class RatioFitter : Component, IRectModifier
{
    public FitMode AspectMode = FitMode.HeightControlsWidth;

    public float AspectRatio = 1f;

    public RectF Modify(RectF r, RectF parent, Vector2 pivot)
    {
        // A ratio of zero would divide by zero below, and a negative one would give a negative
        // side.
        if (!Enabled || AspectRatio <= 0)
            return r;
        float w = r.Width, h = r.Height;
        switch (AspectMode)
        {
            case FitMode.WidthControlsHeight:
                h = w / AspectRatio;
                break;
            case FitMode.HeightControlsWidth:
                w = h * AspectRatio;
                break;
            case FitMode.FitInParent:
            case FitMode.EnvelopeParent:
            {
                bool fit = AspectMode == FitMode.FitInParent;
                w = parent.Width;
                h = w / AspectRatio;
                // Starting from the parent's width, height takes over when fitting overflows or
                // enveloping falls short: ratio 2 in a 100 by 40 parent gives 80 by 40 fitted, 100
                // by 50 enveloping.
                if (fit ? h > parent.Height : h < parent.Height)
                {
                    h = parent.Height;
                    w = h * AspectRatio;
                }
                float cx = parent.X + parent.Width * 0.5f, cy = parent.Y + parent.Height * 0.5f;
                return new RectF(cx - w * 0.5f, cy - h * 0.5f, w, h);
            }
            default:
                return r;
        }
        // The pivot point keeps its place while the size changes around it.
        float px = r.X + r.Width * pivot.X, py = r.Y + r.Height * pivot.Y;
        return new RectF(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}
