using System.Runtime.CompilerServices;

namespace Emblema.Platform.Scene;

/// <summary>
/// A fingerprint of what a draw list shows: each graphic, where it is to a sixty-fourth of a pixel, its clip, colour
/// and what it draws (picture, fill, text, size). Two frames with the same fingerprint look the same, so a host can
/// stop drawing until something changes. Motion smaller than the resolution (the last steps of an easing that only
/// approaches its target) counts as still.
/// </summary>
internal static class DrawSignature
{
    private const float Resolution = 64f;

    public static ulong Of(IReadOnlyList<DrawItem> items, float scale, Color background)
    {
        ulong h = 14695981039346656037UL;
        h = Mix(h, background);
        float k = scale * Resolution;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            h = Mix(h, RuntimeHelpers.GetHashCode(item.Graphic));
            h = Mix(h, item.Rect, k);
            h = Mix(h, item.Clip, k);
            h = Mix(h, item.Color);
            if (item.Outline is { } outline)
            {
                h = Mix(h, outline.EffectColor);
                h = Mix(h, (int)MathF.Round(outline.EffectDistance.X * k));
                h = Mix(h, (int)MathF.Round(outline.EffectDistance.Y * k));
            }
            if (item.Graphic is Image image)
            {
                h = Mix(h, image.Picture is null ? 0 : RuntimeHelpers.GetHashCode(image.Picture));
                h = Mix(h, BitConverter.SingleToInt32Bits(image.FillAmount));
                h = Mix(h, (int)image.FillMethod);
                h = Mix(h, image.PreserveAspect ? 1 : 0);
                h = Mix(h, BitConverter.SingleToInt32Bits(image.SliceBorder));
            }
            else if (item.Graphic is Label label)
            {
                h = Mix(h, label.Text.GetHashCode(StringComparison.Ordinal));
                h = Mix(h, label.DrawnSize);
                h = Mix(h, label.Bold ? 1 : 0);
            }
        }
        return h;
    }

    private static ulong Mix(ulong h, RectF r, float k)
    {
        h = Mix(h, (int)MathF.Round(r.X * k));
        h = Mix(h, (int)MathF.Round(r.Y * k));
        h = Mix(h, (int)MathF.Round(r.Width * k));
        return Mix(h, (int)MathF.Round(r.Height * k));
    }

    // Colours to a 1/1024 step, finer than any screen shows.
    private static ulong Mix(ulong h, Color c)
    {
        h = Mix(h, (int)MathF.Round(c.R * 1024));
        h = Mix(h, (int)MathF.Round(c.G * 1024));
        h = Mix(h, (int)MathF.Round(c.B * 1024));
        return Mix(h, (int)MathF.Round(c.A * 1024));
    }

    private static ulong Mix(ulong h, int value) => (h ^ (uint)value) * 1099511628211UL;
}
