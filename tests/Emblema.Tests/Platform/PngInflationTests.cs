using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

/// <summary>A picture's pixel data counted against what its header needs before any decoder sees it.</summary>
public sealed class PngInflationTests
{
    // An interlaced 3×3 RGBA picture: its seven passes need 5 + 0 + 0 + 5 + 9 + 10 + 13 = 42 bytes of scanlines.
    private const int Interlaced3x3 = 42;

    /// <summary>What the picture is, the picture (made when the row runs), and the reason it is refused; empty when it passes.</summary>
    public static TheoryData<string, Func<byte[]>, string> Pictures() => new()
    {
        { "interlaced, exactly what its passes need", () => HostileFiles.InflationBomb(3, 3, Interlaced3x3, interlaced: true), "" },
        { "interlaced, up to the margin", () => HostileFiles.InflationBomb(3, 3, Interlaced3x3 + PngInflation.Margin, interlaced: true), "" },
        { "interlaced, a byte past the margin", () => HostileFiles.InflationBomb(3, 3, Interlaced3x3 + PngInflation.Margin + 1, interlaced: true),
            $"inflates to more than the {Interlaced3x3 + PngInflation.Margin} bytes" },
        // Not interlaced the same picture needs 3 rows of 1 + 12 bytes: more than interlaced would allow passes here.
        { "not interlaced, a byte past the margin", () => HostileFiles.InflationBomb(3, 3, 39 + PngInflation.Margin + 1), $"more than the {39 + PngInflation.Margin} bytes" },
        { "32 bytes that are no PNG", () => new byte[32], "not a PNG picture" },
        { "a bit depth of 3", () => WithDepth(HostileFiles.InflationBomb(3, 3, 39), 3), "bit depth 3 is not a PNG bit depth" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pixel_data_is_held_to_what_the_header_needs(string picture, Func<byte[]> png, string reason)
    {
        var bytes = png();
        var e = Record.Exception(() => PngInflation.Check(bytes));
        if (reason == "")
        {
            Assert.True(e is null, $"{picture}: {e?.Message}");
            return;
        }
        Assert.IsType<InvalidDataException>(e);
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{picture}: {e.Message}");
    }

    private static byte[] WithDepth(byte[] png, byte depth)
    {
        png[24] = depth;
        return png;
    }
}
