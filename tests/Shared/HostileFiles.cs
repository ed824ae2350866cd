using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Emblema.Tests.Support;

/// <summary>Hostile files built byte by byte, for the package tests and the window tests alike.</summary>
internal static class HostileFiles
{
    /// <summary>
    /// A PNG whose header says width × height (8-bit RGBA) but whose pixel data inflates to <paramref name="inflated"/>
    /// zero bytes: a few kilobytes per hundred megabytes.
    /// </summary>
    public static byte[] InflationBomb(int width, int height, long inflated)
    {
        var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (long left = inflated; left > 0; left -= zeros.Length)
                z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head.AsSpan(4).ToArray(), .. data]));
        png.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// A zip of this many tiny entries, its end record then rewritten to claim only <paramref name="claimedEntries"/>
    /// (and, when given, a directory of <paramref name="claimedDirectoryBytes"/>); as it is when both are null.
    /// </summary>
    public static byte[] ManyEntries(int entries, ushort? claimedEntries = null, uint? claimedDirectoryBytes = null)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            zip.CreateEntry("manifest.json", CompressionLevel.NoCompression);
            for (int i = 1; i < entries; i++)
                zip.CreateEntry("e" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), CompressionLevel.NoCompression);
        }
        var zipBytes = bytes.ToArray();
        // No comment, so the end record is the last 22 bytes.
        var end = zipBytes.AsSpan(zipBytes.Length - 22);
        if (claimedEntries is ushort n)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(end[8..], n);
            BinaryPrimitives.WriteUInt16LittleEndian(end[10..], n);
        }
        if (claimedDirectoryBytes is uint size)
            BinaryPrimitives.WriteUInt32LittleEndian(end[12..], size);
        return zipBytes;
    }

}
