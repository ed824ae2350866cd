using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

/// <summary>
/// Progress is written soon after it changes, not only at pause and quit: each action below is followed by the game
/// time of the save window and then a start on what the file holds without the first game ever quitting (as after a
/// crash or a kill). A run of changes costs one write, a still screen none, and the frame never waits for the disk.
/// </summary>
public sealed class SavingAsYouPlayTests : IDisposable
{
    private const string Tutorial = "UI/Tutorial";
    private const string Next = Tutorial + "/Controls/Next";
    private const string ErrorHunter = "UI/Logo/LogoArea/Tools/ErrorHunter";

    // Frames of 1/60 s that cover the longest a change waits, with one to spare.
    private static readonly int SaveWindowFrames = (int)Math.Ceiling(ProgressStore.SaveAtMostAfterSeconds * 60) + 2;

    private readonly string data = Directory.CreateTempSubdirectory("emblema-as-you-play-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    public static TheoryData<string> Actions => ["a solve", "a coin spent on a tool", "a setting", "the tutorial completed", "a reset"];

    [Theory]
    [MemberData(nameof(Actions))]
    public void What_a_player_would_be_sorry_to_lose_is_on_disk_within_the_save_window(string action)
    {
        var options = new GameOptions { DataFolder = data, Preferences = new Dictionary<string, object> { ["t2"] = action == "the tutorial completed" ? 0 : 1 } };
        var first = new GameFixture(options);
        first.Frames(SaveWindowFrames);
        int writesBefore = first.Preferences.Writes;
        int requestedBefore = first.Preferences.SavesRequested;
        Act(first, action);
        // Until the change is handed over no frame is still: a window that rested would keep it in memory.
        for (int frame = 0; frame < SaveWindowFrames && first.Preferences.SavesRequested == requestedBefore; frame++)
        {
            first.Frame();
            Assert.False(first.Engine.IsStill && first.Preferences.SavesRequested == requestedBefore, $"frame {frame} after {action} was still with its save waiting");
        }
        first.Frames(SaveWindowFrames);
        WaitForWrite(first, writesBefore);
        // Gone without a quit or a pause: only what is on disk is left.
        first.Dispose();

        using var again = new GameFixture(options with { Preferences = null });
        switch (action)
        {
            case "a solve":
                Assert.True(again.Session.Levels[1].Logos![0].IsDone);
                Assert.Equal(26, again.Session.Money);
                break;
            case "a coin spent on a tool":
                Assert.True(again.Session.Levels[1].Logos![0].UsedRemoveMistakes);
                Assert.Equal(21, again.Session.Money);
                break;
            case "a setting":
                Assert.Equal(1, again.Settings.SkinId);
                break;
            case "the tutorial completed":
                Assert.True(again.Session.IsTutorialDone);
                break;
            default:
                Assert.Equal(10, again.Session.Money);
                Assert.Equal(0, again.Session.Points);
                break;
        }
    }

    [Fact]
    public void A_quick_run_of_solves_is_one_write_and_a_still_screen_none()
    {
        var options = new GameOptions { DataFolder = data, Preferences = new Dictionary<string, object> { ["t2"] = 1 } };
        using var game = new GameFixture(options);
        game.Frames(SaveWindowFrames);
        int before = game.Preferences.Writes;

        // Ten solves, one a frame: all within the quiet the save waits for.
        game.Navigation.SelectLevel(1);
        for (int i = 0; i < 10; i++)
        {
            game.Progress.DoneLogo(new LogoRef(1, i));
            game.Frame();
        }
        game.Frames(SaveWindowFrames);
        WaitForWrite(game, before);
        game.Frames(600);
        game.Preferences.Flush();

        Assert.Equal(before + 1, game.Preferences.Writes);
        Assert.Equal(1, game.Preferences.SavesRequested);
        using var again = new GameFixture(options with { Preferences = null });
        Assert.Equal(35, again.Session.Money);
    }

    [Fact]
    public void A_change_is_not_written_before_the_quiet_and_a_steady_stream_is_written_at_least_every_save_window()
    {
        using var game = new GameFixture(new GameOptions { DataFolder = data, Preferences = new Dictionary<string, object> { ["t2"] = 1 } });
        game.Frames(SaveWindowFrames);

        // A coin a tenth of a second: never quiet for long enough, so the longest wait decides.
        int requestsAt = -1;
        for (int frame = 0; frame < 60 && requestsAt < 0; frame++)
        {
            if (frame % 6 == 0)
                game.Session.Money += 1;
            game.Frame();
            if (game.Preferences.SavesRequested > 0)
                requestsAt = frame;
        }

        double seconds = requestsAt / 60.0;
        Assert.InRange(seconds, ProgressStore.SaveQuietSeconds, ProgressStore.SaveAtMostAfterSeconds + 2 / 60.0);
    }

    [Fact]
    public void A_background_write_that_fails_keeps_the_change_shows_the_notice_and_the_next_save_writes_it()
    {
        var options = new GameOptions { DataFolder = data, Preferences = new Dictionary<string, object> { ["t2"] = 1 } };
        using var game = new GameFixture(options);
        game.Frames(SaveWindowFrames);
        // A folder where the file goes, made after the start looked: the rename over it fails.
        string prefs = Path.Combine(data, "preferences.json");
        File.Delete(prefs);
        Directory.CreateDirectory(Path.Combine(prefs, "inside"));

        game.Session.Money = 40;
        game.Frames(SaveWindowFrames);
        Platform.Poll.Until(() => game.Preferences.SaveProblem.Length > 0);
        game.Frames(3);
        Assert.True(game.IsShown("UI/SaveNotice/Box"), "no notice while progress cannot be saved");

        Directory.Delete(prefs, recursive: true);
        game.Session.Money = 41;
        game.Frames(SaveWindowFrames);
        Platform.Poll.Until(() => game.Preferences.SaveProblem.Length == 0);
        game.Frames(3);
        Assert.False(game.IsShown("UI/SaveNotice/Box"));
        var stored = new FilePreferences(prefs, new RecordingLog()).GetString("datav3");
        Assert.StartsWith("41/", System.Text.Encoding.UTF8.GetString(Convert.FromHexString(stored)));
    }

    private static void Act(GameFixture game, string action)
    {
        switch (action)
        {
            case "a solve":
                OpenFirstLogo(game);
                game.Type(game.Answer.LogoName);
                game.FramesUntil(() => game.Session.CurrentPosition == Position.Level);
                break;
            case "a coin spent on a tool":
                OpenFirstLogo(game);
                game.Click(ErrorHunter);
                break;
            case "a setting":
                game.Settings.ChangeSkin(1);
                break;
            case "the tutorial completed":
                OpenFirstLogo(game);
                for (int i = 0; i < 10; i++)
                {
                    game.Click(Next);
                    game.Frame();
                }
                Assert.True(game.Session.IsTutorialDone);
                break;
            default:
                game.Progress.DoneLogo(new LogoRef(1, 0));
                game.Frames(SaveWindowFrames);
                game.Progress.ResetLogos();
                break;
        }
    }

    private static void OpenFirstLogo(GameFixture game)
    {
        game.Navigation.SelectLevel(1);
        game.Frame();
        game.Navigation.OpenLogo(0);
        game.Frame();
    }

    /// <summary>The background write is the disk's time, not the game's: waited for in real time.</summary>
    private static void WaitForWrite(GameFixture game, int writesBefore) =>
        Platform.Poll.Until(() => game.Preferences.Writes > writesBefore);
}
