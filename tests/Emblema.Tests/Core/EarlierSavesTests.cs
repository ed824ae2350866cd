using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

/// <summary>
/// Preferences files written by earlier builds of the game. Today's game must read every bit of them, and write them
/// back unchanged.
/// </summary>
public sealed class EarlierSavesTests
{
    // Written before the session object: a player who finished the tutorial, solved two logos of level 1, bought two
    // hints on a third and picked the Paper theme and German.
    private static readonly string SavedFile = Fixture("returning-player.preferences.json");

    // Written by the build before the components got their parts at construction: the answer tool bought on logo 1
    // of level 1, the first-and-last and keyboard tools on logo 3, the error tool after a wrong "xQQ" on logo 5, logo 2
    // of level 2 typed in; then the Ember theme, Italian, quality 2 and volume 0.55.
    private static readonly string HintedFile = Fixture("hinted-player.preferences.json");

    private const string HintedLevelOne = "1x0x101^9x0x010^256x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0";
    private const string HintedLevelTwo = "0x1x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0x0";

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
        game.Navigation.SelectLevel(1);
        game.Navigation.OpenLogo(3);
        Assert.Equal(HelpStatus.None, game.Session.HelpStatus);
        Assert.Equal("F", game.Answer.VisualChars[0].Text.ToString());
    }

    [Fact]
    public void A_file_with_every_hint_tool_used_loads_with_its_tool_flags_done_flags_and_settings()
    {
        using var game = new GameFixture(new GameOptions { PreferencesFile = HintedFile });

        Assert.Equal(6, game.Session.Money);
        var one = game.Session.Levels[1];
        Assert.Equal(HintedLevelOne, one.GetData());
        Assert.True(one.Logos![0].IsDone);
        var ends = one.Logos[2];
        Assert.Equal((false, true, false, true), (ends.IsDone, ends.UsedRevealEnds, ends.UsedRemoveMistakes, ends.UsedTrimKeyboard));
        Assert.Equal([true, false, false, true], ends.DoneChars!);
        var mistakes = one.Logos[4];
        Assert.Equal((false, false, true, false), (mistakes.IsDone, mistakes.UsedRevealEnds, mistakes.UsedRemoveMistakes, mistakes.UsedTrimKeyboard));
        Assert.Equal(9, mistakes.DoneChars!.Length);
        Assert.Equal([0], Enumerable.Range(0, 9).Where(i => mistakes.DoneChars[i]));
        Assert.Equal(HintedLevelTwo, game.Session.Levels[2].GetData());
        Assert.Equal(1, game.Session.Levels[2].DoneCount);
        Assert.All(game.Session.Levels.Skip(3), l => Assert.Equal("2", l.GetData()));

        Assert.Equal("Ember", game.Settings.Skin.Name);
        Assert.Equal("it", game.Settings.LangCode);
        Assert.Equal(2, game.Settings.Quality);
        Assert.Equal(0.55f, game.Audio.Volume);
        Assert.True(game.Session.IsTutorialDone);

        // The keyboard tool's mark survives: reopened, only the answer's keys are usable.
        game.Navigation.SelectLevel(1);
        game.Navigation.OpenLogo(2);
        var answer = game.Answer.LogoName;
        Assert.Equal(answer[0], game.Answer.VisualChars[0].Text);
        Assert.Equal(answer[^1], game.Answer.VisualChars[^1].Text);
        var letterKeys = game.Answer.Keyboard!.LetterButtons!.Where(b => b.GameObject.Name is { Length: 1 } n && char.IsLetter(n[0])).ToArray();
        Assert.Equal(26, letterKeys.Length);
        Assert.All(letterKeys, b => Assert.Equal(answer.ToLowerInvariant().Contains(b.GameObject.Name[0]), b.Interactable));
    }

    [Theory]
    [InlineData("returning-player.preferences.json")]
    [InlineData("hinted-player.preferences.json")]
    public void Saving_what_an_earlier_file_held_writes_the_same_values_back(string file)
    {
        var savedFile = Fixture(file);
        var before = new FilePreferences(savedFile, new RecordingLog());
        using var game = new GameFixture(new GameOptions { PreferencesFile = savedFile });
        game.Quit();
        var after = new FilePreferences(Path.Combine(game.DataFolder, "preferences.json"), new RecordingLog());
        Assert.Equal(before.GetString("datav3"), after.GetString("datav3"));
        foreach (var key in new[] { "skin", "graphics", "t2" })
            Assert.Equal(before.GetInt(key), after.GetInt(key));
        Assert.Equal(before.GetString("lang"), after.GetString("lang"));
        Assert.Equal(before.GetFloat("audio"), after.GetFloat("audio"));
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Core", "Fixtures", name);
}
