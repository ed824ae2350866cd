using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Emblema.Desktop;

/// <summary>
/// Packs pictures into a few large textures, so a screen of icons, shapes, logos and text draws with a handful of
/// texture switches instead of one per picture (each switch is a draw call, the main cost under a software renderer).
/// The first page is shared with the text: its left and right strips belong to the bold and regular glyph caches
/// (see <see cref="TextRenderer"/>), the middle to pictures, which start with a white block for flat fills. Further
/// pages hold pictures only. Shelf packing, each picture with a one-pixel border copied from its edge, so filtering at
/// its edges never picks up a neighbour. Pictures larger than a page get a texture of their own.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Width of each glyph strip at the sides of the first page.</summary>
    public const int GlyphStrip = 256;

    private const int Border = 1;
    private const int WhiteSize = 4;

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = [];
    private readonly List<Texture2D> own = [];

    public TextureAtlas(GraphicsDevice device)
    {
        this.device = device;
        var first = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        own.Add(first);
        pages.Add(new Page(first, GlyphStrip, PageSize - GlyphStrip));
        var white = new byte[WhiteSize * WhiteSize * 4];
        Array.Fill(white, (byte)255);
        var block = Place(WhiteSize, WhiteSize, white);
        // The centre texel of the block: bilinear sampling there sees only white.
        White = new AtlasRegion(block.Texture, block.X + WhiteSize / 2, block.Y + WhiteSize / 2, 1, 1);
    }

    /// <summary>The page the glyph caches share with pictures.</summary>
    public Texture2D SharedPage => pages[0].Texture;

    /// <summary>One white texel, for flat quads.</summary>
    public AtlasRegion White { get; }

    public int PageCount => own.Count;

    /// <summary>Copies premultiplied RGBA pixels into the atlas and returns where they are.</summary>
    public AtlasRegion Place(int width, int height, byte[] pixels)
    {
        if (width + 2 * Border > PageSize || height + 2 * Border > PageSize)
            return Alone(width, height, pixels);
        int w = width + 2 * Border, h = height + 2 * Border;
        foreach (var page in pages)
        {
            if (page.TryReserve(w, h, out int x, out int y))
                return Upload(page.Texture, x, y, width, height, pixels);
        }
        var texture = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        own.Add(texture);
        var fresh = new Page(texture, 0, PageSize);
        pages.Add(fresh);
        if (!fresh.TryReserve(w, h, out int fx, out int fy))
            return Alone(width, height, pixels);
        return Upload(texture, fx, fy, width, height, pixels);
    }

    private AtlasRegion Alone(int width, int height, byte[] pixels)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        own.Add(texture);
        texture.SetData(pixels);
        return new AtlasRegion(texture, 0, 0, width, height);
    }

    /// <summary>Writes the picture with its border (edge pixels repeated) at (x, y) and returns the inner region.</summary>
    private static AtlasRegion Upload(Texture2D texture, int x, int y, int width, int height, byte[] pixels)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        var framed = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            int sy = Math.Clamp(row - Border, 0, height - 1);
            var source = pixels.AsSpan(sy * width * 4, width * 4);
            var target = framed.AsSpan(row * w * 4, w * 4);
            source.CopyTo(target[(Border * 4)..]);
            for (int b = 0; b < Border; b++)
            {
                source[..4].CopyTo(target[(b * 4)..]);
                source[^4..].CopyTo(target[((w - 1 - b) * 4)..]);
            }
        }
        texture.SetData(0, new XnaRectangle(x, y, w, h), framed, 0, framed.Length);
        return new AtlasRegion(texture, x + Border, y + Border, width, height);
    }

    public void Dispose()
    {
        foreach (var t in own)
            t.Dispose();
        own.Clear();
        pages.Clear();
    }

    /// <summary>Shelves across a column range of one texture, filled top to bottom.</summary>
    private sealed class Page(Texture2D texture, int left, int right)
    {
        private readonly List<(int Y, int Height, int Used)> shelves = [];
        private int top;

        public Texture2D Texture { get; } = texture;

        public bool TryReserve(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w > right - left)
                return false;
            for (int i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                // A shelf takes pictures up to its height, and not much smaller ones (they would waste its height).
                if (h <= s.Height && h * 2 > s.Height && s.Used + w <= right - left)
                {
                    x = left + s.Used;
                    y = s.Y;
                    shelves[i] = s with { Used = s.Used + w };
                    return true;
                }
            }
            if (top + h > PageSize)
                return false;
            shelves.Add((top, h, w));
            x = left;
            y = top;
            top += h;
            return true;
        }
    }
}
