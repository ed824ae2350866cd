namespace Emblema.Platform.Ui;

/// <summary>
/// A text label: colour, size, bold or normal, best fit up to a maximum size, alignment, wrapping and
/// &lt;b&gt; / &lt;color=#RRGGBB&gt; markup. Its lines are laid out again only when something that shapes them changes.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    // Room for the common case (one span, one line) from the start, so a label made on a later frame (a letter slot,
    // a grid cell) does not grow them at its first layout.
    private readonly List<RichText.Span> spans = new(1);
    private readonly List<TextLine> lines = new(1);
    private readonly TextReuse reuse = new();
    private string plain = "";

    // What the markup and the lines were last made from; compared exactly, so a change is never missed and an
    // unchanged label (a counter box that only grows, a text set to itself) lays out nothing and allocates nothing.
    private string? parsedText;
    private bool parsedBold, parsedRich;
    private bool laidOut;
    private float laidWidth, laidHeight, laidSpacing, laidScale;
    private int laidFontSize, laidMin, laidMax;
    private bool laidBestFit, laidWrap;
    private TextAlign laidAlign;

    public Label() => RaycastTarget = false;

    /// <summary>
    /// Its line objects go back to the pool it shares with the other labels of the text layout (a slot of the answer
    /// screen, a grid cell), so the next one made lays out without making new ones.
    /// </summary>
    public override void OnDestroy()
    {
        reuse.SpareLines.AddRange(lines);
        lines.Clear();
    }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public int FontSize = 24;

    public bool Bold;

    public bool BestFit;

    public int MinSize = 8;

    /// <summary>The largest size best fit may choose.</summary>
    public int MaxSize = 40;

    public TextAlign Alignment = TextAlign.MiddleCenter;

    public bool Wrap = true;

    public bool RichTextEnabled = true;

    public float LineSpacing = 1f;

    /// <summary>The size the text was last laid out at, in reference units (the best-fit result when best fit is on).</summary>
    public int ResolvedSize { get; private set; }

    /// <summary>The size in pixels the text is drawn at: <see cref="ResolvedSize"/> at the canvas scale, rounded.</summary>
    public int DrawnSize { get; private set; }

    /// <summary>Pixels per reference unit the lines were laid out for.</summary>
    public float LaidScale => laidScale;

    /// <summary>The text without markup, as last laid out.</summary>
    public string PlainText => plain;

    /// <summary>The laid-out lines; their offsets and widths are in drawn pixels (reference units × <see cref="LaidScale"/>).</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>
    /// Lays the text out for a rectangle size (reference units) when anything that shapes it changed; called by the
    /// layout pass. The lines are measured at the size they are drawn at (pixels), since glyphs advance in whole
    /// pixels: text that fits at one scale is measured again, not stretched, at another.
    /// </summary>
    public void EnsureLayout(float width, float height, ITextMeasurer m, float scale = 1f)
    {
        bool reparse = parsedText is null || text != parsedText || Bold != parsedBold || RichTextEnabled != parsedRich;
        if (!reparse && laidOut && width == laidWidth && height == laidHeight && scale == laidScale && FontSize == laidFontSize && BestFit == laidBestFit
            && MinSize == laidMin && MaxSize == laidMax && Alignment == laidAlign && Wrap == laidWrap && LineSpacing == laidSpacing)
            return;
        if (reparse)
        {
            parsedText = text;
            parsedBold = Bold;
            parsedRich = RichTextEnabled;
            reuse.ForgetPieces();
            if (RichTextEnabled)
            {
                plain = RichText.Parse(text, Bold, spans);
            }
            else
            {
                plain = text;
                spans.Clear();
                spans.Add(new RichText.Span(0, text.Length, Bold, null));
            }
        }
        laidOut = true;
        (laidWidth, laidHeight, laidScale, laidFontSize, laidBestFit) = (width, height, scale, FontSize, BestFit);
        (laidMin, laidMax, laidAlign, laidWrap, laidSpacing) = (MinSize, MaxSize, Alignment, Wrap, LineSpacing);
        float drawnWidth = width * scale, drawnHeight = height * scale;
        int size = BestFit ? TextLayout.BestFitSize(plain, spans, width, height, MinSize, MaxSize, Wrap, LineSpacing, m, scale) : FontSize;
        int drawn = TextLayout.DrawnSize(size, scale);
        TextLayout.Lay(plain, spans, drawn, drawnWidth, Wrap, LineSpacing, m, lines, reuse);
        TextLayout.Align(lines, Alignment, drawnWidth, drawnHeight, m.LineHeight(drawn) * LineSpacing);
        ResolvedSize = size;
        DrawnSize = drawn;
    }
}
