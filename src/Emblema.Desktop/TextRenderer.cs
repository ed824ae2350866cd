using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Emblema.Desktop;

/// <summary>
/// Draws laid-out label text with FontStashSharp: one dynamic glyph atlas per face, glyphs rasterised on first use.
/// Kerning is off because the layout (<see cref="TrueTypeMetrics"/>) measures plain advances; with it on, drawn lines
/// would not be the width the layout wrapped and aligned them to.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private readonly FontSystem regular;
    private readonly FontSystem bold;

    /// <summary>
    /// Glyphs are cached in the atlas's shared page, regular in its right strip and bold in its left one, so text and
    /// pictures draw from one texture; a face whose strip is full continues in a texture of its own.
    /// </summary>
    public TextRenderer(FontFaces faces, TextureAtlas atlas)
    {
        var page = atlas.SharedPage;
        int strip = TextureAtlas.GlyphStrip, size = TextureAtlas.PageSize;
        // Each face may use only its strip: the rest of the page is marked as used for it.
        regular = Load(faces.Regular, page, new XnaRectangle(0, 0, size - strip, size));
        bold = ReferenceEquals(faces.Bold, faces.Regular) ? regular : Load(faces.Bold, page, new XnaRectangle(strip, 0, size - strip, size));
    }

    private static FontSystem Load(FontFace face, Texture2D page, XnaRectangle taken)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            KernelWidth = 0,
            KernelHeight = 0,
            ExistingTexture = page,
            ExistingTextureUsedSpace = taken,
            TextureWidth = 1024,
            TextureHeight = 1024,
            FontLoader = new Parsed(face),
        })
        { UseKernings = false };
        // The face was read and parsed already, off the frame thread; the loader hands it over for no bytes.
        system.AddFont([]);
        return system;
    }

    public DynamicSpriteFont Font(bool isBold, int size) => (isBold ? bold : regular).GetFont(size);

    /// <summary>Adds a run's glyphs with its top-left corner at a screen point (pixels, y down); colour premultiplied.</summary>
    public void DrawRun(QuadBatch quads, in TextRun run, int size, XnaVector2 topLeft, XnaColor color) =>
        Font(run.Bold, size).DrawText(quads, run.Text, topLeft, color);

    public void Dispose()
    {
        regular.Dispose();
        if (!ReferenceEquals(bold, regular))
            bold.Dispose();
    }

    private sealed class Parsed(FontFace face) : IFontLoader
    {
        public IFontSource Load(byte[] data) => face;
    }
}
