/*
 * Checks which of a logo's four pictures GetSprite returns for a theme and a solved state. It
 * walks an order of preference and passes over pictures that are missing or already known to be
 * unreadable. The last test takes the darkness flag from the themes of a running game instead of a
 * literal.
 */
using Emblema.Core;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

public class LogoTests
{
    /// <summary>
    /// Each picture has its own name, so a test can tell by name which one was chosen. One pixel
    /// takes four bytes.
    /// </summary>
    private static readonly Picture White = Pic("white"), WhiteHidden = Pic("whiteHidden"), Dark = Pic("dark"), DarkHidden = Pic("darkHidden");

    private static Picture Pic(string name) => Picture.FromPixels(name, 1, 1, new byte[4]);

    // Which pictures the logo has, as letters: W white, w whiteHidden, D dark, d darkHidden.
    private static Logo With(string pictures) => new("Brand")
    {
        White = pictures.Contains('W') ? White : null,
        WhiteHidden = pictures.Contains('w') ? WhiteHidden : null,
        Dark = pictures.Contains('D') ? Dark : null,
        DarkHidden = pictures.Contains('d') ? DarkHidden : null,
    };

    /// <summary>
    /// Solved logos use only the plain pictures: white then dark on a dark theme, the reverse on a
    /// light one. Unsolved logos try the hidden and plain picture of the preferred colour, then
    /// those of the other, so "Dd" on a dark theme gives darkHidden. With "wd" a solved logo gets
    /// null rather than a hidden picture. The rows list isDark before isDone, while GetSprite takes
    /// isDone first.
    /// </summary>
    [Theory]
    [InlineData("WwDd", true, true, "white")]
    [InlineData("wDd", true, true, "dark")]
    [InlineData("WwDd", true, false, "whiteHidden")]
    [InlineData("WDd", true, false, "white")]
    [InlineData("Dd", true, false, "darkHidden")]
    [InlineData("D", true, false, "dark")]
    [InlineData("WwDd", false, true, "dark")]
    [InlineData("Wwd", false, true, "white")]
    [InlineData("WwDd", false, false, "darkHidden")]
    [InlineData("WwD", false, false, "dark")]
    [InlineData("Ww", false, false, "whiteHidden")]
    [InlineData("W", false, false, "white")]
    [InlineData("", true, true, null)]
    [InlineData("", false, false, null)]
    [InlineData("wd", true, true, null)]
    public void Picks_the_first_picture_present_for_theme_and_state(string pictures, bool isDark, bool isDone, string? expected) =>
        Assert.Equal(expected, With(pictures).GetSprite(isDone, isDark)?.Name);

    [Fact]
    public void A_picture_found_unreadable_is_passed_over_like_a_missing_one()
    {
        var gone = Picture.FromFile(Path.Combine(Path.GetTempPath(), "emblema-no-such-logo.png"));
        var logo = new Logo("Brand") { White = White, WhiteHidden = gone, Dark = Dark };

        // Choosing reads nothing: until the sizes are read the picture counts as there.
        Assert.Same(gone, logo.GetSprite(false, true));
        Assert.False(gone.IsUnreadable);
        // Only this call discovers that the file cannot be read. From here on the unsolved logo on
        // a dark theme falls through from whiteHidden to white.
        logo.ReadPictureSizes();
        Assert.Equal("white", logo.GetSprite(false, true)?.Name);
        Assert.Equal("white", logo.GetSprite(true, true)?.Name);
        Assert.Equal("dark", logo.GetSprite(false, false)?.Name);
    }

    [Fact]
    public void The_pictures_the_grid_and_the_answer_screen_ask_for_follow_the_darkness_of_the_current_theme()
    {
        using var game = new GameFixture();
        var skins = game.Settings.Skins;
        // FindIndex returns -1 when no theme matches, so both results are checked before they are
        // used as SkinId.
        int dark = Array.FindIndex(skins, s => s.IsDark), light = Array.FindIndex(skins, s => !s.IsDark);
        Assert.True(dark >= 0 && light >= 0, "the shipped themes include a dark and a light one");
        var logo = With("WwDd");

        // Setting SkinId must change Settings.Skin at once, because the darkness is read from it
        // on the next line.
        game.Settings.SkinId = dark;
        Assert.Equal("whiteHidden", logo.GetSprite(false, game.Settings.Skin.IsDark)?.Name);
        game.Settings.SkinId = light;
        Assert.Equal("darkHidden", logo.GetSprite(false, game.Settings.Skin.IsDark)?.Name);
        Assert.Equal("dark", logo.GetSprite(true, game.Settings.Skin.IsDark)?.Name);
    }
}
