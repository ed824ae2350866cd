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

    public static TheoryData<int, float, float, int, int> LevelCases => new()
    {
        // picture side, drawn side (pixels), drawn corner of a nine-slice (0: a plain picture), quality limit, level
        // The smallest copy at least as large as drawn: a grid icon of 115 px from 128, a large logo from 512.
        { 512, 115, 0, 0, 2 },
        { 512, 256, 0, 0, 1 },
        { 512, 440, 0, 0, 0 },
        { 512, 20, 0, 0, PictureTextures.MaxLevel },
        // The limit caps the resolution: drawn large, still the reduced copy.
        { 512, 440, 0, 1, 1 },
        { 512, 115, 0, 3, 3 },
        // Drawn larger than the picture: the full picture.
        { 64, 200, 0, 0, 0 },
        // Nine-sliced masks: the corner (a quarter of the copy) must cover the drawn corner; the limit does not apply.
        { 64, 300, 10, 3, 0 },
        { 64, 300, 6, 3, 1 },
        { 64, 300, 48, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Pictures_are_drawn_from_the_smallest_copy_that_fits_their_drawn_size_within_the_limit(int side, float drawn, float corner, int limit, int level)
    {
        var image = new SceneObject("I").AddComponent<Image>();
        image.Picture = Picture.FromPixels("p", side, side, new byte[side * side * 4]);
        image.SliceBorder = corner;
        Assert.Equal(level, PictureTextures.LevelFor(image, limit, drawn, drawn, corner));
    }
}
