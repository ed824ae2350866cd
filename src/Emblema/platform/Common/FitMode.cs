namespace Emblema.Platform.Common;

/// <summary>Which side of a rectangle an aspect-ratio fitter keeps and which it derives from the ratio.</summary>
public enum FitMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}
