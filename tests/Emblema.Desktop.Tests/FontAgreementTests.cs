using Emblema.Desktop;
using FontStashSharp;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The layout measures text with <see cref="TrueTypeMetrics"/>; the window draws it with FontStashSharp. Both must
/// agree on what a size means and how wide a line is, or wrapped and best-fitted text would overflow its box.
/// </summary>
public sealed class FontAgreementTests
{
    private static readonly FontFiles Files = FontFiles.Find(Path.Combine(AppContext.BaseDirectory, "assets"));

    [Theory]
    [InlineData("Hello World", false, 40)]
    [InlineData("WAVE AVATAR", true, 40)]
    [InlineData("Українська мова", false, 24)]
    [InlineData("Укра\u0457\u0301нська", true, 32)]
    [InlineData("McDonald's & Co - 2024", false, 17)]
    [InlineData("Español Italiano Deutsch", true, 13)]
    public void A_line_is_as_wide_and_as_tall_drawn_as_measured(string text, bool bold, int size)
    {
        var metrics = Metrics();
        var system = new FontSystem { UseKernings = false };
        system.AddFont(File.ReadAllBytes(bold ? Files.Bold : Files.Regular));
        var font = system.GetFont(size);

        float measured = 0;
        foreach (var c in text)
            measured += metrics.Advance(c, bold, size);
        Assert.Equal(measured, font.MeasureString(text).X, 0.5f);
        Assert.Equal(metrics.LineHeight(size), font.LineHeight, 1f);
    }

    [Fact]
    public void Combining_accents_take_no_room_of_their_own()
    {
        var metrics = Metrics();
        Assert.Equal(0, metrics.Advance(0x0301, false, 32));
        Assert.Equal(metrics.Advance('ї', false, 32), metrics.Advance('ї', false, 32) + metrics.Advance(0x0301, false, 32));
    }

    /// <summary>The layout's metrics as the game makes them, from the files' bytes.</summary>
    private static TrueTypeMetrics Metrics()
    {
        var read = Files.Read();
        return new TrueTypeMetrics(read.Regular, read.Bold);
    }
}
