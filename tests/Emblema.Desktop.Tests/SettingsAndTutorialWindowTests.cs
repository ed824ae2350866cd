/*
 * Drives the running game through its window and checks two flows: choosing a theme and a language
 * in the settings, and walking the tutorial over the answer screen. Each test starts its own game
 * on the display the class shares, finds objects by their path in the automation tree, and judges
 * colours by averaging or searching small regions of a screenshot. Input takes effect over later
 * frames, so the tests wait for a text, a still object or a vanished path before they look or
 * press again. Saved preferences are read after the game has quit with code 0.
 */
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Desktop;

/// <summary>The settings screen and the answer-screen tutorial in the real window, with real X input.</summary>
public sealed class SettingsAndTutorialWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string UI = "Root/UI/";
    private const string Settings = UI + "Settings/";
    /// <summary>
    /// The prefixes end in a slash so that names can be appended; an object's own path has none,
    /// hence UI + "Tutorial" where the object itself is meant.
    /// </summary>
    private const string Tutorial = UI + "Tutorial/";

    /// <summary>
    /// Expected colours come from the loaded skin, not from numbers written here, so a retuned skin
    /// does not break the test.
    /// </summary>
    [Fact]
    public void A_theme_and_a_language_chosen_on_the_settings_screen_reach_every_screen()
    {
        var skins = UiSkin.LoadAll(Path.Combine(AppContext.BaseDirectory, "assets"), new DiskFileReader(), new FileLog(null, echoToStderr: false));
        // A light theme after the default dark one, so the default colours cannot pass.
        int pick = Array.FindIndex(skins, s => !s.IsDark);
        // FindIndex gives -1 when no skin is light and 0 when the first one is; both are refused,
        // since neither would prove a change.
        Assert.True(pick > 0);
        var skin = skins[pick];

        using var game = RunningGame.Start(display);
        game.Click(UI + "Global/Bar/Settings");
        game.WaitForText(Settings + "Header/Title", "Settings");

        // The index into the loaded array doubles as the swatch's number here and as the saved
        // "skin" value at the end, so all three must keep the same order.
        Tap(game, $"{Settings}Rows/Themes/Swatches/Theme{pick}/Swatch");
        Tap(game, Settings + "Rows/Language");
        game.WaitForText(Settings + "Languages/Lang_de/Name", "Deutsch");
        Tap(game, Settings + "Languages/Lang_de");
        game.WaitForText(Settings + "Header/Title", "Einstellungen");
        Assert.Equal("Deutsch", game.Find(Settings + "Rows/Language/Name").Text);
        Assert.DoesNotContain(game.Tree(), o => o.Path == Settings + "Languages");

        var shot = game.Screenshot();
        var tile = game.Find(Settings + "Rows/Audio").Rect;
        // IsAbout compares the patch's mean, so the patch must hold plain background only; text or
        // an icon inside it would shift the mean past the tolerance of 12.
        Assert.True(shot.IsAbout(new ScreenRect(tile.X + tile.Width / 2, tile.Y + 4, 8, 4), Rgb(skin.SetBackgroundTile)), "tile colour");
        var header = game.Find(Settings + "Header").Rect;
        Assert.True(shot.IsAbout(new ScreenRect(header.CenterX + 80, header.Y + 4, 8, 4), Rgb(skin.SetHeaderBackground)), "header colour");
        var selected = game.Find($"{Settings}Rows/Themes/Swatches/Theme{pick}/Swatch/Selected").Rect;
        // Bounds is null when no pixel matches, so one pixel near the colour is enough for thin
        // marks and text.
        Assert.NotNull(shot.Bounds(selected, p => Near(p, Rgb(skin.SetElementsColor))));

        // Beneath the settings screen, the menu and the top bar changed too.
        Tap(game, Settings + "Header/Back");
        game.WaitForText(UI + "Global/Bar/Back/Label", "Beenden");
        Assert.Equal("Offline-Modus", game.Find(UI + "Menu/Network/Text").Text);
        // A screenshot does not follow the window, so a new one is needed after each change of
        // screen.
        shot = game.Screenshot();
        var help = game.Find(UI + "Global/Bar/Help").Rect;
        Assert.True(shot.IsAbout(new ScreenRect(help.CenterX - 3, help.Y + 2, 6, 3), Rgb(skin.GlobalButtonBackground)), "top bar button");

        // The help page in the new language and colours.
        Tap(game, UI + "Global/Bar/Help");
        var title = game.WaitForText(UI + "Help/Header/Title", "Level");
        Assert.StartsWith("Für jedes erratene Logo", game.Find(UI + "Help/Body").Text);
        shot = game.Screenshot();
        // The 8x8 patch ends 4 pixels above the window's bottom edge.
        Assert.True(shot.IsAbout(new ScreenRect(title.Rect.CenterX - 4, UIHeight(game) - 12, 8, 8), Rgb(skin.BaseBackgroundColor)), "help page colour");
        Tap(game, UI + "Help/Header/Back");
        WaitUntilGone(game, UI + "Help");

        // The grid and the answer screen, with the tutorial over it.
        OpenFirstLogo(game);
        var next = game.WaitForText(Tutorial + "Controls/Next/Label", "Weiter");
        shot = game.Screenshot();
        var card = game.Find(Tutorial + "Step0").Rect;
        Assert.True(shot.IsAbout(new ScreenRect(card.X + 24, card.Y + 6, 8, 4), Rgb(skin.TutorialTextArea)), "tutorial panel colour");
        Assert.NotNull(shot.Bounds(next.Rect, p => Near(p, Rgb(skin.TutorialButtonTextColor))));

        Assert.Equal(0, game.Quit());
        Assert.Equal(pick, SavedPreferences.Int(game.DataFolder, "skin"));
    }

    [Fact]
    public void The_tutorial_is_walked_to_its_end_and_does_not_come_back()
    {
        using var game = RunningGame.Start(display);
        OpenFirstLogo(game);
        game.WaitForText(Tutorial + "Controls/Next/Label", "Next");
        Assert.DoesNotContain(game.Tree(), o => o.Path == Tutorial + "Controls/Back");
        // The first step frames the letter row and dims the keyboard; the second frames the keyboard.
        var keyboard = game.WaitForStill(UI + "Logo/Keyboard").Inset(4);
        var letters = game.Find(UI + "Logo/Chars").Rect.Inset(2);
        // The screenshot must wait for the focus frame to come to rest, or the brightness would be
        // measured in mid-move.
        game.WaitForStill(Tutorial + "Focus");
        var first = game.Screenshot();
        Tap(game, Tutorial + "Controls/Next");
        game.WaitForText(Tutorial + "Controls/Next/Label", "Next");
        game.WaitForStill(Tutorial + "Focus");
        var second = game.Screenshot();
        Assert.True(Light(second.Average(keyboard)) > Light(first.Average(keyboard)) + 10, "the keyboard is framed on the second step");

        // Steps count from 0: the tap above reached step 1, and these eight reach 2 to 9, the last
        // being the only one labelled "Got it". Between middle steps the label stays "Next", so
        // that wait can pass at once and Tap's two frames keep the presses apart.
        for (int step = 2; step <= 9; step++)
        {
            Tap(game, Tutorial + "Controls/Next");
            game.WaitForText(Tutorial + "Controls/Next/Label", step == 9 ? "Got it" : "Next");
        }
        Assert.Contains(game.Tree(), o => o.Path == Tutorial + "Controls/Back");
        // One step back must restore "Next", and one forward "Got it" again, before the last press
        // ends the tutorial.
        Tap(game, Tutorial + "Controls/Back");
        game.WaitForText(Tutorial + "Controls/Next/Label", "Next");
        Tap(game, Tutorial + "Controls/Next");
        game.WaitForText(Tutorial + "Controls/Next/Label", "Got it");

        Tap(game, Tutorial + "Controls/Next");
        WaitUntilGone(game, UI + "Tutorial");
        var after = game.Screenshot();
        Assert.True(Light(after.Average(keyboard)) > Light(first.Average(keyboard)) + 10, "nothing is dimmed once it has ended");
        // The framed letter row looked as it does without the tutorial.
        Assert.True(Math.Abs(Light(after.Average(letters)) - Light(first.Average(letters))) < 6, $"letter row {first.Average(letters)} framed, {after.Average(letters)} after");

        // Back to the grid, and another logo opens without it.
        game.Key("Escape");
        // All cells share one path, so they are told apart by their order in the tree and clicked
        // by position; index 1 needs at least two.
        var cells = game.WaitFor(() => game.Tree().Where(o => o.Path == UI + "Level/Scroll/Content/LogoCell").ToList(), c => c.Count > 1, "the grid's cells");
        game.ClickAt(cells[1].Rect.CenterX, cells[1].Rect.CenterY);
        game.WaitForTree(t => t.Any(o => o.Path == UI + "Logo/Chars"), "the answer screen");
        // Time for a tutorial to have come up, were it coming.
        game.WaitFrames(20);
        Assert.DoesNotContain(game.Tree(), o => o.Path.StartsWith(UI + "Tutorial", StringComparison.Ordinal));

        Assert.Equal(0, game.Quit());
        Assert.Equal(1, SavedPreferences.Int(game.DataFolder, "t2"));
    }

    // A click, then a frame that sees the button up, so the next press is not taken for the same one.
    private static void Tap(RunningGame game, string path)
    {
        game.Click(path);
        game.WaitFrames(2);
    }

    /// <summary>
    /// Expects the menu to be showing. It returns without waiting for the answer screen, so callers
    /// wait for what they need there.
    /// </summary>
    private static void OpenFirstLogo(RunningGame game)
    {
        Tap(game, UI + "Menu/Pages/Page0/Tile1");
        var cell = game.WaitFor(() => game.Tree().FirstOrDefault(o => o.Path == UI + "Level/Scroll/Content/LogoCell"), c => c is not null, "the first logo cell")!;
        game.ClickAt(cell.Rect.CenterX, cell.Rect.CenterY);
        game.WaitFrames(2);
    }

    private static int UIHeight(RunningGame game) => game.Find("Root/UI").Rect.Height;

    private static void WaitUntilGone(RunningGame game, string path) => game.WaitForTree(t => t.All(o => o.Path != path), path + " gone");

    /// <summary>
    /// Plain mean of the channels, 0 to 255: (30, 60, 90) gives 60.
    /// </summary>
    private static double Light((double R, double G, double B) c) => (c.R + c.G + c.B) / 3;

    /// <summary>
    /// Scales channels from 0–1 to the screenshot's 0–255: 0.2 becomes 51.
    /// </summary>
    private static (int R, int G, int B) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>
    /// Each channel is held to 24 on its own: against 255, 231 passes and 230 does not.
    /// </summary>
    private static bool Near((int R, int G, int B) p, (int R, int G, int B) q) =>
        Math.Abs(p.R - q.R) <= 24 && Math.Abs(p.G - q.G) <= 24 && Math.Abs(p.B - q.B) <= 24;
}
