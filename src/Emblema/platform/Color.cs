namespace Emblema.Platform;

/// <summary>A colour as four floats, red, green, blue and alpha, each 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);

    /// <summary>a + (b − a) × t per channel, with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>The same lerp without clamping t.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Approximate equality, as used by colour blends that stop near their target.</summary>
    public bool Approximately(Color other, float tolerance = 1f / 512f) =>
        MathF.Abs(r - other.r) <= tolerance && MathF.Abs(g - other.g) <= tolerance &&
        MathF.Abs(b - other.b) <= tolerance && MathF.Abs(a - other.a) <= tolerance;

    /// <summary>Six upper-case hexadecimal digits RRGGBB (alpha left out).</summary>
    public string ToHexRgb()
    {
        static int Byte(float v) => (int)MathF.Round(MathUtil.Clamp01(v) * 255f);
        return string.Create(6, this, static (span, c) =>
        {
            const string digits = "0123456789ABCDEF";
            int[] bytes = [Byte(c.r), Byte(c.g), Byte(c.b)];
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
        color = clear;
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
