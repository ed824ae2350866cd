namespace Emblema.Platform.Common;

/// <summary>The small numeric helpers the game's rules are written in.</summary>
public static class MathUtil
{
    public static float Clamp01(float v) => float.IsNaN(v) ? 0f : v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>a + (b − a) × t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
}
