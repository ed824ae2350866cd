using System.Buffers.Binary;

namespace Emblema.Platform.Packages;

/// <summary>
/// A zip's end record, read before the zip library reads the central directory: the library reads every entry of
/// the directory before anyone can count them (720,000 entries cost over a second and hundreds of megabytes), so the
/// count and the directory's size are checked here first, and the directory must end where the end record begins,
/// so its stated size is the most the library will read.
/// </summary>
internal static class ZipDirectory
{
    private const int EndRecordSize = 22;
    private const int MaxCommentSize = 65535;
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;

    /// <summary>Throws <see cref="InvalidDataException"/> for a zip beyond the limits; leaves the stream at its start.</summary>
    public static void Check(FileStream file, PackageLimits limits)
    {
        long length = file.Length;
        int tail = (int)Math.Min(length, EndRecordSize + MaxCommentSize);
        var bytes = new byte[tail];
        file.Position = length - tail;
        file.ReadExactly(bytes);
        file.Position = 0;

        int end = FindEndRecord(bytes);
        if (end < 0)
            throw new InvalidDataException("not a zip file (no end of central directory record)");
        var record = bytes.AsSpan(end);
        long entries = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        long size = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        long directoryEnd = length - tail + end;
        if (entries == 0xFFFF || size == 0xFFFFFFFF || offset == 0xFFFFFFFF)
            (entries, size, offset, directoryEnd) = ReadZip64(file, directoryEnd);

        if (entries > limits.MaxEntries)
            throw new InvalidDataException($"the package has {entries} entries, more than {limits.MaxEntries}");
        if (size > limits.MaxDirectoryBytes)
            throw new InvalidDataException($"the package's directory is {size} bytes, more than {limits.MaxDirectoryBytes}");
        if (offset + size != directoryEnd)
            throw new InvalidDataException("the package's directory does not end where its end record begins");
    }

    /// <summary>The last end record whose comment reaches exactly to the end of the file.</summary>
    private static int FindEndRecord(byte[] bytes)
    {
        for (int at = bytes.Length - EndRecordSize; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) == EndSignature &&
                at + EndRecordSize + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 20)) == bytes.Length)
                return at;
        }
        return -1;
    }

    private static (long Entries, long Size, long Offset, long DirectoryEnd) ReadZip64(FileStream file, long endRecord)
    {
        var locator = new byte[20];
        if (endRecord < locator.Length)
            throw new InvalidDataException("the package's zip64 end record is missing");
        file.Position = endRecord - locator.Length;
        file.ReadExactly(locator);
        if (BinaryPrimitives.ReadUInt32LittleEndian(locator) != Zip64LocatorSignature)
            throw new InvalidDataException("the package's zip64 end record is missing");
        long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(locator.AsSpan(8));
        var record = new byte[56];
        if (at < 0 || at + record.Length > endRecord)
            throw new InvalidDataException("the package's zip64 end record is out of place");
        file.Position = at;
        file.ReadExactly(record);
        file.Position = 0;
        if (BinaryPrimitives.ReadUInt32LittleEndian(record) != Zip64EndSignature)
            throw new InvalidDataException("the package's zip64 end record is damaged");
        ulong entries = BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(32));
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(40));
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(48));
        if (entries > int.MaxValue || size > int.MaxValue || offset > (ulong)long.MaxValue)
            throw new InvalidDataException("the package's zip64 end record is out of range");
        return ((long)entries, (long)size, (long)offset, at);
    }
}
