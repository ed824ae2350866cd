namespace Emblema.Desktop;

/// <summary>
/// Where one picture is in the atlas, kept in <see cref="Picture.HostData"/>: full resolution and, when the drawn size
/// or the texture quality limit asks for them, copies at 1/2, 1/4, ... made on first use by averaging blocks of
/// premultiplied pixels.
/// </summary>
internal sealed class PictureTextures(Picture picture)
{
    public const int MaxLevel = 4;

    private readonly AtlasRegion?[] levels = new AtlasRegion?[MaxLevel + 1];

    /// <summary>The picture these are the copies of.</summary>
    public Picture Picture { get; } = picture;

    /// <summary>The region for a quality level, or null until <see cref="Upload"/> has placed it.</summary>
    public AtlasRegion? Get(int level) => levels[level];

    /// <summary>
    /// The copy to draw for a wanted level: that one, or else the nearest finer one already made down to the finest
    /// allowed, so a picture that grows and shrinks again (a pulse) does not make copies back and forth.
    /// </summary>
    public AtlasRegion? Best(int level, int finest)
    {
        for (int l = level; l >= finest; l--)
        {
            if (levels[l] is { } region)
                return region;
        }
        return null;
    }

    /// <summary>
    /// The level an image is drawn from: the smallest copy that is still at least as large as the image is drawn
    /// (pixels), so a picture drawn small is reduced by averaging and one drawn large is not enlarged from a small
    /// copy; never finer than the quality limit allows (<see cref="FinestLevel"/>).
    /// </summary>
    /// <remarks>
    /// Nine-sliced shapes are small masks stretched over whole panels and buttons: what must fit is their corner (a
    /// quarter of the mask) against the drawn corner, and the limit does not apply, since a reduced copy blurs their
    /// edges across the screen while saving almost no memory.
    /// </remarks>
    public static int LevelFor(Image image, int quality, float drawnWidth, float drawnHeight, float drawnBorder)
    {
        if (image.Picture is not { } picture)
            return 0;
        return Fitted(picture, FinestLevel(image, quality), image.SliceBorder > 0, drawnWidth, drawnHeight, drawnBorder);
    }

    /// <summary>The level of a plain picture (not nine-sliced) drawn at a size in pixels under a quality limit.</summary>
    public static int LevelFor(Picture picture, int quality, float drawnWidth, float drawnHeight) =>
        Fitted(picture, ClampLevel(picture, quality), false, drawnWidth, drawnHeight, 0);

    private static int Fitted(Picture picture, int finest, bool sliced, float width, float height, float border)
    {
        int level = MaxLevel;
        while (level > finest && !Fits(picture, level, sliced, width, height, border))
            level--;
        return ClampLevel(picture, level);
    }

    /// <summary>The finest level the quality limit allows an image (0 for nine-sliced shapes).</summary>
    public static int FinestLevel(Image image, int quality) =>
        image.Picture is null || image.SliceBorder > 0 ? 0 : ClampLevel(image.Picture, quality);

    private static bool Fits(Picture picture, int level, bool sliced, float width, float height, float border)
    {
        int w = picture.Width >> level, h = picture.Height >> level;
        if (w < 1 || h < 1)
            return false;
        return sliced ? MathF.Min(w, h) * 0.25f >= border : w >= width - 0.5f && h >= height - 0.5f;
    }

    /// <summary>The deepest level a picture of this size has (every copy at least one pixel on each side).</summary>
    public static int ClampLevel(Picture picture, int level)
    {
        level = Math.Clamp(level, 0, MaxLevel);
        while (level > 0 && ((picture.Width >> level) < 1 || (picture.Height >> level) < 1))
            level--;
        return level;
    }

    /// <summary>Premultiplied pixels of a picture at a level; safe on any thread (decoding happens here).</summary>
    public static byte[] Prepare(Picture picture, int level)
    {
        var rgba = picture.Decode();
        int w = picture.Width, h = picture.Height, f = 1 << level;
        int ow = w / f, oh = h / f;
        var output = new byte[ow * oh * 4];
        for (int oy = 0; oy < oh; oy++)
        {
            for (int ox = 0; ox < ow; ox++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < f; dy++)
                {
                    int row = ((oy * f + dy) * w + ox * f) * 4;
                    for (int dx = 0; dx < f; dx++)
                    {
                        int p = row + dx * 4;
                        int pa = rgba[p + 3];
                        r += rgba[p] * pa;
                        g += rgba[p + 1] * pa;
                        b += rgba[p + 2] * pa;
                        a += pa;
                    }
                }
                int n = f * f, o = (oy * ow + ox) * 4;
                // Sums of colour × alpha (0..255²) become premultiplied bytes; rounding to nearest.
                output[o] = (byte)((r + n * 127) / (n * 255));
                output[o + 1] = (byte)((g + n * 127) / (n * 255));
                output[o + 2] = (byte)((b + n * 127) / (n * 255));
                output[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return output;
    }

    /// <summary>Places a level's prepared pixels in the atlas; on the graphics thread.</summary>
    public void Upload(TextureAtlas atlas, Picture picture, int level, byte[] pixels)
    {
        if (levels[level] is null)
            levels[level] = atlas.Place(picture.Width >> level, picture.Height >> level, pixels, this, level);
    }

    /// <summary>The atlas let go of the page a level's copy was on: it is placed again when next drawn.</summary>
    public void Forget(int level) => levels[level] = null;
}
