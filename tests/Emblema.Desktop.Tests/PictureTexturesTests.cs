using Emblema.Desktop;

namespace Emblema.Tests.Desktop;

/// <summary>Pictures become premultiplied texture pixels, and the reduced-quality copies average whole blocks.</summary>
public sealed class PictureTexturesTests
{
    [Fact]
    public void Full_resolution_pixels_are_premultiplied()
    {
        var picture = Picture.FromPixels("p", 2, 1, [255, 128, 0, 255, 200, 100, 50, 51]);
        Assert.Equal(new byte[] { 255, 128, 0, 255, 40, 20, 10, 51 }, PictureTextures.Prepare(picture, 0));
    }

    [Fact]
    public void A_half_resolution_copy_averages_each_two_by_two_block_weighted_by_alpha()
    {
        // One opaque red pixel and three transparent ones (whose colour must not leak in) make a quarter-opaque red.
        var rgba = new byte[4 * 4 * 4];
        rgba[0] = 255;
        rgba[3] = 255;
        for (int i = 1; i < 16; i++)
        {
            if (i is 1 or 4 or 5)
            {
                rgba[i * 4 + 1] = 255;
                rgba[i * 4 + 2] = 255;
            }
            else
            {
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = rgba[i * 4 + 3] = 255;
            }
        }
        var half = PictureTextures.Prepare(Picture.FromPixels("p", 4, 4, rgba), 1);
        Assert.Equal(2 * 2 * 4, half.Length);
        Assert.Equal(new byte[] { 64, 0, 0, 64 }, half[..4]);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, half[4..8]);
    }

    [Theory]
    [InlineData(64, 64, 3, 3)]
    [InlineData(64, 64, 9, PictureTextures.MaxLevel)]
    [InlineData(8, 2, 3, 1)]
    [InlineData(1, 1, 2, 0)]
    [InlineData(64, 64, -1, 0)]
    public void The_quality_level_is_limited_to_copies_of_at_least_one_pixel(int width, int height, int asked, int used)
    {
        var picture = Picture.FromPixels("p", width, height, new byte[width * height * 4]);
        Assert.Equal(used, PictureTextures.ClampLevel(picture, asked));
    }

    [Theory]
    [InlineData(0f, 3, 3)]
    [InlineData(16f, 3, 0)]
    [InlineData(0.5f, 2, 0)]
    [InlineData(16f, 0, 0)]
    public void Nine_sliced_shapes_are_drawn_at_full_resolution_whatever_the_limit(float sliceBorder, int limit, int used)
    {
        var image = new SceneObject("I").AddComponent<Image>();
        image.Picture = Picture.FromPixels("p", 64, 64, new byte[64 * 64 * 4]);
        image.SliceBorder = sliceBorder;
        Assert.Equal(used, PictureTextures.LevelFor(image, limit));
    }
}
