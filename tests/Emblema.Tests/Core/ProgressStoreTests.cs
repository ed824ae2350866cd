/*
 * Starts the game through GameFixture, changes or inspects its session, and checks what lands
 * under the preference keys datav3 and t2. The blob under datav3 is the hex of UTF-8 text: the
 * coin balance, a slash, then one slash-separated part per level after level 0. A part is 2 for a
 * fresh level, 3 for a solved one, or its logo records joined by x. Tests build levels with
 * Levels, start them with Game, and end a run with a pause, a quit or a reopening, because loading
 * happens at start-up. Assertions on the preferences file itself must come after such a save.
 */
using System.Text;
using System.Text.Json;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

/// <summary>Progress in the preferences: the blob as written and read, through the real start-up, pause and quit.</summary>
public sealed class ProgressStoreTests
{
    // Answers of three characters; level 0 is the ranked level with no logos and authored progress of its own.
    private const int RankedAuthoredPoints = 4;

    /// <summary>
    /// Takes one logo count per ordinary level and puts the ranked level in front, so Levels(2, 3)
    /// gives three levels and Levels() only the ranked one. Logos records are left unset here;
    /// start a game with the levels before touching them.
    /// </summary>
    private static LevelData[] Levels(params int[] logoCounts)
    {
        var levels = new LevelData[logoCounts.Length + 1];
        levels[0] = new LevelData { UnlockCount = -1, Level = new Level("ranked", []), DoneCount = RankedAuthoredPoints };
        for (int i = 0; i < logoCounts.Length; i++)
        {
            var logos = new Logo[logoCounts[i]];
            // Names run L1A, L1B, L1C for level 1: letter, digit, letter. The digit in the middle
            // matters, as it counts as done from the start, and the expected done flags below rely
            // on it.
            for (int k = 0; k < logos.Length; k++)
                logos[k] = new Logo($"L{i + 1}{(char)('A' + k)}");
            levels[i + 1] = new LevelData { UnlockCount = i, LogoCount = logos.Length, Level = new Level($"level{i + 1}", logos) };
        }
        return levels;
    }

    /// <summary>
    /// With before given, the new game reopens the earlier one's preferences; otherwise it starts
    /// on stored, where null means nothing was saved.
    /// </summary>
    private static GameFixture Game(LevelData[] levels, Dictionary<string, object>? stored = null, GameFixture? before = null)
    {
        var options = new GameOptions
        {
            Preferences = stored,
            BeforeStart = g =>
            {
                // The levels must be swapped before start-up, since that is when the blob is
                // shared out over them.
                g.Session.Levels = levels;
                // The menu sets up one tile per level; a short level list gets as many tiles.
                var menu = g.Get<LevelMenu>("UI/Menu");
                if (menu.Tiles.Length > levels.Length)
                    menu.Tiles = menu.Tiles[..levels.Length];
            },
        };
        return before is null ? new GameFixture(options) : before.Reopen(options);
    }

    private static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Asks the running game's preferences, not the file; tests that care about the disk open a
    /// FilePreferences of their own.
    /// </summary>
    private static string Blob(GameFixture game) => game.Preferences.GetString("datav3");

    /// <summary>
    /// Marks the records first and recounts after, so that DoneCount agrees with them. It needs
    /// Logos to be filled, which rules out the ranked level.
    /// </summary>
    private static void Solve(LevelData level)
    {
        foreach (var record in level.Logos!)
            record.Done();
        level.RecalculateDone();
    }

    /// <summary>
    /// Compares the record count with the authored logos too, so a level that lost a record fails
    /// even if the remaining ones all read 0.
    /// </summary>
    private static void AssertFresh(LevelData level)
    {
        Assert.Equal(0, level.DoneCount);
        Assert.NotNull(level.Logos);
        Assert.Equal(level.Level!.Logos.Length, level.Logos.Length);
        Assert.All(level.Logos, r => Assert.Equal("0", r.ToString()));
    }

    // 25 coins and every level fresh, the ranked one included.
    private static void AssertDefaultProgress(GameFixture game, LevelData[] levels)
    {
        Assert.Equal(25, game.Session.Money);
        // Zero here tells defaults from a load: a successful load leaves the ranked level at its
        // authored 4 points.
        Assert.Equal(0, levels[0].DoneCount);
        foreach (var level in levels.Skip(1))
            AssertFresh(level);
    }

    /// <summary>
    /// DoneCount and the records are checked separately, because either could be right while the
    /// other is stale.
    /// </summary>
    private static void AssertSolved(LevelData level)
    {
        Assert.Equal(level.Level!.Logos.Length, level.DoneCount);
        Assert.All(level.Logos!, r => Assert.Equal("1", r.ToString()));
    }

