using System.Globalization;
using Emblema.Core;
using Emblema.Settings;
using Xunit.Abstractions;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The game played through in its window with real X input (the mouse held down briefly, keys typed with a delay):
/// a new player from the tutorial to the second level with every hint tool bought once, then a relaunch; and the
/// flags level from the real content server, with the server stopped and started again. Sound is checked in what
/// OpenAL's wave-file driver wrote: the effects of the play must be found in it.
/// </summary>
[Trait("Build", "Native")]
public sealed class PlayThroughTests(XDisplay display, ITestOutputHelper output) : IClassFixture<XDisplay>, IDisposable
{
    private const string UI = "Root/UI/";
    private const string Counter = UI + "Global/Bar/Counter/Value";
    private const string Tile1 = UI + "Menu/Pages/Page0/Tile1";
    private const string Tile2 = UI + "Menu/Pages/Page0/Tile2";
    private const string FlagsTile = UI + "Menu/Pages/Page1/Tile12";
    private const string Cell = UI + "Level/Scroll/Content/LogoCell";
    private const string Slot = UI + "Logo/Chars/Slot";
    private const string Tools = UI + "Logo/LogoArea/Tools/";
    private const string Keys = UI + "Logo/Keyboard/";
    private const string Tutorial = UI + "Tutorial/";
    private const string Settings = UI + "Settings/";

