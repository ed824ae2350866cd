/*
 * Decodes the shipped interface PNGs and checks their pixels, so a missing, resized or wrongly
 * coloured picture fails under its own name. Decode gives four bytes a pixel in the order red,
 * green, blue, alpha, row by row from the top, and the index arithmetic in the tests rests on that
 * layout. Icons and shapes go through AssertWhiteMask and may vary only in alpha, while the
 * language flags must show more than one opaque colour.
 */
using Emblema.Core;
using Emblema.Settings;
using StbImageSharp;

namespace Emblema.Tests.Content;

/// <summary>The interface pictures: white masks the themes tint, the drawing shapes and the language flags.</summary>
public sealed class UiPictureTests
{
    public static TheoryData<string> Icons => new()
    {
        "settings", "help", "back", "quit", "tool_firstlast", "tool_answer", "tool_errorhunter", "tool_keyboard", "lock", "coin",
        "download", "error", "extracting", "backspace", "accept", "clear", "close", "arrow", "check", "star", "car", "flag",
        "volume", "graphics", "keyboard", "palette", "language", "reset",
    };

    /// <summary>
    /// Asking for four channels makes the decoder expand whatever the file stores, so the loops can
    /// step by 4 and read alpha at offset 3.
    /// </summary>
    private static ImageResult Decode(string name) =>
        ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(ShippedContent.Assets, "ui", name + ".png")), ColorComponents.RedGreenBlueAlpha);

    /// <summary>
    /// Clear pixels are skipped, as their colour is not seen. The count keeps a fully clear picture
    /// from passing without one colour having been checked.
    /// </summary>
    private static void AssertWhiteMask(ImageResult img, string name)
    {
        int visible = 0;
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            if (img.Data[i + 3] == 0)
                continue;
            visible++;
            Assert.True(img.Data[i] == 255 && img.Data[i + 1] == 255 && img.Data[i + 2] == 255, $"{name} is not a white mask");
        }
        Assert.True(visible > 0, $"{name} is empty");
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void The_icon_is_a_128_px_white_mask_with_a_clear_border(string name)
    {
        var img = Decode(name);
        Assert.Equal((128, 128), (img.Width, img.Height));
        AssertWhiteMask(img, name);
        // In row 0 the alpha of pixel x lies at x * 4 + 3, so this reads offsets 3 to 511.
        for (int x = 0; x < 128; x++)
            Assert.Equal(0, img.Data[x * 4 + 3]);
    }

    [Theory]
    [InlineData("rounded", 256, 256)]
    [InlineData("circle", 256, 256)]
    [InlineData("frame", 256, 256)]
    [InlineData("glow", 128, 128)]
    [InlineData("gradient", 8, 128)]
    public void The_shape_is_a_white_mask_of_its_size(string name, int width, int height)
    {
        var img = Decode(name);
        Assert.Equal((width, height), (img.Width, img.Height));
        AssertWhiteMask(img, name);
    }

    [Fact]
    public void Shapes_have_the_geometry_nine_slicing_relies_on()
    {
        static byte A(ImageResult img, int x, int y) => img.Data[(y * img.Width + x) * 4 + 3];
        var rounded = Decode("rounded");
        // The corner is a quarter of the mask: round inside it, full beyond it.
        Assert.Equal(0, A(rounded, 0, 0));
        // The corner is 256 / 4 = 64 px wide, so column 64 is the first of the straight top edge.
        Assert.Equal(255, A(rounded, 64, 0));
        Assert.Equal(255, A(rounded, 128, 128));
        // Inside the corner square but outside its arc: from the centre (64, 64) the distance is
        // about 76, more than the radius of 64.
        Assert.True(A(rounded, 10, 10) < 128);
        var frame = Decode("frame");
        // The frame is hollow in the middle and nearly opaque 8 px below its top edge.
        Assert.Equal(0, A(frame, 128, 128));
        Assert.True(A(frame, 128, 8) > 200);
        var gradient = Decode("gradient");
        Assert.Equal(255, A(gradient, 4, 0));
        Assert.Equal(0, A(gradient, 4, 127));
        // The disc stops short of its picture's edge, so its rim is antialiased all round and not cut flat.
        var circle = Decode("circle");
        foreach (var (x, y) in new[] { (0, 128), (255, 128), (128, 0), (128, 255) })
            Assert.Equal(0, A(circle, x, y));
        Assert.True(A(circle, 3, 128) > 200 && A(circle, 128, 252) > 200);
        Assert.Equal(255, A(circle, 128, 128));
        var glow = Decode("glow");
        Assert.True(A(glow, 64, 64) > 250);
        Assert.Equal(0, A(glow, 0, 64));
    }

    /// <summary>
    /// The rows come from the game's own language codes, so a code added there needs a picture in
    /// ui/flags.
    /// </summary>
    public static TheoryData<string> Languages => new(LanguageNames.Codes);

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_flag_is_a_coloured_128_px_picture(string language)
    {
        var img = Decode("flags/" + language);
        Assert.Equal(128, img.Width);
        Assert.Equal(96, img.Height);
        // Each colour is packed into one integer, so pure red is 255 << 16 = 16711680. Only opaque
        // pixels count, which keeps blended edges from passing as a second colour.
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            if (img.Data[i + 3] == 255)
                colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        }
        Assert.True(colours.Count >= 2, $"{language} is not a flag");
    }
}
