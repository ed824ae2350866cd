using System.Globalization;

namespace Emblema.Content;

/// <summary>An opaque sRGB colour with the contrast arithmetic the content checks need.</summary>
internal readonly record struct Rgb(byte R, byte G, byte B)
{
    public static readonly Rgb White = new(255, 255, 255);
    public static readonly Rgb Black = new(0, 0, 0);

    public static Rgb Parse(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 || !int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
            throw new FormatException($"not a #RRGGBB colour: {hex}");
        return new Rgb((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public string Hex => $"#{R:X2}{G:X2}{B:X2}";

    /// <summary>Relative luminance of sRGB (0 black .. 1 white).</summary>
    public double Luminance => 0.2126 * Linear(R) + 0.7152 * Linear(G) + 0.0722 * Linear(B);

    /// <summary>The contrast ratio of two colours, 1 to 21.</summary>
    public static double Contrast(Rgb a, Rgb b)
    {
        double la = a.Luminance, lb = b.Luminance;
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>This colour moved the share t (0..1) of the way to another.</summary>
    public Rgb Mix(Rgb other, double t) => new(Step(R, other.R, t), Step(G, other.G, t), Step(B, other.B, t));

    /// <summary>This colour drawn with the given opacity over a background.</summary>
    public Rgb Over(Rgb background, double alpha) => background.Mix(this, alpha);

    /// <summary>How far (RGB distance) a solved colour keeps from the grey silhouette, so solving is seen at a glance.</summary>
    public const double MinDistanceFromGrey = 130;

    /// <summary>
    /// The least mix toward white (or black) that reaches the contrast ratio against every background (and
    /// stays clear of the colour to avoid); white or black itself when nothing less does.
    /// </summary>
    public Rgb Toward(Rgb target, double ratio, IReadOnlyList<Rgb> backgrounds, Rgb? unlike = null)
    {
        for (int step = 0; step <= 100; step++)
        {
            var c = Mix(target, step / 100.0);
            // Far enough from the colour it must not be mistaken for (the grey silhouette).
            bool ok = unlike is not { } u || Distance(c, u) >= MinDistanceFromGrey;
            foreach (var bg in backgrounds)
                ok &= Contrast(c, bg) >= ratio;
            if (ok)
                return c;
        }
        return target;
    }

    /// <summary>Straight-line distance of two colours in RGB (0 .. 441).</summary>
    public static double Distance(Rgb a, Rgb b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static byte Step(byte a, byte b, double t) => (byte)Math.Round(a + (b - a) * Math.Clamp(t, 0, 1));

    private static double Linear(byte c)
    {
        double s = c / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}
