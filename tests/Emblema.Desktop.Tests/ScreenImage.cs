using StbImageSharp;

namespace Emblema.Tests.Desktop;

/// <summary>A screenshot decoded in memory, with the region checks the tests make (never exact-pixel comparisons).</summary>
public sealed class ScreenImage
{
    private readonly byte[] rgba;

    public ScreenImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static ScreenImage FromPng(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        return new ScreenImage(image.Width, image.Height, image.Data);
    }

    /// <summary>Red, green and blue of one pixel, 0 to 255.</summary>
    public (int R, int G, int B) Pixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside the {Width}x{Height} screenshot");
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The mean colour of a region.</summary>
    public (double R, double G, double B) Average(ScreenRect r)
    {
        double sr = 0, sg = 0, sb = 0;
        int n = 0;
        ForEach(r, (x, y) =>
        {
            var p = Pixel(x, y);
            sr += p.R;
            sg += p.G;
            sb += p.B;
            n++;
        });
        return n == 0 ? (0, 0, 0) : (sr / n, sg / n, sb / n);
    }

    /// <summary>Whether the region's mean colour is within a tolerance (per channel, 0 to 255) of a colour.</summary>
    public bool IsAbout(ScreenRect r, (int R, int G, int B) expected, double tolerance = 12)
    {
        var a = Average(r);
        return Math.Abs(a.R - expected.R) <= tolerance && Math.Abs(a.G - expected.G) <= tolerance && Math.Abs(a.B - expected.B) <= tolerance;
    }

    /// <summary>How many distinct-enough pixels differ from the region's first pixel: text or a picture is there when it is not uniform.</summary>
    public int CountDiffering(ScreenRect r, int threshold = 40)
    {
        var first = Pixel(Math.Clamp(r.X, 0, Width - 1), Math.Clamp(r.Y, 0, Height - 1));
        int count = 0;
        ForEach(r, (x, y) =>
        {
            var p = Pixel(x, y);
            if (Math.Abs(p.R - first.R) + Math.Abs(p.G - first.G) + Math.Abs(p.B - first.B) > threshold)
                count++;
        });
        return count;
    }

    public bool IsUniform(ScreenRect r, int threshold = 40) => CountDiffering(r, threshold) == 0;

    /// <summary>How many pixels differ distinctly from the same pixel of another image of the same size.</summary>
    public int CountDifferingFrom(ScreenImage other, int threshold = 40)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"{other.Width}x{other.Height} is not {Width}x{Height}", nameof(other));
        int count = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                var o = other.Pixel(x, y);
                if (Math.Abs(r - o.R) + Math.Abs(g - o.G) + Math.Abs(b - o.B) > threshold)
                    count++;
            }
        }
        return count;
    }

    /// <summary>The bounding box of the pixels in a region that a predicate picks (ink of a colour), or null when none.</summary>
    public ScreenRect? Bounds(ScreenRect r, Func<(int R, int G, int B), bool> pick)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        ForEach(r, (x, y) =>
        {
            if (!pick(Pixel(x, y)))
                return;
            x0 = Math.Min(x0, x);
            y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x);
            y1 = Math.Max(y1, y);
        });
        return x1 < x0 ? null : new ScreenRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// The mean difference per channel (0 to 255) between a region and the same region of a screenshot taken at
    /// <paramref name="factor"/> times the size, each block of factor × factor pixels there averaged first.
    /// </summary>
    public double DifferenceFromLarger(ScreenRect r, ScreenImage larger, ScreenRect largerRegion, int factor)
    {
        double sum = 0;
        int n = 0;
        int w = Math.Min(r.Width, largerRegion.Width / factor), h = Math.Min(r.Height, largerRegion.Height / factor);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var mine = Pixel(r.X + x, r.Y + y);
                double lr = 0, lg = 0, lb = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    for (int dx = 0; dx < factor; dx++)
                    {
                        var p = larger.Pixel(largerRegion.X + x * factor + dx, largerRegion.Y + y * factor + dy);
                        lr += p.R;
                        lg += p.G;
                        lb += p.B;
                    }
                }
                int k = factor * factor;
                sum += Math.Abs(mine.R - lr / k) + Math.Abs(mine.G - lg / k) + Math.Abs(mine.B - lb / k);
                n += 3;
            }
        }
        return n == 0 ? double.NaN : sum / n;
    }

    private void ForEach(ScreenRect r, Action<int, int> visit)
    {
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y);
        int x1 = Math.Min(Width, r.X + r.Width), y1 = Math.Min(Height, r.Y + r.Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
                visit(x, y);
        }
    }
}
