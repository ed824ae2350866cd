namespace Emblema.Platform.Text;

/// <summary>
/// The markup labels understand: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB&gt;…&lt;/color&gt; (or #RRGGBBAA), nestable.
/// Anything else that looks like a tag is kept as text.
/// </summary>
public static class RichText
{
    /// <summary>One styled stretch of the text with its tags removed.</summary>
    public readonly record struct Span(int Start, int Length, bool Bold, Color? Color);

    /// <summary>Strips the tags, returning the plain text and its styled spans (in order, covering all of it).</summary>
    public static string Parse(string text, bool baseBold, List<Span> spans)
    {
        spans.Clear();
        if (!text.Contains('<'))
        {
            // Most texts carry no markup: they are their own plain text, with nothing to allocate.
            if (text.Length > 0)
                spans.Add(new Span(0, text.Length, baseBold, null));
            return text;
        }
        var plain = new System.Text.StringBuilder(text.Length);
        int boldDepth = baseBold ? 1 : 0;
        var colors = new Stack<Color>();
        int runStart = 0;

        void Close()
        {
            if (plain.Length > runStart)
                spans.Add(new Span(runStart, plain.Length - runStart, boldDepth > 0, colors.Count > 0 ? colors.Peek() : null));
            runStart = plain.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    if (tag.SequenceEqual("b"))
                    {
                        Close();
                        boldDepth++;
                        i = end + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/b") && boldDepth > (baseBold ? 1 : 0))
                    {
                        Close();
                        boldDepth--;
                        i = end + 1;
                        continue;
                    }
                    if (tag.StartsWith("color=") && Color.TryParseHex(tag[6..].Trim('"').ToString(), out var c))
                    {
                        Close();
                        colors.Push(c);
                        i = end + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/color") && colors.Count > 0)
                    {
                        Close();
                        colors.Pop();
                        i = end + 1;
                        continue;
                    }
                }
            }
            plain.Append(text[i]);
            i++;
        }
        Close();
        return plain.ToString();
    }
}
