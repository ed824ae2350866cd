/*
 * Draws the application icon by tinting two mask images and stacking them, then stores it as loose
 * PNGs and in three container formats. Run decodes the masks from the assets' ui folder, so they
 * must be there before it is called. For each size Compose draws a fresh bitmap, whose PNG bytes
 * Run keeps by size. Bmp works from the raw pixels of one bitmap, while Ico and Icns wrap the kept
 * PNG bytes in their own headers.
 */
using System.Buffers.Binary;
using SkiaSharp;

namespace Emblema.Content;

/// <summary>
/// The game's own icon, a gold star on a navy plate made from the shipped interface masks, in the forms each system
/// takes: PNGs at the usual sizes (Linux desktops), Icon.bmp (MonoGame sets it as the window icon on every system),
/// Icon.ico (the Windows executable) and Icon.icns (the macOS bundle). Written to src/Emblema.Desktop/icons.
/// </summary>
internal static class IconStep
{
    /// <summary>
    /// Run looks up 16, 32, 64, 128, 256 and 512 by key for the ICNS, so removing one of them makes
    /// that lookup throw; 64 also supplies Icon.bmp. An added size joins the ICO only if it is at
    /// most 256.
    /// </summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly SKColor Plate = new(0x1F, 0x2A, 0x5C);
    private static readonly SKColor Star = new(0xF5, 0xC2, 0x42);

    public static void Run(ContentPaths paths)
    {
        string ui = Path.Combine(paths.Assets, "ui");
        using var plate = SKBitmap.Decode(Path.Combine(ui, "rounded.png"));
        using var star = SKBitmap.Decode(Path.Combine(ui, "star.png"));
        string output = Path.Combine(paths.Root, "src", "Emblema.Desktop", "icons");
        Directory.CreateDirectory(output);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in Sizes)
        {
            using var icon = Compose(plate, star, size);
            pngs[size] = icon.Encode(SKEncodedImageFormat.Png, 100).ToArray();
            File.WriteAllBytes(Path.Combine(output, $"emblema-{size}.png"), pngs[size]);
            if (size == 64)
                File.WriteAllBytes(Path.Combine(output, "Icon.bmp"), Bmp(icon));
        }
        // An ICO directory entry can describe at most 256 pixels a side, so 512 is left out and
        // seven images go in.
        File.WriteAllBytes(Path.Combine(output, "Icon.ico"), Ico([.. Sizes.Where(s => s <= 256).Select(s => (s, pngs[s]))]));
        File.WriteAllBytes(Path.Combine(output, "Icon.icns"), Icns([("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512])]));
        Console.WriteLine($"icons: {Sizes.Length} sizes, Icon.bmp, Icon.ico, Icon.icns");
    }

    /// <summary>The plate filling the square, the star over its middle 70 %.</summary>
    private static SKBitmap Compose(SKBitmap plate, SKBitmap star, int size)
    {
        // The caller owns and disposes this bitmap. Drawing is done on a premultiplied surface,
        // and ReadPixels converts the result to this bitmap's straight alpha, the form Bmp copies
        // out.
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        // SrcIn keeps the mask's alpha and replaces its colour, so only the shape in the PNG
        // matters. The plate goes first because the star is drawn over it.
        using (var image = SKImage.FromBitmap(plate))
        using (var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Plate, SKBlendMode.SrcIn) })
            canvas.DrawImage(image, new SKRect(0, 0, size, size), sampling, tint);
        // At size 64 the star runs from 9.6 to 54.4 on both axes.
        using (var image = SKImage.FromBitmap(star))
        using (var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Star, SKBlendMode.SrcIn) })
            canvas.DrawImage(image, new SKRect(size * 0.15f, size * 0.15f, size * 0.85f, size * 0.85f), sampling, tint);
        surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }

    /// <summary>A 32-bit BMP with an alpha mask (BITMAPV4HEADER), bottom row first, as SDL reads it.</summary>
    private static byte[] Bmp(SKBitmap icon)
    {
        // Pixels start at offset 122, after the file header and the info header; a 64 by 64 icon
        // takes 122 + 16384 = 16506 bytes. At four bytes a pixel, rows need no padding.
        int w = icon.Width, h = icon.Height, header = 14 + 108, size = header + w * h * 4;
        var b = new byte[size];
        b[0] = (byte)'B';
        b[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), size);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), header);
        var info = b.AsSpan(14);
        BinaryPrimitives.WriteInt32LittleEndian(info, 108);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], h);
        BinaryPrimitives.WriteInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(info[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(info[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(info[20..], w * h * 4);
        BinaryPrimitives.WriteUInt32LittleEndian(info[40..], 0x00FF0000); // red
        BinaryPrimitives.WriteUInt32LittleEndian(info[44..], 0x0000FF00); // green
        BinaryPrimitives.WriteUInt32LittleEndian(info[48..], 0x000000FF); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(info[52..], 0xFF000000); // alpha
        BinaryPrimitives.WriteUInt32LittleEndian(info[56..], 0x73524742); // LCS_sRGB
        var pixels = icon.GetPixelSpan();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // The positive height in the header declares bottom-up rows, so row 0 of the icon
                // lands last in the file. The masks describe a little-endian 32-bit value, so
                // bytes go out as blue, green, red, alpha, and red and blue change places.
                int from = (y * w + x) * 4, to = header + ((h - 1 - y) * w + x) * 4;
                b[to] = pixels[from + 2];
                b[to + 1] = pixels[from + 1];
                b[to + 2] = pixels[from];
                b[to + 3] = pixels[from + 3];
            }
        }
        return b;
    }

    /// <summary>An ICO file holding PNG images (Windows Vista and later read them).</summary>
    private static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((short)0);
        w.Write((short)1);
        w.Write((short)images.Count);
        // Image data follows the 6-byte header and one 16-byte entry per image: with seven images
        // the first PNG is at 118. Entries record a running offset, so the second loop must write
        // the PNGs in the same order.
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // Width and height have one byte each, and 0 stands for 256.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((short)1);
            w.Write((short)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
            w.Write(png);
        return s.ToArray();
    }

    /// <summary>An ICNS file of PNG entries; sizes and lengths big-endian.</summary>
    private static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        // Each entry's length counts its own 8-byte header as well as the PNG; the total adds the
        // file's 8-byte header.
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        var b = new byte[total];
        "icns"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            // The type must be four ASCII characters, because the length follows at a fixed offset
            // of 4.
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(b, at);
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(b, at + 8);
            at += 8 + png.Length;
        }
        return b;
    }
}
