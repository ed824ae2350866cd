using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Emblema.Desktop;

/// <summary>
/// One TrueType face for FontStashSharp, parsed from its file's bytes on whichever thread makes it, with glyph bitmaps that can
/// be rasterised ahead of drawing (<see cref="Prepare"/>): FontStashSharp rasterises a glyph on the frame thread the
/// first time it draws it, and takes a prepared bitmap instead when there is one. A prepared bitmap is what the
/// rasteriser would produce there, byte for byte: the same call with the same arguments.
/// </summary>
internal sealed class FontFace : IFontSource
{
    private readonly IFontSource parsed;
    private readonly Dictionary<(int Glyph, float Size), byte[]> prepared = [];

    /// <param name="file">The TrueType file's bytes, kept and only read.</param>
    public FontFace(byte[] file)
    {
        // FontStashSharp's own settings for glyphs with no blur kernel, as its font system would make them.
        parsed = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(file);
    }

    /// <summary>Rasterises the glyphs of a text at a size (pixels) that are not prepared yet; not while the face draws.</summary>
    public void Prepare(string text, float size)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            // FontStashSharp draws a character the face lacks as a space, which has no bitmap.
            if (parsed.GetGlyphId(rune.Value) is not { } glyph || prepared.ContainsKey((glyph, size)))
                continue;
            parsed.GetGlyphMetrics(glyph, size, out _, out int x0, out int y0, out int x1, out int y1);
            int width = x1 - x0, height = y1 - y0;
            if (width <= 0 || height <= 0)
                continue;
            var bitmap = new byte[width * height];
            parsed.RasterizeGlyphBitmap(glyph, size, bitmap, 0, width, height, width);
            prepared[(glyph, size)] = bitmap;
        }
    }

    /// <summary>Glyph bitmaps prepared and not taken yet.</summary>
    public int PreparedCount => prepared.Count;

    /// <summary>Drops the prepared bitmaps nobody took (a label that changed before it was drawn).</summary>
    public void ForgetPrepared() => prepared.Clear();

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        if (prepared.Remove((glyphId, fontSize), out var bitmap) && bitmap.Length == outWidth * outHeight)
        {
            for (int row = 0; row < outHeight; row++)
                bitmap.AsSpan(row * outWidth, outWidth).CopyTo(buffer.AsSpan(startIndex + row * outStride, outWidth));
            return;
        }
        parsed.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        parsed.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public int? GetGlyphId(int codepoint) => parsed.GetGlyphId(codepoint);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        parsed.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        parsed.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void Dispose() => parsed.Dispose();
}
