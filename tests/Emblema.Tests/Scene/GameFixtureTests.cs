/*
 * Checks the fixture that the other scene tests build on: preferences seeded on disk, a data
 * folder handed from one game to the next, and the hook between building the scene and waking it.
 * Each test builds its own fixture and judges it by the files on disk or the frame clock.
 */
using Emblema.Tests.Support;

namespace Emblema.Tests.Scene;

public class GameFixtureTests
{
    [Fact]
    public void Seeded_preferences_are_in_the_real_file_before_the_scene_wakes()
    {
        using var game = new GameFixture(new GameOptions
        {
            Preferences = new Dictionary<string, object> { ["skin"] = 2, ["audio"] = 0.25f, ["lang"] = "de" },
            Start = false,
        });
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "preferences.json")));
        Assert.Equal(2, game.Preferences.GetInt("skin"));
        Assert.Equal(0.25f, game.Preferences.GetFloat("audio"));
        Assert.Equal("de", game.Preferences.GetString("lang"));
    }

    [Fact]
    public void Reopening_keeps_the_data_folder_and_disposing_the_last_game_removes_it()
    {
        string folder;
        var first = new GameFixture();
        first.Preferences.SetString("probe", "kept");
        using (var second = first.Reopen())
        {
            folder = second.DataFolder;
            Assert.Equal(first.DataFolder, folder);
            Assert.Equal("kept", second.Preferences.GetString("probe"));
            // The first game goes while the second still uses the folder, so the folder must
            // outlive it; leaving the using block disposes the last user.
            first.Dispose();
            Assert.True(Directory.Exists(folder));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void BeforeStart_runs_between_building_and_waking()
    {
        // Starts false, so a hook that is never called fails the test too.
        bool ranBeforeWake = false;
        using var game = new GameFixture(new GameOptions
        {
            BeforeStart = g => ranBeforeWake = g.Engine.Clock.FrameCount == 0 && g.Find("Game") is not null,
        });
        Assert.True(ranBeforeWake);
        Assert.Equal(1, game.Engine.Clock.FrameCount);
    }
}
