using Emblema.Desktop;

namespace Emblema.Tests.Desktop;

/// <summary>
/// Glyphs rasterised ahead of the first frame are handed to FontStashSharp when it draws them: they must be the bytes
/// it would have rasterised itself, in its buffer at its offset and row stride, or the first screen's text would differ
/// from every later one.
/// </summary>
public sealed class FontFaceTests
{
    private static readonly FontFiles Files = FontFiles.Find(Path.Combine(AppContext.BaseDirectory, "assets"));

    [Theory]
    [InlineData("Agé", 24, false)]
    [InlineData("Українська", 17, false)]
    [InlineData("WAVE 0/135", 41, true)]
    public void A_prepared_glyph_is_handed_over_as_the_rasteriser_would_draw_it(string text, int size, bool bold)
    {
        string path = bold ? Files.Bold : Files.Regular;
        using var prepared = new FontFace(File.ReadAllBytes(path));
        using var direct = new FontFace(File.ReadAllBytes(path));
        prepared.Prepare(text, size);
        var glyphs = Glyphs(direct, text, size);
        Assert.Equal(glyphs.Count, prepared.PreparedCount);

        foreach (var (glyph, width, height) in glyphs)
        {
            // As FontStashSharp asks: into a buffer larger than the glyph, at an offset, its rows a stride apart.
            int start = 3, stride = width + 5;
            var expected = new byte[start + stride * height];
            var actual = new byte[expected.Length];
            direct.RasterizeGlyphBitmap(glyph, size, expected, start, width, height, stride);
            prepared.RasterizeGlyphBitmap(glyph, size, actual, start, width, height, stride);
            Assert.Contains(expected, b => b != 0);
            Assert.Equal(expected, actual);
        }
        // Each was taken once; drawing one again (after the cache lost it) rasterises it afresh.
        Assert.Equal(0, prepared.PreparedCount);
    }

    [Fact]
    public void A_glyph_asked_for_at_another_size_is_rasterised_afresh()
    {
        using var prepared = new FontFace(File.ReadAllBytes(Files.Regular));
        using var direct = new FontFace(File.ReadAllBytes(Files.Regular));
        prepared.Prepare("B", 30);
        var (glyph, width, height) = Glyphs(direct, "B", 31).Single();
        var expected = new byte[width * height];
        var actual = new byte[width * height];
        direct.RasterizeGlyphBitmap(glyph, 31, expected, 0, width, height, width);
        prepared.RasterizeGlyphBitmap(glyph, 31, actual, 0, width, height, width);
        Assert.Equal(expected, actual);
        Assert.Equal(1, prepared.PreparedCount);
        prepared.ForgetPrepared();
        Assert.Equal(0, prepared.PreparedCount);
    }

    /// <summary>The distinct glyphs of a text that have a bitmap, with its size, as FontStashSharp measures them.</summary>
    private static List<(int Glyph, int Width, int Height)> Glyphs(FontFace face, string text, int size)
    {
        var glyphs = new List<(int, int, int)>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (face.GetGlyphId(rune.Value) is not { } glyph || glyphs.Exists(g => g.Item1 == glyph))
                continue;
            face.GetGlyphMetrics(glyph, size, out _, out int x0, out int y0, out int x1, out int y1);
            if (x1 > x0 && y1 > y0)
                glyphs.Add((glyph, x1 - x0, y1 - y0));
        }
        return glyphs;
    }
}
