namespace Emblema.Content;

/// <summary>
/// Thin-line marks (outlines, hairline strokes) vanish as small grey silhouettes on the logo grid, whose cells
/// draw a 512 px picture at about a quarter of its size. Such a mark is found by how little of it survives an
/// erosion, and gets a heavier stroke by a dilation of its coverage.
/// </summary>
internal static class StrokeWeight
{
    /// <summary>How far (pixels at 512 px) a stroke must reach from its edge not to count as thin.</summary>
    public const int Probe = 6;

    /// <summary>Below this share of the mark surviving the probe's erosion, the mark counts as thin.</summary>
    public const double ThinShare = 0.3;

    /// <summary>The share of the mark's solid pixels that survive an erosion by <see cref="Probe"/>.</summary>
    public static double SolidShare(byte[] mask, int width, int height)
    {
        var solid = Threshold(mask);
        int before = solid.Count(v => v != 0);
        if (before == 0)
            return 0;
        var eroded = Filter(solid, width, height, Probe, keepMax: false);
        return eroded.Count(v => v != 0) / (double)before;
    }

    public static bool IsThin(byte[] mask, int width, int height) => SolidShare(mask, width, height) < ThinShare;

    /// <summary>The mask with its strokes grown by <see cref="Probe"/> pixels on every side.</summary>
    public static byte[] Thickened(byte[] mask, int width, int height) => Filter(mask, width, height, Probe, keepMax: true);

    private static byte[] Threshold(byte[] mask) => Array.ConvertAll(mask, v => v >= 128 ? (byte)255 : (byte)0);

    // A square max (dilation) or min (erosion) filter of the given radius: along the rows, then down the columns.
    private static byte[] Filter(byte[] src, int width, int height, int radius, bool keepMax)
    {
        var rows = Pass(src, lines: height, length: width, lineStride: width, step: 1, radius, keepMax);
        return Pass(rows, lines: width, length: height, lineStride: 1, step: width, radius, keepMax);
    }

    // One pass along lines of pixels: each pixel takes the extreme of its neighbours within the radius on its line.
    private static byte[] Pass(byte[] src, int lines, int length, int lineStride, int step, int radius, bool keepMax)
    {
        var result = new byte[src.Length];
        for (int line = 0; line < lines; line++)
        {
            int start = line * lineStride;
            for (int i = 0; i < length; i++)
            {
                byte best = keepMax ? (byte)0 : (byte)255;
                for (int k = Math.Max(0, i - radius); k <= Math.Min(length - 1, i + radius); k++)
                    best = keepMax ? Math.Max(best, src[start + k * step]) : Math.Min(best, src[start + k * step]);
                result[start + i * step] = best;
            }
        }
        return result;
    }
}