    [Fact]
    public void Three_levels_with_25_coins_are_saved_as_the_worked_blob()
    {
        using var game = Game(Levels(2, 2));
        var levels = game.Session.Levels;
        Solve(levels[2]);
        game.Session.Money = 25;

        game.Pause();

        // Level 1 is untouched and gives 2, level 2 is solved and gives 3, and the ranked level
        // gets no part. The text 25/2/3 then becomes 32 35 2F 32 2F 33.
        Assert.Equal("32352F322F33", Blob(game));
        Assert.Equal("25/2/3", Encoding.UTF8.GetString(Convert.FromHexString(Blob(game))));
    }

    [Theory]
    [InlineData("32352F322F33")]
    [InlineData("32352f322f33")]
    public void The_worked_blob_loads_into_five_levels_in_either_case(string blob)
    {
        // The blob has parts for two levels only, so levels 3 and 4 must come out fresh. The part
        // 3 carries no logo count: it solves all three logos of level 2 here, and would solve two
        // in a level of two.
        using var game = Game(Levels(2, 3, 1, 2), new() { ["datav3"] = blob });
        var levels = game.Session.Levels;

        Assert.Equal(25, game.Session.Money);
        AssertFresh(levels[1]);
        AssertSolved(levels[2]);
        AssertFresh(levels[3]);
        AssertFresh(levels[4]);
        // The ranked level is never stored, so a load leaves it as authored.
        Assert.Equal(RankedAuthoredPoints, levels[0].DoneCount);
        Assert.Null(levels[0].Logos);
        // The total is the ranked level's 4 points plus the three solved logos of level 2, so 7.
        Assert.Equal(RankedAuthoredPoints + 3, game.Session.Points);
        Assert.DoesNotContain("progress could not be read", game.ReadLog());
    }

    [Fact]
    public void Progress_in_every_form_survives_a_relaunch_through_the_real_file()
    {
        // No using here: the second game is reopened from this one, which therefore has to be
        // disposed by hand afterwards.
        var first = Game(Levels(2, 3, 2));
        var levels = first.Session.Levels;
        var opened = levels[1].Logos![0];
        // Its ends bought; the digit between them is pre-filled.
        opened.UsedRevealEnds = true;
        // With three characters done the number in the record is 1 + 2 + 4 = 7, and the bought
        // ends set the first of the three flags, which makes 100^7.
        opened.DoneChars = [true, true, true];
        Solve(levels[2]);
        levels[3].Logos![1].Done();
        levels[3].RecalculateDone();
        first.Session.Money = 1234;
        first.Session.IsTutorialDone = true;

        // The levels are built anew, so whatever the second game shows came through the
        // preferences and not through shared objects. The test calls no pause or quit itself;
        // reopening has to bring the first game's state to the file.
        using var second = Game(Levels(2, 3, 2), before: first);
        first.Dispose();
        var reloaded = second.Session.Levels;

        // Level 1 is its opened record and an untouched one, level 2 shrinks to 3 because it is
        // wholly solved, and level 3 is mixed, so it is spelled out as 0x1.
        Assert.Equal(Hex("1234/100^7x0/3/0x1"), Blob(second));
        Assert.Equal(1234, second.Session.Money);
        Assert.True(second.Session.IsTutorialDone);
        Assert.Equal("100^7x0", reloaded[1].GetData());
        Assert.Equal([true, true, true], reloaded[1].Logos![0].DoneChars!);
        AssertSolved(reloaded[2]);
        Assert.Equal(1, reloaded[3].DoneCount);
        Assert.Equal("0x1", reloaded[3].GetData());
    }

    [Fact]
    public void A_game_of_only_the_ranked_level_saves_the_balance_and_a_slash_and_reads_it_back()
    {
        var first = Game(Levels());
        first.Session.Money = 12;
        first.Pause();
        // The slash after the balance stays even with no level part behind it: 31 32 2F is 12 and
        // a slash.
        Assert.Equal("31322F", Blob(first));

        using var second = Game(Levels(), before: first);
        first.Dispose();
        Assert.Equal(12, second.Session.Money);
        // Authored points, not 0, prove that the short blob was accepted as progress; falling back
        // to the defaults would have cleared them.
        Assert.Equal(RankedAuthoredPoints, second.Session.Levels[0].DoneCount);
    }

    [Fact]
    public void A_first_start_has_25_coins_and_every_level_fresh_the_ranked_one_included()
    {
        using var game = Game(Levels(2, 3));
        var levels = game.Session.Levels;

        AssertDefaultProgress(game, levels);
        Assert.False(game.Session.IsTutorialDone);
        // Starting up alone stores no progress; the key appears only once the game saves.
        Assert.False(game.Preferences.HasKey("datav3"));
    }

