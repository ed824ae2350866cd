namespace Emblema.Platform;

/// <summary>
/// A text label: colour, size, bold or normal, best fit up to a maximum size, alignment, wrapping and
/// &lt;b&gt; / &lt;color=#RRGGBB&gt; markup. Its lines are laid out again only when something that shapes them changes.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private readonly List<RichText.Span> spans = [];
    private readonly List<TextLine> lines = [];
    private string plain = "";
    private int layoutKey = int.MinValue;

    public Label() => raycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public int fontSize = 24;

    public bool bold;

    public bool bestFit;

    public int minSize = 8;

    /// <summary>The largest size best fit may choose.</summary>
    public int maxSize = 40;

    public TextAlign alignment = TextAlign.MiddleCenter;

    public bool wrap = true;

    public bool richText = true;

    public float lineSpacing = 1f;

    /// <summary>The size the text was last laid out at (the best-fit result when best fit is on).</summary>
    public int ResolvedSize { get; private set; }

    /// <summary>The text without markup, as last laid out.</summary>
    public string PlainText => plain;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Lays the text out for a rectangle size when anything that shapes it changed; called by the layout pass.</summary>
    public void EnsureLayout(float width, float height, ITextMeasurer m)
    {
        int key = HashCode.Combine(text, width, height, fontSize, bold, bestFit, HashCode.Combine(minSize, maxSize, alignment, wrap, richText, lineSpacing));
        if (key == layoutKey)
            return;
        layoutKey = key;
        if (richText)
        {
            plain = RichText.Parse(text, bold, spans);
        }
        else
        {
            plain = text;
            spans.Clear();
            spans.Add(new RichText.Span(0, text.Length, bold, null));
        }
        int size = bestFit ? TextLayout.BestFitSize(plain, spans, width, height, minSize, maxSize, wrap, lineSpacing, m, lines) : fontSize;
        TextLayout.Lay(plain, spans, size, width, wrap, lineSpacing, m, lines);
        TextLayout.Align(lines, alignment, width, height, m.LineHeight(size) * lineSpacing);
        ResolvedSize = size;
    }
}
