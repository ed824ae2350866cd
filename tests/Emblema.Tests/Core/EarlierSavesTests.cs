using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

/// <summary>
/// A preferences file written by the game as it was before the session object: a player who finished the tutorial,
/// solved two logos of level 1, bought two hints on a third and picked the Paper theme and German. Today's game must
/// read every bit of it, and write it back unchanged.
/// </summary>
public sealed class EarlierSavesTests
{
    private static readonly string SavedFile = Path.Combine(AppContext.BaseDirectory, "Core", "Fixtures", "returning-player.preferences.json");

    private const string LevelOneRecord = "1x0x0x110^193x0x1x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0";

    [Fact]
    public void A_file_of_the_earlier_game_loads_with_its_coins_records_theme_language_and_tutorial()
    {
        using var game = new GameFixture(new GameOptions { PreferencesFile = SavedFile });

        Assert.Equal(13, game.Session.Money);
        var level = game.Session.Levels[1];
        Assert.Equal(LevelOneRecord, level.GetData());
        Assert.Equal(2, level.DoneCount);
        Assert.True(level.Logos![0].IsDone);
        Assert.True(level.Logos[5].IsDone);
        var hinted = level.Logos[3];
        Assert.False(hinted.IsDone);
        Assert.True(hinted.UsedRevealEnds);
        Assert.True(hinted.UsedRemoveMistakes);
        Assert.False(hinted.UsedTrimKeyboard);
        Assert.Equal([true, true, false, false, false, false, false, true], hinted.DoneChars!);
        Assert.All(game.Session.Levels.Skip(2), l => Assert.Equal("2", l.GetData()));

        Assert.Equal(2, game.Settings.SkinId);
        Assert.Equal("Paper", game.Settings.Skin.Name);
        Assert.Equal(game.Settings.Skin.BaseBackgroundColor, game.Engine.MainCamera!.BackgroundColor);
        Assert.Equal("de", game.Settings.LangCode);
        Assert.Equal("Beenden", game.Text("UI/Global/Bar/Back/Label"));
        Assert.Equal(4, game.Settings.Quality);
        Assert.Equal(0.3f, game.Audio.Volume);

        // The tutorial was completed: a logo opens on its own.
        Assert.True(game.Session.IsTutorialDone);
        game.Game.SelectLevel(1);
        game.Game.OpenLogo(3);
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal("F", game.Answer.VisualChars[0].Text.ToString());
    }

    [Fact]
    public void Saving_what_an_earlier_file_held_writes_the_same_values_back()
    {
        var before = new FilePreferences(SavedFile, new RecordingLog());
        using var game = new GameFixture(new GameOptions { PreferencesFile = SavedFile });
        game.Quit();
        var after = new FilePreferences(Path.Combine(game.DataFolder, "preferences.json"), new RecordingLog());
        Assert.Equal(before.GetString("datav3"), after.GetString("datav3"));
        foreach (var key in new[] { "skin", "graphics", "t2" })
            Assert.Equal(before.GetInt(key), after.GetInt(key));
        Assert.Equal(before.GetString("lang"), after.GetString("lang"));
        Assert.Equal(before.GetFloat("audio"), after.GetFloat("audio"));
    }
}
