namespace Emblema.Platform.Packages;

/// <summary>
/// How much of a package is read into memory at most. A package is outside input: these bound what a
/// hostile or broken zip can cost, whatever its headers claim.
/// </summary>
public sealed record PackageLimits
{
    private const long MB = 1024 * 1024;

    public static PackageLimits Default { get; } = new();

    /// <summary>Uncompressed bytes of one entry.</summary>
    public long MaxEntryBytes { get; init; } = 8 * MB;

    /// <summary>Uncompressed bytes of all entries, declared in the zip and read in one load.</summary>
    public long MaxTotalBytes { get; init; } = 64 * MB;

    public int MaxEntries { get; init; } = 2000;

    /// <summary>Pixel bytes (width × height × 4) of all pictures decoded in one load.</summary>
    public long MaxDecodedBytes { get; init; } = 256 * MB;

    /// <summary>The widest or tallest picture, in pixels.</summary>
    public int MaxPictureSide { get; init; } = 4096;

    /// <summary>
    /// Memory that pictures being decoded at the same moment may take (a decoder holds about three times a picture's
    /// pixel bytes); fewer decode side by side when they are large, and never more than <see cref="MaxDecoders"/>.
    /// </summary>
    public long MaxDecodingBytes { get; init; } = 192 * MB;

    public int MaxDecoders { get; init; } = 4;

    /// <summary>The central directory's size as its end record gives it, read before any entry of it is.</summary>
    public long MaxDirectoryBytes { get; init; } = 2 * MB;
}
