using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Emblema.Desktop;

/// <summary>Sets the window's icon through the SDL library MonoGame ships (MonoGame offers no call for it).</summary>
internal static partial class WindowIcon
{
    // The soname MonoGame loads; the dynamic loader hands back the copy already in the process.
    private const string Sdl = "libSDL2-2.0.so.0";

    public static void TrySet(GameWindow window, string pngPath, ILog log)
    {
        if (!File.Exists(pngPath))
            return;
        try
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(pngPath), ColorComponents.RedGreenBlueAlpha);
            var pixels = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
            try
            {
                // RGBA bytes in memory order, as SDL_PIXELFORMAT_ABGR8888 on a little-endian machine.
                var surface = SDL_CreateRGBSurfaceWithFormatFrom(pixels.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4, 0x16762004);
                if (surface == IntPtr.Zero)
                    return;
                SDL_SetWindowIcon(window.Handle, surface);
                SDL_FreeSurface(surface);
            }
            finally
            {
                pixels.Free();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            log.Info($"window icon not set: {e.Message}");
        }
    }

    [LibraryImport(Sdl)]
    private static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Sdl)]
    private static partial void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [LibraryImport(Sdl)]
    private static partial void SDL_FreeSurface(IntPtr surface);
}