    [Theory]
    [InlineData("30/3", 30, "3,2,2")] // fewer parts than levels: the rest start fresh
    [InlineData("30/1x0/3/2/3/3/3", 30, "1x0,3,2")] // parts beyond the last level are ignored
    [InlineData("-3/2/2/3", 0, "2,2,3")] // a negative balance reads as none
    public void Missing_parts_give_fresh_levels_and_extra_parts_are_ignored(string text, int coins, string records)
    {
        // In the second case six level parts meet three levels, so 1x0, 3 and 2 are used and the
        // last three dropped. In the third only the balance is corrected to 0, while the level
        // parts still count.
        using var game = Game(Levels(2, 2, 2), new() { ["datav3"] = Hex(text) });

        Assert.Equal(coins, game.Session.Money);
        Assert.Equal(records, string.Join(',', game.Session.Levels.Skip(1).Select(l => l.GetData())));
        Assert.All(game.Session.Levels.Skip(1), l => Assert.Equal(l.Level!.Logos.Length, l.Logos!.Length));
        // These blobs are tolerated, not damaged, so the failure message must stay out of the log.
        Assert.DoesNotContain("progress could not be read", game.ReadLog());
    }

    /// <summary>
    /// Pairs a name, shown when an assertion fails, with a blob that must be refused as a whole.
    /// The NUL, space and plus cases are there because .NET's default integer parsing accepts them,
    /// so a lenient parse would let them through. 2147483648 is one more than an int can hold.
    /// Several cases hold a valid balance and a solved level 1 before the fault, to show that
    /// nothing read so far is kept.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "cut at the end", "32352F322F3" },
        { "not a hex digit", "32352G322F33" },
        { "separator between bytes", "32 35" },
        { "not UTF-8", "FF2F33" },
        { "empty", "" },
        { "balance not a number", Hex("25a/3/3") },
        { "balance empty", Hex("/3/3") },
        { "balance beyond 32 bits", Hex("2147483648/3/3") },
        { "balance with a NUL after it", Hex("5\0/3/3") },
        { "balance with spaces", Hex(" 5 /3/3") },
        { "balance with a plus", Hex("+5/3/3") },
        { "record number with a NUL after it", Hex("7/3/000^5\0") },
        { "record without separator", Hex("7/3/5") },
        { "record with two flags", Hex("7/3/11^") },
        { "done-flags number not a number", Hex("7/3/100^z") },
    };

    [Fact]
    public void A_level_whose_logos_were_replaced_since_the_save_keeps_its_solves_coins_and_bought_hints()
    {
        // Written when level 1 held longer answers: the done flags of its second and third records (six and seven
        // digits) belong to answers that are gone; the second record's tool was paid for. The answers now are three
        // characters with a digit in the middle (L1B), which is always fixed.
        var blob = Hex("7/1x100^63x000^127/3");
        // The stored 63 is six set bits and 127 is seven, more than a three-character answer has
        // places for.
        using var game = Game(Levels(3, 3), new() { ["datav3"] = blob });
        var levels = game.Session.Levels;

        Assert.Equal(7, game.Session.Money);
        Assert.Equal(1, levels[1].DoneCount);
        Assert.True(levels[1].Logos![1].UsedRevealEnds);
        // The two ends are done because they were paid for, the middle because it is a digit.
        Assert.Equal(new[] { true, true, true }, levels[1].Logos![1].DoneChars);
        // No tool was bought for this logo, so only the fixed digit remains done.
        Assert.Equal(new[] { false, true, false }, levels[1].Logos![2].DoneChars);
        AssertSolved(levels[2]);
        // Level 1 adds its one solved logo and level 2 its three to the authored 4, giving 8.
        Assert.Equal(RankedAuthoredPoints + 4, game.Session.Points);
        Assert.DoesNotContain("progress could not be read", game.ReadLog());
        // Flags that no longer fit are adapted quietly; setting the blob aside is kept for text
        // that cannot be read.
        Assert.Empty(BackupKeys(game));

        game.Pause();
        // The save writes the flags that fit the present answers: 63 has become 7, all three
        // characters, and 127 has become 2, the middle one alone.
        Assert.Equal(Hex("7/1x100^7x000^2/3"), Blob(game));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_blob_gives_the_default_progress_and_is_kept_aside(string fault, string blob)
    {
        // The tutorial flag and the skin are stored beside the bad blob to show that the damage
        // does not spread to other keys.
        using var game = Game(Levels(3, 3), new() { ["datav3"] = blob, ["t2"] = 1, ["skin"] = 1 });
        var levels = game.Session.Levels;

        // What was read before the failure is replaced too.
        AssertDefaultProgress(game, levels);
        // Read before the blob, so they keep their stored values.
        Assert.True(game.Session.IsTutorialDone);
        Assert.Equal(1, game.Settings.SkinId);

        Assert.True(game.IsShown("UI/Menu"), fault);

        // The first write to the file carries the kept blob along with the progress that replaces it.
        game.Pause();
        var log = game.ReadLog();
        Assert.Contains("progress could not be read", log);
        var backup = Assert.Single(BackupKeys(game));
        // The log has to name the backup key, so that the kept blob can be found again.
        Assert.Contains(backup, log);
        // A second reader on the same path sees what reached the disk, not what the running game
        // holds in memory.
        var file = new FilePreferences(game.Preferences.FilePath, new RecordingLog());
        Assert.Equal(blob, file.GetString(backup));
        Assert.Equal(Hex("25/2/2"), file.GetString("datav3"));
    }

    [Fact]
    public void The_kept_blob_outlives_the_save_that_replaces_it()
    {
        const string damaged = "32352F322F3";
        var first = Game(Levels(2), new() { ["datav3"] = damaged });
        // One coin more than the default 25: reading 26 later proves that the second game loaded
        // the new save and did not fall back to defaults again.
        first.Session.Money = 26;

        using var second = Game(Levels(2), before: first);
        first.Dispose();

        Assert.Equal(26, second.Session.Money);
        var backup = Assert.Single(BackupKeys(second));
        Assert.Equal(damaged, second.Preferences.GetString(backup));
        // The log is shared by both runs: only the first one met the damage.
        Assert.Single(second.ReadLog().Split('\n'), line => line.Contains("progress could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through HeadlessHost rather than Game, because here the preferences file itself is
    /// broken JSON, not just the blob inside it.
    /// </summary>
    [Fact]
    public void A_corrupted_preferences_file_is_moved_aside_and_the_game_starts_fresh()
    {
        var folder = Directory.CreateTempSubdirectory("emblema-prefs-").FullName;
        try
        {
            var prefsPath = Path.Combine(folder, "preferences.json");
            const string garbage = "{\"strings\": {\"datav3\": \"3235";
            File.WriteAllText(prefsPath, garbage);

            using (var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder }))
            {
                var session = Emblema.Scene.GameScene.Build(host.Engine).Session;
                // Set between building the scene and starting the host, so that start-up already
                // works on the short level list.
                session.Levels = Levels(2);
                host.Start();
                host.Frame();

                Assert.Equal(25, session.Money);
                Assert.True(host.Find("UI/Menu").ActiveInHierarchy);
                Assert.Contains("moved aside", host.ReadLog());
                // Quitting writes a new preferences file, which the checks after this block read.
                host.Engine.Quit();
            }

            // The suffix varies, so a pattern finds the file; exactly one match also shows that it
            // was moved aside only once.
            var aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
            Assert.Equal(garbage, File.ReadAllText(aside));
            var rewritten = new FilePreferences(prefsPath, new RecordingLog());
            Assert.Equal(Hex("25/2"), rewritten.GetString("datav3"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void The_tutorial_flag_is_read_from_t2(int? stored, bool done)
    {
        var prefs = new Dictionary<string, object>();
        // The null case adds no key at all, so it covers a missing flag rather than a stored zero.
        if (stored is { } v)
            prefs["t2"] = v;
        using var game = Game(Levels(1), prefs);

        Assert.Equal(done, game.Session.IsTutorialDone);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Saving_writes_the_tutorial_flag_as_one_or_zero(bool done, int stored)
    {
        // Starts from 5, which is neither expected value, so the check passes only if quitting
        // really wrote the flag.
        using var game = Game(Levels(1), new() { ["t2"] = 5 });
        game.Session.IsTutorialDone = done;

        game.Quit();

        Assert.Equal(stored, new FilePreferences(game.Preferences.FilePath, new RecordingLog()).GetInt("t2"));
    }

    [Theory]
    [InlineData(true, HelpStatus.None)]
    [InlineData(false, HelpStatus.Tutorial)]
    public void After_a_relaunch_a_logo_opens_with_the_tutorial_only_until_it_was_completed(bool completed, HelpStatus opened)
    {
        // Built without Game, so this test runs on the fixture's own levels instead of the short
        // ones from Levels.
        var first = new GameFixture();
        first.Session.IsTutorialDone = completed;

        using var second = first.Reopen();
        first.Dispose();
        first.Navigation.SelectLevel(1);
        first.Navigation.OpenLogo(0);
        second.Frame();

        Assert.Equal(Position.Answer, first.Session.CurrentPosition);
        Assert.Equal(opened, first.Session.HelpStatus);
    }

    // The keys of the kept blobs in the preferences file (the store itself cannot list its keys).
    private static string[] BackupKeys(GameFixture game)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(game.Preferences.FilePath));
        var keys = new List<string>();
        foreach (var section in file.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind == JsonValueKind.Object)
                keys.AddRange(section.Value.EnumerateObject().Select(p => p.Name));
        }
        return [.. keys.Where(k => k.StartsWith("datav3.unreadable.", StringComparison.Ordinal))];
    }
}
