using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Emblema.Desktop;

/// <summary>
/// The window's icon: the game's star on a rounded plate, composed from the shipped interface masks, and set through
/// the SDL library MonoGame ships (MonoGame offers no call for it).
/// </summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void TrySet(GameWindow window, string uiFolder, ILog log)
    {
        try
        {
            var pixels = Compose(Load(Path.Combine(uiFolder, "rounded.png")), Load(Path.Combine(uiFolder, "star.png")));
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                // RGBA bytes in memory order: SDL_PIXELFORMAT_ABGR8888 on a little-endian machine.
                var surface = Sdl.CreateRgbSurfaceWithFormatFrom(handle.AddrOfPinnedObject(), Size, Size, 32, Size * 4, 0x16762004);
                if (surface == IntPtr.Zero)
                    return;
                Sdl.SetWindowIcon(window.Handle, surface);
                Sdl.FreeSurface(surface);
            }
            finally
            {
                handle.Free();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            log.Info($"window icon not set: {e.Message}");
        }
    }

    private static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>A navy plate with a gold star over its middle 70 %, straight-alpha RGBA.</summary>
    private static byte[] Compose(ImageResult plate, ImageResult star)
    {
        var output = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float under = Alpha(plate, (x + 0.5f) / Size, (y + 0.5f) / Size);
                float over = Alpha(star, ((x + 0.5f) / Size - 0.15f) / 0.7f, ((y + 0.5f) / Size - 0.15f) / 0.7f);
                float a = over + under * (1 - over);
                int o = (y * Size + x) * 4;
                if (a <= 0)
                    continue;
                output[o] = (byte)((0xF5 * over + 0x1F * under * (1 - over)) / a);
                output[o + 1] = (byte)((0xC2 * over + 0x2A * under * (1 - over)) / a);
                output[o + 2] = (byte)((0x42 * over + 0x5C * under * (1 - over)) / a);
                output[o + 3] = (byte)(a * 255);
            }
        }
        return output;
    }

    /// <summary>A mask's coverage at a point given as fractions of its size; nothing outside it.</summary>
    private static float Alpha(ImageResult mask, float u, float v)
    {
        if (u < 0 || v < 0 || u >= 1 || v >= 1)
            return 0;
        int x = (int)(u * mask.Width), y = (int)(v * mask.Height);
        return mask.Data[(y * mask.Width + x) * 4 + 3] / 255f;
    }
}
