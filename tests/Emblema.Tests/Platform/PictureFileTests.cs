using System.Buffers.Binary;
using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

/// <summary>
/// A picture file is opened when its size is first asked for, from whichever thread asks, once; a file that cannot
/// be read is logged once with its path and has no size, and decoding it says why.
/// </summary>
public sealed class PictureFileTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("emblema-picture-");

    public void Dispose() => folder.Delete(recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A PNG whose header claims another size than its pixels have.</summary>
    private static byte[] Claiming(byte[] png, int width, int height)
    {
        var bytes = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16, 4), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20, 4), height);
        return bytes;
    }

    [Fact]
    public void The_file_is_read_when_its_size_is_first_asked_for_and_never_again_for_it()
    {
        var path = Write("a.png", TestPackages.Png(6, 4));
        var log = new RecordingLog();
        var picture = Picture.FromFile(path, log);
        // Replaced before anything asked: the size is the one on disk when it is first needed.
        File.WriteAllBytes(path, TestPackages.Png(10, 3));
        Assert.False(picture.IsUnreadable);

        var sizes = new (int, int)[8];
        Parallel.For(0, sizes.Length, i => sizes[i] = (picture.Width, picture.Height));
        Assert.All(sizes, s => Assert.Equal((10, 3), s));

        // Gone once read: the size stays, only the pixels need the file again.
        File.Delete(path);
        Assert.True(picture.ReadSize());
        Assert.Equal((10, 3), (picture.Width, picture.Height));
        Assert.Throws<FileNotFoundException>(() => picture.Decode());
        Assert.Empty(log.Errors);
    }

    public static TheoryData<string, byte[]?, string> Unreadable => new()
    {
        { "missing", null, "gone.png" },
        { "not a PNG", TestPackages.Utf8("GIF89a with more bytes than a header has"), "not a PNG picture" },
        { "shorter than a header", TestPackages.Png(2, 2)[..20], "the file ends before its header" },
        { "a side past 8192 pixels", Claiming(TestPackages.Png(2, 2), 8193, 2), "picture size 8193x2 is out of range" },
        { "a width of zero", Claiming(TestPackages.Png(2, 2), 0, 2), "picture size 0x2 is out of range" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_logged_once_with_its_path_and_has_no_size(string damage, byte[]? bytes, string reason)
    {
        var path = bytes is null ? Path.Combine(folder.FullName, "gone.png") : Write("p.png", bytes);
        var log = new RecordingLog();
        var picture = Picture.FromFile(path, log);

        Parallel.For(0, 8, _ => Assert.False(picture.ReadSize()));
        Assert.True(picture.IsUnreadable, damage);
        Assert.Equal((0, 0), (picture.Width, picture.Height));
        var line = Assert.Single(log.Errors);
        Assert.StartsWith($"picture {path} could not be read: ", line);
        Assert.Contains(reason, line);
        var error = Assert.Throws<InvalidDataException>(() => picture.Decode());
        Assert.Contains(reason, error.Message);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_largest_side_allowed_is_8192_pixels()
    {
        var picture = Picture.FromFile(Write("wide.png", Claiming(TestPackages.Png(2, 2), 8192, 1)));
        Assert.Equal((8192, 1), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_file_replaced_by_another_size_after_its_header_was_read_is_refused()
    {
        var path = Write("swapped.png", TestPackages.Png(6, 4));
        var picture = Picture.FromFile(path);
        Assert.Equal(6, picture.Width);
        File.WriteAllBytes(path, TestPackages.Png(10, 3));
        var error = Assert.Throws<InvalidDataException>(() => picture.Decode());
        Assert.Contains("decoded size 10x3 differs from its header", error.Message);
        Assert.False(picture.IsDecoded);
        Assert.Equal((6, 4), (picture.Width, picture.Height));
    }
}
