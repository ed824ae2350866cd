namespace Emblema.Tests.Desktop;

/// <summary>The window draws the scene and real X input reaches its controls.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DemoSceneTests(XDisplay display)
{
    private const string Button = "Root/Demo/Button";
    private const string Swatch = "Root/Demo/Swatch";
    private const string Status = "Root/Demo/Status";

    private static readonly (int, int, int) Red = (204, 56, 51);
    private static readonly (int, int, int) Green = (46, 178, 82);

    [Fact]
    public void A_real_click_on_the_button_changes_what_the_screen_shows()
    {
        using var game = RunningGame.Start(display, ["--demo"]);
        var swatch = game.Find(Swatch).Rect.Inset(6);
        var before = game.Screenshot();
        Assert.True(before.IsAbout(swatch, Red), $"swatch before: {before.Average(swatch)}");

        game.Click(Button);
        game.WaitForText(Status, "Pressed 1");
        var after = game.Screenshot();
        Assert.True(after.IsAbout(swatch, Green), $"swatch after: {after.Average(swatch)}");

        Assert.Equal(0, game.Quit());
    }
}
