/*
 * Checks that releasing a picture's pixels frees them only when they can be decoded again from PNG
 * bytes; raw pixels stay.
 */
using StbImageWriteSharp;

namespace Emblema.Tests.Platform;

public sealed class PicturePixelsTests
{
    /// <summary>
    /// Four RGBA pixels, two by two, with differing alpha. The third is fully transparent yet blue,
    /// so losing hidden colour would show.
    /// </summary>
    private static readonly byte[] Rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40];

    [Fact]
    public void Released_pixels_of_a_png_are_decoded_again_the_same()
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(Rgba, 2, 2, ColorComponents.RedGreenBlueAlpha, png);
        var picture = Picture.FromPng("p", png.ToArray());
        // Copied, so the comparison does not rest on the picture's own buffer.
        var first = picture.Decode().ToArray();
        picture.ReleasePixels();
        Assert.False(picture.IsDecoded);
        Assert.Equal(first, picture.Decode());
        Assert.Equal(Rgba, first);
    }

    [Fact]
    public void Pixels_with_no_source_to_decode_from_are_kept()
    {
        var picture = Picture.FromPixels("p", 2, 2, (byte[])Rgba.Clone());
        picture.ReleasePixels();
        Assert.True(picture.IsDecoded);
        Assert.Equal(Rgba, picture.Decode());
    }
}
