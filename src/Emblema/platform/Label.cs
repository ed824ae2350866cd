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
    private readonly TextReuse reuse = new();
    private string plain = "";

    // What the markup and the lines were last made from; compared exactly, so a change is never missed and an
    // unchanged label (a counter box that only grows, a text set to itself) lays out nothing and allocates nothing.
    private string? parsedText;
    private bool parsedBold, parsedRich;
    private bool laidOut;
    private float laidWidth, laidHeight, laidSpacing;
    private int laidFontSize, laidMin, laidMax;
    private bool laidBestFit, laidWrap;
    private TextAlign laidAlign;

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
        bool reparse = parsedText is null || text != parsedText || bold != parsedBold || richText != parsedRich;
        if (!reparse && laidOut && width == laidWidth && height == laidHeight && fontSize == laidFontSize && bestFit == laidBestFit
            && minSize == laidMin && maxSize == laidMax && alignment == laidAlign && wrap == laidWrap && lineSpacing == laidSpacing)
            return;
        if (reparse)
        {
            parsedText = text;
            parsedBold = bold;
            parsedRich = richText;
            reuse.ForgetPieces();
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
        }
        laidOut = true;
        (laidWidth, laidHeight, laidFontSize, laidBestFit) = (width, height, fontSize, bestFit);
        (laidMin, laidMax, laidAlign, laidWrap, laidSpacing) = (minSize, maxSize, alignment, wrap, lineSpacing);
        int size = bestFit ? TextLayout.BestFitSize(plain, spans, width, height, minSize, maxSize, wrap, lineSpacing, m) : fontSize;
        TextLayout.Lay(plain, spans, size, width, wrap, lineSpacing, m, lines, reuse);
        TextLayout.Align(lines, alignment, width, height, m.LineHeight(size) * lineSpacing);
        ResolvedSize = size;
    }
}
