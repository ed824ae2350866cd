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
/// Pages beyond the first are let go when more than <see cref="PageBudget"/> are held: the least recently drawn from
/// first (the logos of levels no longer shown), never one drawn from in the current frame. Their pictures are told
/// (<see cref="PictureTextures.Forget"/>) and are placed again when next shown.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Width of each glyph strip at the sides of the first page.</summary>
    public const int GlyphStrip = 256;

    /// <summary>Pages kept once they are no longer drawn from (4 MB each): a few levels' logos.</summary>
    public const int PageBudget = 6;

    private const int Border = 1;
    private const int WhiteSize = 4;

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = [];
    private readonly List<Texture2D> own = [];
    private readonly List<Staged> staged = [];
    private bool batching;
    private int nextSerial = 1;
    private long frame;

    public TextureAtlas(GraphicsDevice device)
    {
        this.device = device;
        var first = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        own.Add(first);
        pages.Add(new Page(first, GlyphStrip, PageSize - GlyphStrip, nextSerial++));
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

    /// <summary>Pictures placed so far (each copy at each level once; again after its page was let go).</summary>
    public int PicturesPlaced { get; private set; }

    /// <summary>Told of each picture copy a page held as the page is let go (after the picture itself was told).</summary>
    public Action<PictureTextures, int>? Freed { get; set; }

    /// <summary>Pages let go so far to stay within the budget.</summary>
    public int PagesFreed { get; private set; }

    /// <summary>Notes that a region is drawn from in this frame, so its page is kept.</summary>
    public void Touch(in AtlasRegion region)
    {
        if (region.Page == 0)
            return;
        foreach (var page in pages)
        {
            if (page.Serial == region.Page)
            {
                page.LastUsed = frame;
                return;
            }
        }
    }

    /// <summary>
    /// After a frame: lets go of the least recently drawn pages (never the first, nor one drawn from in this frame)
    /// while more than the budget are held, then starts the next frame.
    /// </summary>
    public void EndFrame()
    {
        while (pages.Count > PageBudget)
        {
            Page? oldest = null;
            for (int i = 1; i < pages.Count; i++)
            {
                if (pages[i].LastUsed < frame && (oldest is null || pages[i].LastUsed < oldest.LastUsed))
                    oldest = pages[i];
            }
            if (oldest is null)
                break;
            oldest.Evict(Freed);
            pages.Remove(oldest);
            own.Remove(oldest.Texture);
            oldest.Texture.Dispose();
            PagesFreed++;
        }
        frame++;
    }

    /// <summary>
    /// Copies premultiplied RGBA pixels into the atlas and returns where they are. Between <see cref="BeginBatch"/> and
    /// <see cref="EndBatch"/> the region is reserved at once and its pixels reach the texture at the end.
    /// </summary>
    /// <param name="tenant">Told when the page the picture lands on is let go (with <paramref name="level"/>).</param>
    public AtlasRegion Place(int width, int height, byte[] pixels, PictureTextures? tenant = null, int level = 0)
    {
        PicturesPlaced++;
        if (width + 2 * Border > PageSize || height + 2 * Border > PageSize)
            return Alone(width, height, pixels);
        int w = width + 2 * Border, h = height + 2 * Border;
        foreach (var page in pages)
        {
            if (page.TryReserve(w, h, batching, out int x, out int y))
                return Write(page, x, y, width, height, pixels, tenant, level);
        }
        var texture = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
        own.Add(texture);
        var fresh = new Page(texture, 0, PageSize, nextSerial++);
        pages.Add(fresh);
        if (batching)
            fresh.StartBatch();
        if (!fresh.TryReserve(w, h, batching, out int fx, out int fy))
            return Alone(width, height, pixels);
        return Write(fresh, fx, fy, width, height, pixels, tenant, level);
    }

    /// <summary>
    /// Starts placing pictures together: each page they land on gets them in rows that held nothing before, written
    /// to one CPU-side copy of the rectangle they cover, uploaded by <see cref="EndBatch"/> in one call per page (an
    /// upload is a driver round trip, and a screen of new pictures would make dozens).
    /// </summary>
    public void BeginBatch()
    {
        if (batching)
            throw new InvalidOperationException("a batch of pictures is open already");
        batching = true;
        foreach (var page in pages)
            page.StartBatch();
    }

    /// <summary>Uploads what the batch placed, one rectangle per page.</summary>
    public void EndBatch()
    {
        batching = false;
        foreach (var page in pages)
        {
            int x0 = PageSize, y0 = PageSize, x1 = 0, y1 = 0;
            foreach (var s in staged)
            {
                if (s.Page != page)
                    continue;
                (x0, y0) = (Math.Min(x0, s.X), Math.Min(y0, s.Y));
                (x1, y1) = (Math.Max(x1, s.X + s.Width + 2 * Border), Math.Max(y1, s.Y + s.Height + 2 * Border));
            }
            if (x1 <= x0)
                continue;
            // Only this batch's pictures are in those rows; the gaps between them are unused and never sampled.
            int stride = (x1 - x0) * 4;
            var copy = new byte[stride * (y1 - y0)];
            foreach (var s in staged)
            {
                if (s.Page == page)
                    Frame(s.Pixels, s.Width, s.Height, copy.AsSpan((s.Y - y0) * stride + (s.X - x0) * 4), stride);
            }
            page.Texture.SetData(0, new XnaRectangle(x0, y0, x1 - x0, y1 - y0), copy, 0, copy.Length);
        }
        staged.Clear();
    }

    private AtlasRegion Write(Page page, int x, int y, int width, int height, byte[] pixels, PictureTextures? tenant, int level)
    {
        // Placed now means drawn now: the page stays for this frame.
        page.LastUsed = frame;
        if (tenant is not null)
            page.Tenants.Add((tenant, level));
        if (batching)
        {
            staged.Add(new Staged(page, x, y, width, height, pixels));
            return new AtlasRegion(page.Texture, x + Border, y + Border, width, height, page.Serial);
        }
        return Upload(page, x, y, width, height, pixels);
    }

    private AtlasRegion Alone(int width, int height, byte[] pixels)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        own.Add(texture);
        texture.SetData(pixels);
        return new AtlasRegion(texture, 0, 0, width, height);
    }

    /// <summary>Writes the picture with its border (edge pixels repeated) at (x, y) and returns the inner region.</summary>
    private static AtlasRegion Upload(Page page, int x, int y, int width, int height, byte[] pixels)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        var framed = new byte[w * h * 4];
        Frame(pixels, width, height, framed, w * 4);
        page.Texture.SetData(0, new XnaRectangle(x, y, w, h), framed, 0, framed.Length);
        return new AtlasRegion(page.Texture, x + Border, y + Border, width, height, page.Serial);
    }

    /// <summary>The picture with its border, into a buffer whose rows are <paramref name="stride"/> bytes apart.</summary>
    private static void Frame(byte[] pixels, int width, int height, Span<byte> into, int stride)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        for (int row = 0; row < h; row++)
        {
            int sy = Math.Clamp(row - Border, 0, height - 1);
            var source = pixels.AsSpan(sy * width * 4, width * 4);
            var target = into.Slice(row * stride, w * 4);
            source.CopyTo(target[(Border * 4)..]);
            for (int b = 0; b < Border; b++)
            {
                source[..4].CopyTo(target[(b * 4)..]);
                source[^4..].CopyTo(target[((w - 1 - b) * 4)..]);
            }
        }
    }

    public void Dispose()
    {
        foreach (var t in own)
            t.Dispose();
        own.Clear();
        pages.Clear();
    }

    /// <summary>A picture placed in a batch, written at its end.</summary>
    private readonly record struct Staged(Page Page, int X, int Y, int Width, int Height, byte[] Pixels);

    /// <summary>Shelves across a column range of one texture, filled top to bottom.</summary>
    private sealed class Page(Texture2D texture, int left, int right, int serial)
    {
        private readonly List<(int Y, int Height, int Used)> shelves = [];
        private int top;
        private int batchTop;

        public Texture2D Texture { get; } = texture;

        public int Serial { get; } = serial;

        /// <summary>The frame this page was last drawn from or placed on.</summary>
        public long LastUsed { get; set; }

        /// <summary>The pictures placed here, each at its level.</summary>
        public List<(PictureTextures Textures, int Level)> Tenants { get; } = [];

        /// <summary>Tells every picture placed here that its region is gone, then whoever listens.</summary>
        public void Evict(Action<PictureTextures, int>? freed)
        {
            foreach (var (textures, level) in Tenants)
            {
                textures.Forget(level);
                freed?.Invoke(textures, level);
            }
            Tenants.Clear();
        }

        /// <summary>From now on a batch places only below what the page holds (see <see cref="TextureAtlas.BeginBatch"/>).</summary>
        public void StartBatch() => batchTop = top;

        public bool TryReserve(int w, int h, bool batching, out int x, out int y)
        {
            x = y = 0;
            if (w > right - left)
                return false;
            for (int i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (batching && s.Y < batchTop)
                    continue;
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
