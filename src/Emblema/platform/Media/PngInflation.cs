using System.Buffers.Binary;
using System.IO.Compression;

namespace Emblema.Platform.Media;

/// <summary>
/// How many bytes a PNG's compressed pixel data really inflates to, checked before a decoder sees it. The header's
/// size alone bounds nothing: a 1×1 picture can carry data that inflates to a gigabyte, and a decoder grows its
/// buffer to whatever comes out. The data is inflated here in small pieces and counted against exactly what the
/// header's size, depth, colour type and interlacing need, plus a small margin; beyond that it is refused.
/// </summary>
public static class PngInflation
{
    /// <summary>What a picture may inflate to beyond its header's need.</summary>
    public const int Margin = 1024;

    private static readonly (int X, int Y, int StepX, int StepY)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>Throws <see cref="InvalidDataException"/> when the pixel data inflates to more than the header allows.</summary>
    public static void Check(byte[] png)
    {
        long allowed = NeededBytes(png) + Margin;
        using var data = new ZLibStream(new MemoryStream(PixelData(png), writable: false), CompressionMode.Decompress);
        var piece = new byte[16384];
        long inflated = 0;
        while (true)
        {
            int n;
            try
            {
                n = data.Read(piece);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"its pixel data does not inflate ({e.Message})", e);
            }
            if (n == 0)
                return;
            inflated += n;
            if (inflated > allowed)
                throw new InvalidDataException($"its pixel data inflates to more than the {allowed} bytes its size needs");
        }
    }

    /// <summary>The filtered scanlines the header describes: one filter byte per row of every pass.</summary>
    private static long NeededBytes(ReadOnlySpan<byte> png)
    {
        if (png.Length < 33)
            throw new InvalidDataException("not a PNG picture");
        long width = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        long height = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        int depth = png[24];
        int channels = png[25] switch
        {
            0 or 3 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"colour type {png[25]} is not a PNG colour type"),
        };
        if (depth is not (1 or 2 or 4 or 8 or 16))
            throw new InvalidDataException($"bit depth {depth} is not a PNG bit depth");
        long bits = (long)channels * depth;
        long Rows(long w, long h) => w > 0 && h > 0 ? h * (1 + (w * bits + 7) / 8) : 0;
        if (png[28] == 0)
            return Rows(width, height);
        long total = 0;
        foreach (var (x, y, stepX, stepY) in Adam7)
            total += Rows((width - x + stepX - 1) / stepX, (height - y + stepY - 1) / stepY);
        return total;
    }

    /// <summary>The IDAT chunks' contents, joined: the one zlib stream of the picture.</summary>
    private static byte[] PixelData(byte[] png)
    {
        var data = new MemoryStream();
        int at = 8;
        while (at + 8 <= png.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at, 4));
            var type = png.AsSpan(at + 4, 4);
            if (at + 12 + length > png.Length)
                throw new InvalidDataException("a chunk runs past the end of the picture");
            if (type.SequenceEqual("IDAT"u8))
                data.Write(png, at + 8, (int)length);
            else if (type.SequenceEqual("IEND"u8))
                break;
            at += 12 + (int)length;
        }
        if (data.Length == 0)
            throw new InvalidDataException("it has no pixel data");
        return data.ToArray();
    }
}
