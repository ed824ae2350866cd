namespace Emblema.Tests.Desktop;

/// <summary>A rectangle in window pixels, y from the top, as the automation tree and screenshots use them.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int CenterX => X + Width / 2;

    public int CenterY => Y + Height / 2;

    /// <summary>The same rectangle shrunk by a margin on every side (for sampling away from edges).</summary>
    public ScreenRect Inset(int margin) => new(X + margin, Y + margin, Math.Max(1, Width - 2 * margin), Math.Max(1, Height - 2 * margin));
}
