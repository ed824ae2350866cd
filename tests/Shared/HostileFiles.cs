using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Emblema.Tests.Support;

/// <summary>Hostile files built byte by byte, for the package tests and the window tests alike.</summary>
internal static class HostileFiles
{
    /// <summary>
    /// A PNG whose header says width × height (8-bit RGBA, Adam7-interlaced when asked) but whose pixel data inflates to
    /// <paramref name="inflated"/> zero bytes: a few kilobytes per hundred megabytes.
    /// </summary>
    public static byte[] InflationBomb(int width, int height, long inflated, bool interlaced = false)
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
        header[12] = (byte)(interlaced ? 1 : 0);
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

    /// <summary>
    /// A small zip whose end record says 0xFFFF entries, so its counts are to be read from a zip64 end record: with
    /// <paramref name="record"/> false there is none, otherwise one with this signature and entry count is put in before
    /// the end record, found through a locator that points at it, or <paramref name="locatorShift"/> bytes past it
    /// (56 is the locator itself, too close to the end record for a zip64 record to fit).
    /// </summary>
    public static byte[] Zip64(bool record = true, uint signature = 0x06064b50, ulong entries = 1, long locatorShift = 0)
    {
        var zip = ManyEntries(1, claimedEntries: 0xFFFF);
        var head = zip.AsSpan(0, zip.Length - 22).ToArray();
        var end = zip.AsSpan(zip.Length - 22).ToArray();
        if (!record)
            return [.. head, .. end];
        var zip64 = new byte[56];
        BinaryPrimitives.WriteUInt32LittleEndian(zip64, signature);
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(4), 44);
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(24), entries);
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(32), entries);
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(40), BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(12)));
        BinaryPrimitives.WriteUInt64LittleEndian(zip64.AsSpan(48), BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(16)));
        var locator = new byte[20];
        BinaryPrimitives.WriteUInt32LittleEndian(locator, 0x07064b50);
        BinaryPrimitives.WriteUInt64LittleEndian(locator.AsSpan(8), unchecked((ulong)(head.Length + locatorShift)));
        BinaryPrimitives.WriteUInt32LittleEndian(locator.AsSpan(16), 1);
        return [.. head, .. zip64, .. locator, .. end];
    }
}
