namespace Emblema.Content;

/// <summary>Pixels as straight-alpha RGBA, 8 bits a channel, rows top to bottom.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>One colour everywhere, its alpha taken from a coverage mask (0..255 per pixel).</summary>
    public static RgbaImage FromMask(byte[] coverage, int width, int height, Rgb colour)
    {
        var img = new RgbaImage(width, height);
        for (int i = 0; i < coverage.Length; i++)
        {
            if (coverage[i] == 0)
                continue;
            img.Pixels[i * 4] = colour.R;
            img.Pixels[i * 4 + 1] = colour.G;
            img.Pixels[i * 4 + 2] = colour.B;
            img.Pixels[i * 4 + 3] = coverage[i];
        }
        return img;
    }
}
