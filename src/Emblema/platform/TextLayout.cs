/*
 * Measures text character by character and turns it into positioned lines of styled runs. Lay
 * scans the text and hands each finished range to AddLine, which cuts it into runs with StyleAt
 * and returns its width; Align then sets offsets from those widths. BestFitSize calls Lay once per
 * size it tries, overwriting the scratch list, which ends up holding the last size tried rather
 * than the one returned. A caller that wants the lines must therefore run Lay at the returned
 * size, then Align.
 */
namespace Emblema.Platform;

/// <summary>
/// Lays a label's text out in its rectangle: markup, line breaks, wrapping at spaces (or inside a word that is wider
/// than the line), best fit, alignment. Pure: the same inputs give the same lines headless and on screen.
/// </summary>
public static class TextLayout
{
    /// <summary>The largest whole size from max down to min at which the text fits the rectangle; min when none does.</summary>
    public static int BestFitSize(string plain, List<RichText.Span> spans, float width, float height, int min, int max, bool wrap, float lineSpacing, ITextMeasurer m, List<TextLine> scratch)
    {
        if (max < min)
            max = min;
        int lo = min, hi = max, best = min;
        // Binary search, which relies on larger sizes never fitting where smaller ones fail. From
        // 8 to 40 it tries 24 first, then 32 if that fits or 15 if not.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (w, h) = Lay(plain, spans, mid, width, wrap, lineSpacing, m, scratch);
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

    /// <summary>Breaks the text into lines at one size; returns the widest line and the total height.</summary>
    public static (float Width, float Height) Lay(string plain, List<RichText.Span> spans, int size, float width, bool wrap, float lineSpacing, ITextMeasurer m, List<TextLine> lines)
    {
        lines.Clear();
        float lineHeight = m.LineHeight(size) * lineSpacing;
        int lineStart = 0, lastSpace = -1;
        float x = 0, widest = 0;
        int i = 0;
        // The index runs one past the last character so the end of the text closes the final line;
        // empty text still yields one empty line.
        while (i <= plain.Length)
        {
            if (i == plain.Length || plain[i] == '\n')
            {
                widest = MathF.Max(widest, AddLine(plain, spans, lineStart, i, size, m, lines));
                if (i == plain.Length)
                    break;
                i++;
                lineStart = i;
                lastSpace = -1;
                x = 0;
                continue;
            }
            float adv = m.Advance(plain[i], StyleAt(spans, i).Bold, size);
            // Whitespace never forces a wrap, and a line takes at least one character, so the scan
            // advances even when the width is zero.
            if (wrap && x + adv > width && i > lineStart && !char.IsWhiteSpace(plain[i]))
            {
                // With one-unit advances and width 4, "ab cd" overflows at 'd' and breaks at the
                // space, giving "ab" and "cd". A space that opens the line doesn't count, as
                // breaking there would leave an empty line.
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                widest = MathF.Max(widest, AddLine(plain, spans, lineStart, breakAt, size, m, lines));
                lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
                // Steps back so that characters after the break are measured again on the new
                // line.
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
        return (widest, lines.Count * lineHeight);
    }

    /// <summary>Places the lines inside the rectangle by the alignment.</summary>
    public static void Align(List<TextLine> lines, TextAlign align, float width, float height, float lineHeight)
    {
        float total = lines.Count * lineHeight;
        // Text taller than the rectangle gets a negative top when middle or lower aligned, so it
        // spills out above.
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

    private static float AddLine(string plain, List<RichText.Span> spans, int start, int end, int size, ITextMeasurer m, List<TextLine> lines)
    {
        // Trailing spaces are left out of the width, so they don't shift centred or right-aligned
        // lines.
        while (end > start && plain[end - 1] == ' ')
            end--;
        var line = new TextLine();
        float x = 0;
        int pos = start;
        while (pos < end)
        {
            var span = StyleAt(spans, pos);
            int runEnd = Math.Min(end, span.Start + span.Length);
            float w = 0;
            for (int k = pos; k < runEnd; k++)
                w += m.Advance(plain[k], span.Bold, size);
            line.Runs.Add(new TextRun(plain[pos..runEnd], span.Bold, span.Color, x, w));
            x += w;
            pos = runEnd;
        }
        line.Width = x;
        lines.Add(line);
        return x;
    }

    private static RichText.Span StyleAt(List<RichText.Span> spans, int index)
    {
        foreach (var s in spans)
        {
            if (index >= s.Start && index < s.Start + s.Length)
                return s;
        }
        // An index outside the spans gets a one-character plain span, which keeps AddLine moving
        // forward.
        return new RichText.Span(index, 1, false, null);
    }
}
