namespace Emblema.Platform.Ui;

/// <summary>Draws the graphic of its object once more in the effect colour, offset around it, as an outline.</summary>
public sealed class Outline : Component
{
    public Color EffectColor = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the outline copies, in reference units.</summary>
    public Vector2 EffectDistance = new(1.5f, 1.5f);
}
