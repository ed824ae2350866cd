using StbImageSharp;

namespace Emblema.Platform;

/// <summary>
/// A picture: a name, a size and pixels that are decoded on first use (straight-alpha RGBA, 8 bits a channel).
/// The size is known without decoding, so layout and headless tests never pay for pixels.
/// </summary>
public sealed class Picture
{
    private readonly Func<byte[]>? encoded;
    private readonly object gate = new();
    private byte[]? rgba;

    private Picture(string name, int width, int height, Func<byte[]>? encoded, byte[]? rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        this.encoded = encoded;
        this.rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Whatever the drawing host keeps for this picture (its texture); the game never reads it.</summary>
    public object? HostData { get; set; }

    public bool IsDecoded => Volatile.Read(ref rgba) is not null;

    /// <summary>A PNG file on disk; only its header is read now.</summary>
    public static Picture FromFile(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(path))
            f.ReadExactly(header);
        var (w, h) = ReadPngSize(header);
        return new Picture(Path.GetFileNameWithoutExtension(path), w, h, () => File.ReadAllBytes(path), null);
    }

    /// <summary>A PNG held in memory (for example read from an asset package).</summary>
    public static Picture FromPng(string name, byte[] png)
    {
        var (w, h) = ReadPngSize(png);
        return new Picture(name, w, h, () => png, null);
    }

    /// <summary>Pixels already decoded, straight-alpha RGBA.</summary>
    public static Picture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        return new Picture(name, width, height, null, rgba);
    }

    /// <summary>The decoded pixels; decodes once, safe to call from a background thread.</summary>
    public byte[] Decode()
    {
        var done = Volatile.Read(ref rgba);
        if (done is not null)
            return done;
        lock (gate)
        {
            if (rgba is not null)
                return rgba;
            var bytes = encoded!();
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img.Width != Width || img.Height != Height)
                throw new InvalidDataException($"picture {Name}: decoded size {img.Width}x{img.Height} differs from its header");
            Volatile.Write(ref rgba, img.Data);
            return img.Data;
        }
    }

    /// <summary>
    /// Drops the decoded pixels of a picture that can decode them again (a file or PNG bytes), once the host has made
    /// its texture: a few hundred logos would otherwise keep a megabyte each for the rest of the run.
    /// </summary>
    public void ReleasePixels()
    {
        if (encoded is null)
            return;
        lock (gate)
            Volatile.Write(ref rgba, null);
    }

    private static (int, int) ReadPngSize(ReadOnlySpan<byte> header)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < 24 || !header[..8].SequenceEqual(signature))
            throw new InvalidDataException("not a PNG picture");
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192)
            throw new InvalidDataException($"picture size {w}x{h} is out of range");
        return (w, h);
    }
}
