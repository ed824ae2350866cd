namespace Emblema.Platform.Text;

/// <summary>One laid-out line: its runs, its width, and its top offset from the label's top edge.</summary>
public sealed class TextLine
{
    // Room for a plain run and a styled one made up front, so a label's first change of text allocates nothing.
    public List<TextRun> Runs { get; } = new(2);

    public float Width { get; internal set; }

    /// <summary>Horizontal offset of the line inside the label's rectangle (alignment applied).</summary>
    public float X { get; internal set; }

    /// <summary>Distance from the rectangle's top edge down to this line's top.</summary>
    public float Top { get; internal set; }
}
