/*
 * Drives the game through its hosted interface and compares the answers with the scene, the
 * session and the saved preferences. Level lists are made up per test from an unlock threshold and
 * a logo count, so the expected names and numbers can be worked out by hand. Screen changes are
 * followed by a frame before the scene is inspected.
 */
using Emblema.Tests.Support;
using static Emblema.Tests.Menus.MenuWorld;

namespace Emblema.Tests.Scene;

/// <summary>The game as the desktop host and the benchmarks reach it, on the real scene.</summary>
public class HostedGameTests
{
    [Fact]
    public void Prefetch_lists_the_unlocked_levels_newest_first_solved_logos_in_their_solved_picture()
    {
        // Level i opens at i * 10 points and holds two logos: 25 points open levels 1 and 2, while
        // level 3 waits for 30.
        using var game = Game(Levels(unlock: i => i * 10, logos: _ => 2));
        var levels = game.Session.Levels;
        levels[1].Logos![0].Done();
        // The logo was marked done directly, so the level's own tally is brought up to date by
        // hand.
        levels[1].RecalculateDone();
        SetPoints(game, 25);

        string[] Names() => game.Hosted.PicturesToPrefetch().Select(p => p.Name).ToArray();

        // Theme 0 is dark: unsolved logos in their light silhouette, solved ones in colour. Levels 3 and up are locked.
        Assert.Equal(["L2N0.whiteHidden", "L2N1.whiteHidden", "L1N0.white", "L1N1.whiteHidden"], Names());
        // Exactly the threshold is enough: 30 points open level 3, which then leads the list as
        // the newest.
        SetPoints(game, 30);
        Assert.Equal("L3N0.whiteHidden", Names()[0]);
        game.Hosted.ShowSettings(true);
        game.Hosted.NextTheme();
        // The other theme swaps white pictures for dark ones; L1N0, the solved logo, still goes
        // without the Hidden suffix.
        Assert.Equal(["L3N0.darkHidden", "L3N1.darkHidden", "L2N0.darkHidden", "L2N1.darkHidden", "L1N0.dark", "L1N1.darkHidden"], Names());
    }

    [Theory]
    [InlineData(600, 800)]
    [InlineData(1080, 1920)]
    [InlineData(1400, 900)]
    public void The_grid_logo_size_is_the_side_a_logo_is_drawn_at_in_its_cell(int width, int height)
    {
        using var game = Game(Levels(), width, height);
        game.Hosted.OpenLevel(1);
        game.Frame();

        var icon = game.Grid.Cells[0].Icon!.Rect.World;
        // The cell is measured in reference units, so the scale turns it into window pixels.
        // Comparing width and height with the same number also shows that the icon is square.
        Assert.Equal(icon.Width * game.Engine.Scale, game.Hosted.GridLogoPixels, 2);
        Assert.Equal(icon.Height * game.Engine.Scale, game.Hosted.GridLogoPixels, 2);
    }

    [Fact]
    public void The_levels_to_open_and_the_largest_among_the_unlocked_or_among_all()
    {
        // Level 7 is the largest with 30 logos but needs 100 points, level 3 comes next with 20,
        // and level 5 has none.
        using var game = Game(Levels(unlock: i => i == 7 ? 100 : 0, logos: i => i switch { 3 => 20, 7 => 30, 5 => 0, _ => 5 }));

        // Neither the empty level nor the downloadable one without its package (12) is there to open.
        Assert.Equal([1, 2, 3, 4, 6, 7, 8, 9, 10, 11], game.Hosted.PlayableLevels());

        // Level 7 is still locked here, so 3 wins; a locked level is nevertheless listed as
        // playable above.
        Assert.Equal(3, game.Hosted.LargestLevel(unlockedOnly: true));
        Assert.Equal(7, game.Hosted.LargestLevel(unlockedOnly: false));
        SetPoints(game, 100);
        Assert.Equal(7, game.Hosted.LargestLevel(unlockedOnly: true));
    }

    [Fact]
    public void A_benchmark_walks_the_screens_a_player_would_see()
    {
        using var game = Game(Levels(logos: _ => 3));
        var hosted = game.Hosted;
        // A hint has revealed the second letter of the first logo of level 4 ("L4N0").
        game.Session.Levels[4].Logos![0].DoneChars = [false, true, false, false];

        hosted.OpenLevel(4);
        game.Frame();
        Assert.True(game.IsShown("UI/Level"));
        Assert.False(game.IsShown("UI/Menu"));

        hosted.OpenLogo(0, withTutorial: false);
        game.Frame();
        Assert.True(game.IsShown("UI/Logo"));
        Assert.False(game.IsShown("UI/Help"));
        Assert.Equal(-1, hosted.TutorialLastStep);
        // The answer "L4N0" without its revealed second letter leaves L, N and 0, in that order.
        Assert.Equal("LN0", hosted.OpenLetters());

        hosted.Back();
        game.Frame();
        Assert.True(game.IsShown("UI/Level"));
        hosted.OpenLogo(1, withTutorial: true);
        game.Frame();
        Assert.True(game.IsShown("UI/Tutorial"));
        Assert.Equal(9, hosted.TutorialLastStep);
        hosted.TurnTutorial(forward: true);
        hosted.TurnTutorial(forward: true);
        hosted.TurnTutorial(forward: false);
        // Two steps forward and one back from step 0 end at step 1.
        Assert.Equal(1, game.Find("UI/Tutorial").GetComponent<Emblema.Settings.Tutorial>()!.Destination);

        // Two steps back reach the menu even with the tutorial open.
        hosted.Back();
        hosted.Back();
        game.Frame();
        Assert.True(game.IsShown("UI/Menu"));
        hosted.ShowSettings(true);
        game.Frame();
        Assert.True(game.IsShown("UI/Settings"));
        hosted.NextTheme();
        hosted.ChangeLanguage("de");
        hosted.ShowSettings(false);
        game.Frame();
        Assert.False(game.IsShown("UI/Settings"));

        game.Pause();
        Assert.Equal(1, game.Preferences.GetInt("skin"));
        Assert.Equal("de", game.Preferences.GetString("lang"));
        // The last theme is followed by the first.
        Assert.Equal(2, hosted.ThemeCount);
        // With two themes, the step after index 1 wraps round to 0.
        hosted.NextTheme();
        game.Pause(false);
        game.Pause();
        Assert.Equal(0, game.Preferences.GetInt("skin"));
    }
}