    private readonly string work = Directory.CreateTempSubdirectory("emblema-play-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_new_player_goes_from_the_tutorial_to_level_2_and_a_relaunch_brings_it_all_back()
    {
        var data = Path.Combine(work, "data");
        var wav = Path.Combine(work, "sound.wav");
        var conf = Path.Combine(work, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var sound = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };
        var skins = UiSkin.LoadAll(StoredProgress.Assets, new DiskFileReader(), new FileLog(null, echoToStderr: false));
        // A light theme after the default dark one, so the default colours cannot pass for it.
        int theme = Array.FindIndex(skins, s => !s.IsDark);
        Assert.True(theme > 0);
        var answers = StoredProgress.FirstLevelAnswers;

        using (var game = RunningGame.Start(display, dataFolder: data, environment: sound))
        {
            // A first start: 25 coins, level 1 open, level 2 locked.
            game.WaitForText(Counter, "25");
            Assert.False(game.Find(Tile2).Interactable);

            // The first logo opens with the tutorial over it; it is walked to its end.
            game.Click(Tile1);
            OpenLogo(game, 0);
            game.WaitForText(Tutorial + "Controls/Next/Label", "Next");
            for (int step = 1; step <= 9; step++)
            {
                game.Click(Tutorial + "Controls/Next");
                game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tutorial + "Step" + step.ToString(CultureInfo.InvariantCulture)), $"tutorial step {step}");
            }
            game.WaitForText(Tutorial + "Controls/Next/Label", "Got it");
            game.Click(Tutorial + "Controls/Next");
            game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(UI + "Tutorial", StringComparison.Ordinal)), "the tutorial to close");

            // A wrong answer first (the last letter off), then Backspace and the right letter.
            string apple = answers[0].ToLowerInvariant();
            game.Type(apple[..^1] + (apple[^1] == 'q' ? 'z' : 'q'));
            game.WaitFor(() => Typed(game), t => t.Length == apple.Length && !t.Contains(' '), "a full wrong answer");
            // The red flash (about half a second of game time) plays out, and its tone is heard, before the player
            // corrects it; at most 60 frames a second, so 36 frames are at least 0.6 s.
            game.WaitFrames(36);
            game.Key("BackSpace");
            game.WaitFor(() => Typed(game), t => t.Length == apple.Length && t[^1] == ' ' && !t[..^1].Contains(' '), "the last letter erased");
            // The next key's click would cut the backspace's 45 ms tone short: 6 frames, at most 60 a second, let it play.
            game.WaitFrames(6);
            game.Type(apple[^1..]);
            WaitForGrid(game);
            game.WaitForText(Counter, "26");

            // Every hint tool once on the second logo, the balance read on screen after each.
            string mcdonalds = answers[1].ToUpperInvariant();
            Assert.True(mcdonalds.Length > 6, "the tool prices below assume an answer of more than six letters");
            OpenLogo(game, 1);
            game.Click(Tools + "FirstAndLast");
            game.WaitForText(Counter, "25");
            game.WaitFor(() => Typed(game), t => t == mcdonalds[0] + new string(' ', mcdonalds.Length - 2) + mcdonalds[^1], "the first and last letters");
            game.Click(Tools + "KeyboardKiller");
            game.WaitForText(Counter, "20");
            var keys = game.Tree().Where(o => o.Path.StartsWith(Keys + "Row", StringComparison.Ordinal) && o.Path.Count(c => c == '/') == 5).ToList();
            char absent = "qxzjvwyk".First(c => !mcdonalds.Contains(char.ToUpperInvariant(c)));
            Assert.False(keys.Single(k => k.Path.EndsWith("/" + absent, StringComparison.Ordinal)).Interactable, $"key {absent} is still usable");
            Assert.True(keys.Single(k => k.Path.EndsWith("/" + char.ToLowerInvariant(mcdonalds[1]), StringComparison.Ordinal)).Interactable);
            // One right letter and one wrong one (a letter of the answer in the wrong place), then the error hunter.
            char wrong = mcdonalds.Skip(3).First(c => c != mcdonalds[2]);
            game.Type(char.ToLowerInvariant(mcdonalds[1]).ToString() + char.ToLowerInvariant(wrong));
            game.WaitFor(() => Typed(game), t => t[1] == mcdonalds[1] && t[2] == wrong, "two letters typed");
            game.Click(Tools + "ErrorHunter");
            game.WaitForText(Counter, "16");
            game.WaitFor(() => Typed(game), t => t[1] == mcdonalds[1] && t[2] == ' ', "the wrong letter erased");
            game.Click(Tools + "Answer");
            WaitForGrid(game);
            // 16 - (9 / 3 + 7) for the answer, + 1 for the solved logo.
            game.WaitForText(Counter, "7");

            // Eight more logos typed: ten points open level 2.
            for (int i = 2; i < 10; i++)
            {
                OpenLogo(game, i);
                game.Type(answers[i].ToLowerInvariant());
                WaitForGrid(game);
            }
            game.WaitForText(Counter, "15");
            game.Key("Escape");
            var tile2 = game.WaitFor(() => game.Find(Tile2), t => t.Interactable, "level 2 to unlock");
            game.WaitFor(game.Tree, t => !t.Any(o => o.Path == Tile2 + "/Locker"), "the lock to go");
            Assert.Equal("10/28", game.Find(Tile1 + "/Progress").Text);
            game.ClickAt(tile2.Rect.CenterX, tile2.Rect.CenterY);
            WaitForGrid(game);
            game.Key("Escape");
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == Tile1), "the menu");

            // A theme and a language of the player's choosing.
            game.Click(UI + "Global/Bar/Settings");
            game.WaitForText(Settings + "Header/Title", "Settings");
            game.Click($"{Settings}Rows/Themes/Swatches/Theme{theme}/Swatch");
            game.WaitFor(game.Tree, t => t.Any(o => o.Path == $"{Settings}Rows/Themes/Swatches/Theme{theme}/Swatch/Selected"), "the theme picked");
            game.Click(Settings + "Rows/Language");
            game.WaitForText(Settings + "Languages/Lang_de/Name", "Deutsch");
            game.Click(Settings + "Languages/Lang_de");
            game.WaitForText(Settings + "Header/Title", "Einstellungen");
            game.Click(Settings + "Header/Back");
            game.WaitForText(UI + "Global/Bar/Back/Label", "Beenden");

            X11.RequestClose(display.Name, game.WindowId);
            Assert.Equal(0, game.WaitForExit());
            Assert.DoesNotContain(" error ", game.Log);
        }

        // The sounds of that play, found in what the mixer wrote.
        var recording = WaveRecording.Read(wav);
        output.WriteLine($"recorded {recording.Seconds:F1} s at {recording.Rate} Hz");
        foreach (var (clip, played) in new[] { ("keyboardType", true), ("keyboardBackspace", true), ("logoError", true), ("logoDone", true), ("settingsAudio", false), ("keyboardClear", false) })
        {
            var (match, at) = recording.Find(WaveRecording.Read(Path.Combine(StoredProgress.Assets, "sounds", clip + ".wav")));
            output.WriteLine($"  {clip}: best match {match:F3} at {at:F2} s");
            Assert.True(played ? match > 0.9 : match < 0.6, $"{clip} {(played ? "was played but is not" : "was not played but is")} in the recording ({match:F3})");
        }

        // A new start brings back the balance, the progress, the unlock, the theme and the language.
        using (var again = RunningGame.Start(display, dataFolder: data))
        {
            again.WaitForText(Counter, "15");
            Assert.Equal("10/28", again.Find(Tile1 + "/Progress").Text);
            Assert.True(again.Find(Tile2).Interactable);
            again.WaitForText(UI + "Global/Bar/Back/Label", "Beenden");
            Assert.Equal("Offline-Modus", again.Find(UI + "Menu/Network/Text").Text);
            var face = again.Find(UI + "Global/Bar/Settings").Rect;
            Assert.True(again.Screenshot().IsAbout(new ScreenRect(face.CenterX - 3, face.Y + 2, 6, 3), Rgb(skins[theme].GlobalButtonBackground)),
                "the top bar is not in the theme picked before the relaunch");
            // The tutorial was completed once: a logo now opens without it.
            again.Click(Tile1);
            OpenLogo(again, 10);
            // Time for a tutorial to have come up, were it coming.
            again.WaitFrames(20);
            Assert.DoesNotContain(again.Tree(), o => o.Path.StartsWith(UI + "Tutorial", StringComparison.Ordinal));
            Assert.Equal(0, again.Quit());
        }
        var saved = StoredProgress.In(data);
        Assert.Equal(15, saved.Coins);
        Assert.Equal(Enumerable.Repeat("1", 10), saved.FirstLevel.Take(10));
        Assert.Equal(1, SavedPreferences.Int(data, "t2"));
        Assert.Equal(theme, SavedPreferences.Int(data, "skin"));
    }

    [Fact]
    public void The_flags_level_comes_from_the_content_server_shows_error_while_it_is_down_and_recovers()
    {
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // A returning player whose solved brand and car levels open the flags level.
        StoredProgress.Seed(data, "20" + string.Concat(Enumerable.Repeat("/3", 11)) + "/2");
        int port;
        using (var server = ServerProcess.StartContent())
        {
            port = new Uri(server.Address).Port;
            using var game = RunningGame.Start(display, ["--content-server", server.Address], dataFolder: data);
            game.WaitForText(Counter, "20");
            var tile = ShowFlagsTile(game);
            game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
            server.WaitForLine("GET /DLC/Android/countryflags.zip 200");
            game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(FlagsTile + "/Downloader", StringComparison.Ordinal)), "the download to end");
            game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
            OpenLogo(game, 0);
            game.Type("france");
            WaitForGrid(game);
            game.WaitForText(Counter, "21");
            Assert.Equal(0, game.Quit());
        }
        Assert.Equal("1", StoredProgress.Parse(StoredProgress.BlobIn(data)).OtherLevels[^1].Split('x')[0]);

        // The server is down; a new start has an empty cache, so the level must be fetched and cannot be.
        using (var game = RunningGame.Start(display, ["--content-server", $"http://127.0.0.1:{port}"], dataFolder: data))
        {
            var tile = ShowFlagsTile(game);
            game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
            game.WaitForText(FlagsTile + "/Downloader/Text", "error");
            Assert.DoesNotContain(game.Tree(), o => o.Path == Cell);
            // The first tap clears the error, the next one tries again: with the server back, it downloads.
            game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
            game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(FlagsTile + "/Downloader", StringComparison.Ordinal)), "the error to clear");
            using var server = ServerProcess.StartContent(port);
            game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
            server.WaitForLine("GET /DLC/Android/countryflags.zip 200");
            game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(FlagsTile + "/Downloader", StringComparison.Ordinal)), "the download to end");
            game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
            WaitForGrid(game);
            // The flag solved before the outage is still solved: its marker is green.
            var corner = game.Tree().First(o => o.Path == Cell + "/Corner");
            var (r, g, b) = game.Screenshot().Average(corner.Rect.Inset(4));
            Assert.True(g > 180 && r < 90 && b < 90, $"the solved flag's marker is not green: {r} {g} {b}");
            Assert.Equal(0, game.Quit());
            Assert.Contains("download of", game.Log);
        }
    }

    private static VisibleObject ShowFlagsTile(RunningGame game)
    {
        game.Key("Next");
        return game.WaitFor(() => game.Find(FlagsTile), t => t.Rect.X > 0 && t.Rect.X + t.Rect.Width < 540 && t.Interactable, "the flags tile in view");
    }

    /// <summary>Clicks the index-th cell of the open grid (the cell must be in view) and waits for the answer screen.</summary>
    private static void OpenLogo(RunningGame game, int index)
    {
        var cell = game.WaitFor(() => game.Tree().Where(o => o.Path == Cell).ToList(), c => c.Count > index, "the grid")[index];
        game.ClickAt(cell.Rect.CenterX, cell.Rect.CenterY);
        game.WaitFor(game.Tree, t => t.Any(o => o.Path == Slot), "the answer screen");
    }

    /// <summary>The answer slots' letters, a space for an empty one.</summary>
    private static string Typed(RunningGame game) =>
        string.Concat(game.Tree().Where(o => o.Path == Slot + "/Text").Select(o => o.Text.Trim().Length == 0 ? " " : o.Text.Trim()));

    private static void WaitForGrid(RunningGame game) =>
        game.WaitFor(game.Tree, t => !t.Any(o => o.Path.StartsWith(UI + "Logo/", StringComparison.Ordinal)) && t.Any(o => o.Path == Cell), "back on the grid");

    private static (int R, int G, int B) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
}
