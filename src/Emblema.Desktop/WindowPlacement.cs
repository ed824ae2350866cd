using System.Globalization;
using Microsoft.Xna.Framework;

namespace Emblema.Desktop;

/// <summary>
/// Where the window stands on the desktop (its drawable area, in desktop pixels) and whether it fills its display.
/// Kept in the preferences as "x,y,width,height,fullscreen" so a relaunch puts the window back, but only where it
/// still fits a connected display: a monitor unplugged since must not leave the game off-screen.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string PreferenceKey = "window";

    /// <summary>
    /// The largest side a window may have: the back buffer is a texture, and no graphics device the game runs on takes
    /// a larger one. A stored size past it is a damaged value, not a window.
    /// </summary>
    public const int MaxSide = 16384;

    /// <summary>Room left above and below a first window for its title bar and the desktop's panels.</summary>
    private const int DecorationMargin = 64;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(Fullscreen ? 1 : 0)}");

    /// <summary>A stored placement, or null when the text is not one (a hand-edited or older file).</summary>
    public static WindowPlacement? Parse(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 5)
            return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return null;
        }
        if (n[2] is <= 0 or > MaxSide || n[3] is <= 0 or > MaxSide || n[4] is not (0 or 1))
            return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
    }

    /// <summary>Whether the whole window lies on one of the displays, worked out in 64 bits: no stored number can overflow it.</summary>
    public bool FitsOn(IReadOnlyList<Rectangle> displays)
    {
        foreach (var d in displays)
        {
            if (X >= (long)d.X && Y >= (long)d.Y && (long)X + Width <= (long)d.X + d.Width && (long)Y + Height <= (long)d.Y + d.Height)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A first window of the wanted size, centred in a display's usable area; where it would not fit, scaled down to
    /// it keeping its shape, so a portrait window stays portrait on a short landscape screen.
    /// </summary>
    public static WindowPlacement Centred(Rectangle usable, int width, int height)
    {
        double scale = Math.Min(1, Math.Min((usable.Width - DecorationMargin) / (double)width, (usable.Height - DecorationMargin) / (double)height));
        // Never below the smallest window the game is laid out for, even on a display smaller than that.
        scale = Math.Max(scale, Math.Min(1, Math.Max(DesktopOptions.MinimumWidth / (double)width, DesktopOptions.MinimumHeight / (double)height)));
        int w = Math.Max(1, (int)Math.Floor(width * scale)), h = Math.Max(1, (int)Math.Floor(height * scale));
        return new WindowPlacement(usable.X + (usable.Width - w) / 2, usable.Y + (usable.Height - h) / 2, w, h, false);
    }
}
