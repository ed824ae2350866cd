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

    // A square max (dilation) or min (erosion) filter of the given radius, row pass then column pass.
    private static byte[] Filter(byte[] src, int width, int height, int radius, bool keepMax)
    {
        var rows = new byte[src.Length];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                byte best = keepMax ? (byte)0 : (byte)255;
                for (int k = Math.Max(0, x - radius); k <= Math.Min(width - 1, x + radius); k++)
                    best = keepMax ? Math.Max(best, src[y * width + k]) : Math.Min(best, src[y * width + k]);
                rows[y * width + x] = best;
            }
        }
        var result = new byte[src.Length];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                byte best = keepMax ? (byte)0 : (byte)255;
                for (int k = Math.Max(0, y - radius); k <= Math.Min(height - 1, y + radius); k++)
                    best = keepMax ? Math.Max(best, rows[k * width + x]) : Math.Min(best, rows[k * width + x]);
                result[y * width + x] = best;
            }
        }
        return result;
    }
}
