using StbImageSharp;

namespace Emblema.Platform.Media;

/// <summary>
/// A picture: a name, a size and pixels that are decoded on first use (straight-alpha RGBA, 8 bits a channel).
/// A file's size is read from its header the first time something asks for it, so building the scene opens no
/// picture, and layout and headless tests never pay for pixels.
/// </summary>
public sealed class Picture
{
    private const int SizeUnknown = 0, SizeKnown = 1, SizeUnreadable = 2;

    // The signature and the first chunk, which holds the size.
    private const int HeaderBytes = 24;

    private readonly string? path;
    private readonly ILog? log;
    private readonly Func<byte[]>? encoded;
    private readonly object gate = new();
    private byte[]? rgba;
    private int width, height;
    private int sizeState;
    private string? unreadable;

    private Picture(string name, string? path, ILog? log, Func<byte[]>? encoded, byte[]? rgba)
    {
        Name = name;
        this.path = path;
        this.log = log;
        this.encoded = encoded;
        this.rgba = rgba;
    }

    public string Name { get; }

    /// <summary>Pixels across; read on first use (any thread), 0 for a picture that cannot be read.</summary>
    public int Width => ReadSize() ? width : 0;

    /// <summary>Pixels down; read on first use (any thread), 0 for a picture that cannot be read.</summary>
    public int Height => ReadSize() ? height : 0;

    /// <summary>
    /// True once reading the size failed (a missing or unreadable file, not a PNG, a side over 8192 pixels); reads
    /// nothing itself, so a picture whose size nobody asked for yet counts as readable.
    /// </summary>
    public bool IsUnreadable => Volatile.Read(ref sizeState) == SizeUnreadable;

    /// <summary>Whatever the drawing host keeps for this picture (its texture); the game never reads it.</summary>
    public object? HostData { get; set; }

    public bool IsDecoded => Volatile.Read(ref rgba) is not null;

    /// <summary>A PNG file on disk; nothing is read now. A file that turns out unreadable is logged once, with its path.</summary>
    public static Picture FromFile(string path, ILog? log = null) =>
        new(Path.GetFileNameWithoutExtension(path), path, log, () => RegularFile.ReadAllBytes(path), null);

    /// <summary>A PNG held in memory (for example read from an asset package); its header is checked now.</summary>
    public static Picture FromPng(string name, byte[] png)
    {
        var picture = new Picture(name, null, null, () => png, null);
        picture.SetSize(ReadPngSize(png));
        return picture;
    }

    /// <summary>Pixels already decoded, straight-alpha RGBA.</summary>
    public static Picture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        var picture = new Picture(name, null, null, null, rgba);
        picture.SetSize((width, height));
        return picture;
    }

    /// <summary>
    /// Reads the size now if nobody has yet (a file's header, once); false when the picture cannot be read. Safe on
    /// any thread; once known it costs a field read.
    /// </summary>
    public bool ReadSize()
    {
        int state = Volatile.Read(ref sizeState);
        if (state == SizeUnknown)
            state = ReadHeader();
        return state == SizeKnown;
    }

    /// <summary>The decoded pixels; decodes once, safe to call from a background thread.</summary>
    /// <exception cref="InvalidDataException">The picture cannot be read, or decodes to another size than its header's.</exception>
    public byte[] Decode()
    {
        var done = Volatile.Read(ref rgba);
        if (done is not null)
            return done;
        if (!ReadSize())
            throw new InvalidDataException($"picture {Name} cannot be read: {unreadable}");
        lock (gate)
        {
            if (rgba is not null)
                return rgba;
            var bytes = encoded!();
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img.Width != width || img.Height != height)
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

    // The size is only unknown before anything decodes, so waiting on the decoding lock here never waits for a decode.
    private int ReadHeader()
    {
        lock (gate)
        {
            if (sizeState != SizeUnknown)
                return sizeState;
            try
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                ReadStart(path!, header);
                SetSize(ReadPngSize(header));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                unreadable = e.Message;
                Volatile.Write(ref sizeState, SizeUnreadable);
                log?.Error($"picture {path} could not be read: {unreadable}");
            }
            return sizeState;
        }
    }

    /// <summary>Fills the buffer from the start of a file: an open and one read, no stream (a level opening reads a hundred).</summary>
    private static void ReadStart(string file, Span<byte> buffer)
    {
        using var stream = RegularFile.OpenRead(file);
        var handle = stream.SafeFileHandle;
        int read = 0, n;
        while (read < buffer.Length && (n = RandomAccess.Read(handle, buffer[read..], read)) > 0)
            read += n;
        if (read < buffer.Length)
            throw new InvalidDataException("the file ends before its header");
    }

    private void SetSize((int Width, int Height) size)
    {
        (width, height) = size;
        Volatile.Write(ref sizeState, SizeKnown);
    }

    private static (int, int) ReadPngSize(ReadOnlySpan<byte> header)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < HeaderBytes || !header[..8].SequenceEqual(signature))
            throw new InvalidDataException("not a PNG picture");
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192)
            throw new InvalidDataException($"picture size {w}x{h} is out of range");
        return (w, h);
    }
}
