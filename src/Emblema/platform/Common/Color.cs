namespace Emblema.Platform.Common;

/// <summary>A colour as four floats, red, green, blue and alpha, each 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>a + (b − a) × t per channel, with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The same lerp without clamping t.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Approximate equality, as used by colour blends that stop near their target.</summary>
    public bool Approximately(Color other, float tolerance = 1f / 512f) =>
        MathF.Abs(R - other.R) <= tolerance && MathF.Abs(G - other.G) <= tolerance &&
        MathF.Abs(B - other.B) <= tolerance && MathF.Abs(A - other.A) <= tolerance;

    /// <summary>Relative luminance, 0 (black) to 1 (white), from the sRGB channels as contrast ratios count it.</summary>
    public float Luminance
    {
        get
        {
            static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Linear(R) + 0.7152f * Linear(G) + 0.0722f * Linear(B);
        }
    }

    /// <summary>The contrast ratio of two colours by their relative luminance, 1 (none) to 21 (black on white).</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = a.Luminance, lb = b.Luminance;
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// This colour mixed toward another in twentieths, just far enough to stand out from a background by the given
    /// contrast ratio: a text keeps as much of its own hue as its legibility allows (all the way when even that falls short).
    /// </summary>
    public Color ReadableOn(Color background, Color toward, float ratio)
    {
        for (int step = 0; step < 20; step++)
        {
            var mixed = LerpUnclamped(this, toward, step / 20f);
            if (ContrastRatio(mixed, background) >= ratio)
                return mixed;
        }
        return toward;
    }

    /// <summary>Six upper-case hexadecimal digits RRGGBB (alpha left out).</summary>
    public string ToHexRgb()
    {
        static int Byte(float v) => (int)MathF.Round(MathUtil.Clamp01(v) * 255f);
        return string.Create(6, this, static (span, c) =>
        {
            const string digits = "0123456789ABCDEF";
            int[] bytes = [Byte(c.R), Byte(c.G), Byte(c.B)];
            for (int i = 0; i < 3; i++)
            {
                span[i * 2] = digits[bytes[i] >> 4];
                span[i * 2 + 1] = digits[bytes[i] & 15];
            }
        });
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; the leading # is optional.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = Clear;
        if (string.IsNullOrEmpty(text))
            return false;
        var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        if (s.Length != 6 && s.Length != 8)
            return false;
        Span<float> ch = stackalloc float[4];
        ch[3] = 1f;
        for (int i = 0; i < s.Length / 2; i++)
        {
            if (!byte.TryParse(s.Slice(i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out byte v))
                return false;
            ch[i] = v / 255f;
        }
        color = new Color(ch[0], ch[1], ch[2], ch[3]);
        return true;
    }
}
