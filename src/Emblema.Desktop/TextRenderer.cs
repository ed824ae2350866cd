using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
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

    public TextRenderer(FontFiles files)
    {
        regular = Load(files.Regular);
        bold = files.Bold == files.Regular ? regular : Load(files.Bold);
    }

    private static FontSystem Load(string path)
    {
        var system = new FontSystem(new FontSystemSettings { KernelWidth = 0, KernelHeight = 0 }) { UseKernings = false };
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }

    public DynamicSpriteFont Font(bool isBold, int size) => (isBold ? bold : regular).GetFont(size);

    /// <summary>Draws a run with its top-left corner at a screen point (pixels, y down); colour premultiplied.</summary>
    public void DrawRun(SpriteBatch batch, in TextRun run, int size, XnaVector2 topLeft, XnaColor color) =>
        Font(run.Bold, size).DrawText(batch, run.Text, topLeft, color);

    public void Dispose()
    {
        regular.Dispose();
        if (!ReferenceEquals(bold, regular))
            bold.Dispose();
    }
}
