using Emblema.Core;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Reliability;

/// <summary>
/// The real game on folders it cannot use as it would like: a data folder it may not write (as the unprivileged
/// user nobody, since root writes anywhere), a log on a full disk, a cache folder that is a file. Each time the game
/// starts and plays, says on screen what the player needs to know, logs why, and keeps what it could not save.
/// </summary>
public sealed class UnusableFolderTests : IDisposable
{
    private const string Notice = "UI/SaveNotice/Box";

    private readonly string root = Directory.CreateTempSubdirectory("emblema-folders-").FullName;

    public UnusableFolderTests() => Unprivileged.LetThrough(root);

    public void Dispose()
    {
        Unprivileged.SetWritable(root, writable: true);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_shows_a_translated_notice_and_every_save_tries_again()
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        // The language files are read as nobody, who may not enter the checkout beside these tests.
        var assets = Path.Combine(root, "assets");
        OpenToAnyone.Copy(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        var options = new GameOptions { DataFolder = data, AssetsFolder = assets };
        // A returning player: 40 coins, English, the tutorial seen.
        using (var first = new GameFixture(options))
        {
            first.Session.Money = 40;
            first.Quit();
        }
        var before = File.ReadAllBytes(Path.Combine(data, "preferences.json"));
        // The folder is closed to nobody; its log file is left open to anyone, so the test can read why.
        Unprivileged.LetAnyoneWrite(Path.Combine(data, "emblema.log"));
        Unprivileged.SetWritable(data, writable: false);

        GameFixture? game = null;
        Unprivileged.Run(() =>
        {
            game = new GameFixture(options);
            game.Frames(2);
            Assert.Equal(40, game.Session.Money);
            Assert.True(game.IsShown(Notice));
            Assert.Equal("Progress cannot be saved", game.Text(Notice + "/Label"));
            game.Settings.SetLanguage("de");
            game.Frames(2);
            Assert.Equal("Fortschritt kann nicht gespeichert werden", game.Text(Notice + "/Label"));

            game.Session.Money = 41;
            game.Pause();
            game.Frames(2);
            Assert.True(game.IsShown(Notice));
        });
        try
        {
            // Nothing was written: the file is as it was and nothing new lies beside it.
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "preferences.json")));
            Assert.Equal(["emblema.log", "preferences.json"], Directory.GetFiles(data).Select(Path.GetFileName).Order());

            Unprivileged.SetWritable(data, writable: true);
            Unprivileged.Run(() =>
            {
                game!.Pause();
                game.Frames(2);
                Assert.False(game.IsShown(Notice));
            });
        }
        finally
        {
            game?.Dispose();
        }
        using var again = new GameFixture(options);
        Assert.Equal(41, again.Session.Money);
        Assert.Equal("de", again.Settings.LangCode);
        var log = again.ReadLog();
        Assert.Contains("progress cannot be saved to", log);
        Assert.Contains("could not be saved to", log);
    }

    [Fact]
    public void A_log_on_a_full_disk_never_stops_the_game_and_progress_is_still_saved()
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "full")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, "emblema.log"), "/dev/full");
        using (var game = new GameFixture(new GameOptions { DataFolder = data }))
        {
            // Lines come from every corner: a language file that does not exist, a level opened, saves.
            game.Settings.SetLanguage("xx");
            game.Click("UI/Menu/Pages/Page0/Tile1");
            game.Frames(30);
            game.Session.Money = 33;
            game.Pause();
            game.Quit();
            Assert.False(game.IsShown(Notice));
        }
        using var again = new GameFixture(new GameOptions { DataFolder = data });
        Assert.Equal(33, again.Session.Money);
    }

    [Fact]
    public void A_shipped_file_the_player_may_not_read_fails_as_an_unreadable_file_like_any_other()
    {
        // Callers of the file reader (language files, themes) handle IOException; a permission refusal must be one.
        string file = Path.Combine(root, "de.json");
        File.WriteAllText(file, "{}");
        Unprivileged.SetWritable(root, writable: true);
        Unprivileged.Forbid(file);
        Unprivileged.Run(() =>
        {
            var e = Assert.ThrowsAny<IOException>(() => new DiskFileReader().ReadAllText(file));
            Assert.Contains("de.json", e.Message);
            Assert.ThrowsAny<IOException>(() => new DiskFileReader().ReadAllBytes(file));
        });
    }
}
