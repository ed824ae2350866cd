using SkiaSharp;
using Svg.Skia;

namespace Emblema.Content;

/// <summary>Rasterises SVG artwork with Svg.Skia into straight-alpha pixels.</summary>
internal static class SvgRaster
{
    /// <summary>
    /// The coverage (0..255 per pixel) of an SVG's drawing, its view box fitted centred into a
    /// width × height canvas inside the given margin (pixels on each side).
    /// </summary>
    public static byte[] Mask(string svgText, int width, int height, int margin)
    {
        var img = Render(svgText, width, height, margin, null);
        var coverage = new byte[width * height];
        for (int i = 0; i < coverage.Length; i++)
            coverage[i] = img.Pixels[i * 4 + 3];
        return coverage;
    }

    /// <summary>
    /// The SVG in its own colours, stretched to fill the canvas exactly (flags), optionally clipped to a
    /// rounded rectangle of the given corner radius.
    /// </summary>
    public static RgbaImage Colour(string svgText, int width, int height, float cornerRadius) =>
        Render(svgText, width, height, 0, cornerRadius);

    private static RgbaImage Render(string svgText, int width, int height, int margin, float? clipRadius)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException("the SVG did not parse");
        var box = picture.CullRect;
        if (box.Width <= 0 || box.Height <= 0)
            throw new InvalidDataException("the SVG has an empty view box");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            if (clipRadius is { } r)
            {
                using var clip = new SKRoundRect(new SKRect(0, 0, width, height), r, r);
                canvas.ClipRoundRect(clip, SKClipOperation.Intersect, antialias: true);
                canvas.Scale(width / box.Width, height / box.Height);
            }
            else
            {
                float inner = Math.Min(width, height) - 2 * margin;
                float scale = inner / Math.Max(box.Width, box.Height);
                canvas.Translate((width - box.Width * scale) / 2f, (height - box.Height * scale) / 2f);
                canvas.Scale(scale);
            }
            canvas.Translate(-box.Left, -box.Top);
            canvas.DrawPicture(picture);
        }

        // Skia draws premultiplied; the game's pictures are straight alpha.
        var pixels = bitmap.Bytes;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a is 0 or 255)
                continue;
            for (int c = 0; c < 3; c++)
                pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
        return new RgbaImage(width, height, pixels);
    }
}
