/*
 * Encodes an RgbaImage as a complete PNG in memory. Encode asks SingleColour whether the visible
 * pixels agree on a colour, and that answer decides both the colour type in the header and the row
 * builder, PaletteRows or FilteredRows. The rows pass through Deflate into a single IDAT chunk.
 * Chunk frames each part with its length and checksum, and the order of the calls matters because
 * a decoder needs the header first and the palette with its alphas before the picture data.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Emblema.Content;

/// <summary>
/// A small deterministic PNG encoder. A picture whose visible pixels share one colour (every logo and UI
/// mask) is written as a 256-entry palette of that colour at every alpha, a quarter of the RGBA size and
/// far better compressed; anything else as 8-bit RGBA with per-row adaptive filtering.
/// </summary>
internal static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbaImage img)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        var single = SingleColour(img);
        // The last three bytes stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, img.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), img.Height);
        header[8] = 8;
        // Type 3 is indexed and 6 is RGBA; it must agree with the row layout written below.
        header[9] = (byte)(single is null ? 6 : 3);
        Chunk(png, "IHDR", header);
        if (single is { } c)
        {
            var palette = new byte[256 * 3];
            var alpha = new byte[256];
            for (int i = 0; i < 256; i++)
            {
                palette[i * 3] = c.R;
                palette[i * 3 + 1] = c.G;
                palette[i * 3 + 2] = c.B;
                // Index and alpha are equal, so a pixel of alpha 128 is stored as the byte 128 and
                // decodes to the shared colour at alpha 128.
                alpha[i] = (byte)i;
            }
            Chunk(png, "PLTE", palette);
            Chunk(png, "tRNS", alpha);
            Chunk(png, "IDAT", Deflate(PaletteRows(img)));
        }
        else
        {
            Chunk(png, "IDAT", Deflate(FilteredRows(img)));
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Returns null as soon as two visible pixels differ; a wholly transparent picture counts as
    /// white, so it takes the palette path too.
    /// </summary>
    private static Rgb? SingleColour(RgbaImage img)
    {
        Rgb? found = null;
        var px = img.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] == 0)
                continue;
            var c = new Rgb(px[i], px[i + 1], px[i + 2]);
            if (found is null)
                found = c;
            else if (found != c)
                return null;
        }
        return found ?? Rgb.White;
    }

    // Palette index = alpha; filter 0 (none) per row, the usual best choice for indexed pictures.
    private static byte[] PaletteRows(RgbaImage img)
    {
        // One extra byte leads each row for its filter type and stays 0; at width 4, row 1 starts
        // at byte 5.
        var raw = new byte[(img.Width + 1) * img.Height];
        for (int y = 0; y < img.Height; y++)
        {
            int o = y * (img.Width + 1);
            for (int x = 0; x < img.Width; x++)
                raw[o + 1 + x] = img.Pixels[(y * img.Width + x) * 4 + 3];
        }
        return raw;
    }

    private static byte[] FilteredRows(RgbaImage img)
    {
        int stride = img.Width * 4;
        var px = img.Pixels;
        // Invisible pixels carry no colour, so zero them for the encoder.
        var clean = (byte[])px.Clone();
        for (int i = 0; i < clean.Length; i += 4)
        {
            if (clean[i + 3] == 0)
                clean[i] = clean[i + 1] = clean[i + 2] = 0;
        }
        var raw = new byte[(stride + 1) * img.Height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < img.Height; y++)
        {
            var row = clean.AsSpan(y * stride, stride);
            // The first row is predicted from a row of zeros, as the PNG format defines.
            var up = y > 0 ? clean.AsSpan((y - 1) * stride, stride) : new byte[stride];
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f < 5; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours lie 4 bytes back so that like channels are compared, and are read
                    // unfiltered, as a decoder will have rebuilt them.
                    int a = i >= 4 ? row[i - 4] : 0, b = up[i], c = i >= 4 ? up[i - 4] : 0;
                    int predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    // The difference wraps modulo 256 and the decoder's addition wraps it back: 5
                    // - 10 is stored as 251, which the score counts as 5.
                    byte v = (byte)(row[i] - predicted);
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    // Copied because the next filter overwrites candidate; on a tie the lower
                    // filter number is kept.
                    candidate.CopyTo(best, 0);
                }
            }
            int o = y * (stride + 1);
            raw[o] = bestFilter;
            best.CopyTo(raw, o + 1);
        }
        return raw;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c: for 10, 20, 10 the estimate is 20, so b wins. Ties
    /// must fall in the order a, b, c, or decoders would rebuild other bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        // The stream must be closed before output is read, since closing writes the last block and
        // the zlib checksum.
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data; type must
    /// have at least four characters, of which four are written.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
            typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Holds the CRC-32 remainder of each byte value, so Crc can advance a whole byte per lookup
    /// instead of bit by bit.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
