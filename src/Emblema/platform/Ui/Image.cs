namespace Emblema.Platform.Ui;

/// <summary>A picture (or a flat rectangle when it has none) tinted by its colour, optionally clipped by a fill amount.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Picture? Picture;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Keeps the picture's aspect ratio inside the rectangle (centred).</summary>
    public bool PreserveAspect;

    /// <summary>Corner size in reference units for nine-slice drawing of rounded pictures; 0 stretches the picture.</summary>
    public float SliceBorder;

    /// <summary>Share of the image shown, 0 to 1; values outside are clamped and NaN counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }
}
