/*
 * Starts a fresh game process in each test, works it through the window and the object tree it
 * reports, and finishes by checking that it quits with exit code 0.
 */
namespace Emblema.Tests.Desktop;

/// <summary>The real game in the real window, driven with real X input.</summary>
public sealed class GameSceneTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void The_window_is_titled_Emblema_and_has_an_icon()
    {
        using var game = RunningGame.Start(display);
        var (title, w, h) = X11.TitleAndIcon(display.Name, game.WindowId);
        Assert.Equal("Emblema", title);
        Assert.Equal((64, 64), (w, h));
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void The_top_bar_settings_button_opens_the_settings_screen()
    {
        using var game = RunningGame.Start(display);
        const string title = "Root/UI/Settings/Header/Title";
        // The title must be absent first, or the wait after the click could be met by a screen
        // that was already open.
        Assert.DoesNotContain(game.Tree(), o => o.Path == title);
        var button = game.Find("Root/UI/Global/Bar/Settings");
        Assert.True(button.Interactable);

        game.Click(button.Path);
        var shown = game.WaitForText(title, "Settings");
        var shot = game.Screenshot();
        // The tree only says the title exists; the screenshot catches one that is listed but not
        // painted.
        Assert.True(shot.CountDiffering(shown.Rect) > 100, "the settings title is drawn");
        Assert.Equal(0, game.Quit());
        Assert.DoesNotContain("error", game.Log);
    }
}
