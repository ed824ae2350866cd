namespace Emblema.Platform.Text;

/// <summary>
/// Lays a label's text out in its rectangle: markup, line breaks, wrapping at spaces (or inside a word that is wider
/// than the line), best fit, alignment. Pure: the same inputs give the same lines headless and on screen.
/// Laying out again reuses the line objects and, where a run's text is unchanged, its string, so a label that is
/// re-laid every frame (a box that animates its width) allocates nothing.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// The largest whole size (reference units) from max down to min at which the text, drawn at that size times the
    /// scale, fits the rectangle (reference units) at the same scale; min when none does.
    /// </summary>
    public static int BestFitSize(string plain, List<RichText.Span> spans, float width, float height, int min, int max, bool wrap, float lineSpacing, ITextMeasurer m, float scale = 1f)
    {
        width *= scale;
        height *= scale;
        if (max < min)
            max = min;
        int lo = min, hi = max, best = min;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (w, h) = Lay(plain, spans, DrawnSize(mid, scale), width, wrap, lineSpacing, m, null, null);
            if (w <= width + 0.01f && h <= height + 0.01f)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    /// <summary>A size in reference units as the whole pixel size it is drawn at; never below one pixel.</summary>
    public static int DrawnSize(int size, float scale) => size <= 0 ? 0 : Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>
    /// Breaks the text into lines at one size; returns the widest line and the total height. Without a list of lines
    /// it only measures; with one, it rewrites the list, taking line objects and run texts from <paramref name="reuse"/>.
    /// </summary>
    public static (float Width, float Height) Lay(string plain, List<RichText.Span> spans, int size, float width, bool wrap, float lineSpacing, ITextMeasurer m, List<TextLine>? lines, TextReuse? reuse)
    {
        int count = 0;
        float lineHeight = m.LineHeight(size) * lineSpacing;
        int lineStart = 0, lastSpace = -1;
        float x = 0, widest = 0;
        int i = 0;
        while (i <= plain.Length)
        {
            if (i == plain.Length || plain[i] == '\n')
            {
                widest = MathF.Max(widest, AddLine(plain, spans, lineStart, i, size, m, lines, reuse, ref count));
                if (i == plain.Length)
                    break;
                i++;
                lineStart = i;
                lastSpace = -1;
                x = 0;
                continue;
            }
            float adv = m.Advance(plain[i], StyleAt(spans, i).Bold, size);
            if (wrap && x + adv > width && i > lineStart && !char.IsWhiteSpace(plain[i]))
            {
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                widest = MathF.Max(widest, AddLine(plain, spans, lineStart, breakAt, size, m, lines, reuse, ref count));
                lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
                i = lineStart;
                lastSpace = -1;
                x = 0;
                continue;
            }
            if (plain[i] == ' ')
                lastSpace = i;
            x += adv;
            i++;
        }
        if (lines is not null)
        {
            // Lines no longer needed wait for a longer text.
            for (int k = lines.Count - 1; k >= count; k--)
            {
                reuse?.SpareLines.Add(lines[k]);
                lines.RemoveAt(k);
            }
        }
        return (widest, count * lineHeight);
    }

    /// <summary>Places the lines inside the rectangle by the alignment.</summary>
    public static void Align(List<TextLine> lines, TextAlign align, float width, float height, float lineHeight)
    {
        float total = lines.Count * lineHeight;
        float top = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => height - total,
            _ => (height - total) * 0.5f,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            line.Top = top + i * lineHeight;
            line.X = align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => width - line.Width,
                _ => (width - line.Width) * 0.5f,
            };
        }
    }

    /// <summary>Measures one line; with a list, also writes it as the next line there (reusing what is in place).</summary>
    private static float AddLine(string plain, List<RichText.Span> spans, int start, int end, int size, ITextMeasurer m, List<TextLine>? lines, TextReuse? reuse, ref int count)
    {
        while (end > start && plain[end - 1] == ' ')
            end--;
        TextLine? line = null;
        if (lines is not null)
        {
            if (count < lines.Count)
            {
                line = lines[count];
            }
            else if (reuse is { SpareLines.Count: > 0 })
            {
                line = reuse.SpareLines[^1];
                reuse.SpareLines.RemoveAt(reuse.SpareLines.Count - 1);
                lines.Add(line);
            }
            else
            {
                line = new TextLine();
                lines.Add(line);
            }
        }
        count++;
        float x = 0;
        int pos = start, run = 0;
        while (pos < end)
        {
            var span = StyleAt(spans, pos);
            int runEnd = Math.Min(end, span.Start + span.Length);
            float w = 0;
            for (int k = pos; k < runEnd; k++)
                w += m.Advance(plain[k], span.Bold, size);
            if (line is not null)
            {
                var runs = line.Runs;
                var value = new TextRun(Piece(plain, pos, runEnd, reuse), span.Bold, span.Color, x, w);
                if (run < runs.Count)
                    runs[run] = value;
                else
                    runs.Add(value);
            }
            run++;
            x += w;
            pos = runEnd;
        }
        if (line is not null)
        {
            if (line.Runs.Count > run)
                line.Runs.RemoveRange(run, line.Runs.Count - run);
            line.Width = x;
        }
        return x;
    }

    /// <summary>The text of a run: a string made for the same text before, when there is one.</summary>
    private static string Piece(string plain, int start, int end, TextReuse? reuse)
    {
        if (start == 0 && end == plain.Length)
            return plain;
        var piece = plain.AsSpan(start, end - start);
        if (reuse is not null)
        {
            foreach (var known in reuse.Pieces)
            {
                if (piece.SequenceEqual(known))
                    return known;
            }
        }
        var made = plain[start..end];
        reuse?.Remember(made);
        return made;
    }

    private static RichText.Span StyleAt(List<RichText.Span> spans, int index)
    {
        foreach (var s in spans)
        {
            if (index >= s.Start && index < s.Start + s.Length)
                return s;
        }
        return new RichText.Span(index, 1, false, null);
    }
}
