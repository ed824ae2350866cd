namespace Emblema.Platform.Ui;

/// <summary>Something drawn: an image or a text label. Drawn colour = colour × tint (the tint belongs to a button).</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit it; hit testing picks the top-most such graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>Set by the button that uses this graphic to show its state.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public Color DrawColor => Color * Tint;
}
