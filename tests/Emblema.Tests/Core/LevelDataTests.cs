/*
 * Checks how LevelData turns the logo records of a level into a save text and back: "2" when
 * untouched, "3" when fully solved, otherwise the records joined by "x". Ordinary builds a level
 * whose asset is present, so SetData parses at once. Downloadable builds one without an asset:
 * there SetData mostly keeps the text as it came, and SetDownloadedLevel turns it into records
 * once the answers are known. States squeezes the records into a string of letters, so that a test
 * can compare a whole level in one assertion.
 */
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

public class LevelDataTests
{
    /// <summary>
    /// The answers matter for their length and their prefilled characters, because a record's done
    /// flags are read against them.
    /// </summary>
    private static Level LevelOf(params string[] answers) => new("test", answers.Select(a => new Logo(a)).ToArray());

    private static LevelData Ordinary(params string[] answers)
    {
        // The authored count of 99 is wrong on purpose: SetDataNew must replace it with the number
        // of logos in the level.
        var data = new LevelData { Level = LevelOf(answers), LogoCount = 99 };
        data.SetDataNew();
        return data;
    }

    // The downloadable level before its package: no asset, the authored logo count.
    private static LevelData Downloadable(int logoCount) => new() { DownloadableContentId = 0, LogoCount = logoCount };

    /// <summary>
    /// S is a solved record and F one that writes as "0". P is what remains, a record with a tool
    /// used or a character fixed: "100^5" gives P.
    /// </summary>
    private static string States(LevelData d) => string.Concat(d.Logos!.Select(r => r.IsDone ? "S" : r.ToString() == "0" ? "F" : "P"));

    [Fact]
    public void A_fully_solved_level_writes_3_and_reading_3_solves_every_logo()
    {
        // RecalculateDone is not called after the solves, so DoneCount is still 0 here and the "3"
        // has to come from the records themselves.
        var data = Ordinary("ABC", "DEF", "GHI");
        foreach (var r in data.Logos!)
            r.Done();
        Assert.Equal("3", data.GetData());

        var read = new LevelData { Level = LevelOf("ABC", "DEF", "GHI") };
        read.SetData("3");
        Assert.Equal("SSS", States(read));
        Assert.Equal(3, read.DoneCount);
        // LogoCount was not set on this object, so the 3 was taken from the level while reading.
        Assert.Equal(3, read.LogoCount);
    }

    [Fact]
    public void An_untouched_level_writes_2_and_reading_2_gives_fresh_records()
    {
        var data = Ordinary("ABC", "DEF", "GHI");
        Assert.Equal("2", data.GetData());
        Assert.Equal(3, data.LogoCount);

        // A solve is put in first, so "2" must replace existing records and bring the count back
        // to 0, not merely leave fresh ones alone.
        data.Logos![1].Done();
        data.RecalculateDone();
        data.SetData("2");
        Assert.Equal("FFF", States(data));
        Assert.Equal(0, data.DoneCount);
    }

    [Fact]
    public void A_level_with_one_opened_logo_writes_every_record_joined_by_x()
    {
        var data = Ordinary("ABC", "A B", "XYZ");
        // The space at index 1 is prefilled, which gives the flags FTF. The last character is the
        // lowest bit, so they write as 2, and one such record is enough to make the level write
        // all three.
        data.Logos![1].SetSpecialCharsDone("A B");
        Assert.Equal("0x000^2x0", data.GetData());
    }

    [Theory]
    [InlineData("1x0", "SFF", 1)]
    [InlineData("1x1x1x1", "SSS", 3)]
    [InlineData("0x1", "FSF", 1)]
    [InlineData("100^5x1x0", "PSF", 1)]
    [InlineData("1x1x1", "SSS", 3)]
    public void Reads_the_records_missing_parts_fresh_extra_parts_ignored(string text, string states, int done)
    {
        // In "1x0" the third logo has no part and stays fresh. In "1x1x1x1" the fourth part has no
        // logo, so the count stops at 3. In "100^5x1x0" the first logo has a tool and two fixed
        // characters but is not solved, hence P.
        var data = new LevelData { Level = LevelOf("ABC", "DEF", "GHI") };
        data.SetData(text);
        Assert.Equal(states, States(data));
        Assert.Equal(done, data.DoneCount);
    }

    [Fact]
    public void Each_record_is_read_with_the_length_of_its_own_answer()
    {
        var data = new LevelData { Level = LevelOf("AB", "ABCDE") };
        // Over five characters 5 is 00101, which fixes indexes 2 and 4. Read with the two
        // characters of "AB" it would not fit at all.
        data.SetData("0x000^5");
        Assert.Equal(new[] { false, false, true, false, true }, data.Logos![1].DoneChars);
    }

    // Records are kept by position, so a level whose logos were replaced reads texts written for other answers.
    [Theory]
    [InlineData("100^5x0", "A-", true, "TT")]
    [InlineData("011^127x1", "A-", false, "FT")]
    [InlineData("110^45x1", "ABC", true, "TFT")]
    // Written for shorter answers: the flags fit but miss this answer's ends and its space, "&" or "-".
    [InlineData("100^5x0", "AB-CDE", true, "TFTTFT")]
    [InlineData("100^9x0", "X & Y", true, "TTTTT")]
    [InlineData("000^1x1", "A B", false, "FTT")]
    public void A_record_written_for_another_answer_keeps_its_tools_its_revealed_ends_and_its_prefilled_characters(string text, string answer, bool revealEnds, string done)
    {
        // Three things are merged into the flags: the stored number if it fits, both ends if
        // reveal-ends was used, and the prefilled characters. For "100^9x0" on "X & Y", 9 is 01001
        // and fixes indexes 1 and 4, the tool adds 0 and 4, and the spaces and "&" add 1 to 3, so
        // all five are true. For "110^45x1" on "ABC", 45 needs six bits, so the number is dropped
        // and the ends alone remain.
        var log = new RecordingLog();
        var data = new LevelData { Level = LevelOf(answer, "XYZ"), Log = log };
        data.SetData(text);
        var record = data.Logos![0];
        Assert.Equal(revealEnds, record.UsedRevealEnds);
        Assert.Equal(text[1] == '1', record.UsedRemoveMistakes);
        Assert.Equal(text[2] == '1', record.UsedTrimKeyboard);
        Assert.Equal(done, string.Concat(record.DoneChars!.Select(d => d ? 'T' : 'F')));
        Assert.Equal(text.EndsWith("x1", StringComparison.Ordinal) ? 1 : 0, data.DoneCount);
        // A number that does not fit a replaced answer is expected input here, so it must not
        // reach the error log.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_bad_logo_record_fails_the_read_and_leaves_the_level_as_it_was()
    {
        var data = new LevelData { Level = LevelOf("ABC", "DEF") };
        data.SetData("1x100^");
        // The first part, "0", is valid and the second has too few flags. Had the records been
        // stored one by one, the first logo would already have lost its solve; "SP" shows that
        // nothing is replaced unless the whole text parses.
        Assert.Throws<FormatException>(() => data.SetData("0x11^"));
        Assert.Equal("SP", States(data));
        Assert.Equal(1, data.DoneCount);
    }

    [Theory]
    [InlineData("1x0x21474836470")]
    [InlineData("garbage")]
    public void A_held_text_that_does_not_fit_the_package_gives_fresh_records_and_is_logged(string held)
    {
        var log = new RecordingLog();
        var data = Downloadable(3);
        data.Log = log;
        // Without a level the text is kept unparsed, so a bad one does not throw here as it does
        // when the asset is present.
        data.SetData(held);
        // This is where the held text is parsed. The failure is logged together with the text and
        // ends in fresh records, so a damaged save does not stop the package from loading.
        data.SetDownloadedLevel(LevelOf("FRANCE", "ITALY", "SPAIN"));
        Assert.Equal("FFF", States(data));
        Assert.Equal(0, data.DoneCount);
        Assert.Equal("2", data.GetData());
        Assert.Contains(log.Errors, e => e.Contains(held, StringComparison.Ordinal));
    }

    [Theory]
    // A record written for a longer answer keeps its solve.
    [InlineData("1x000^64x1", "FRANCE ITALY SPAIN", "SFS", 2)]
    // Fewer logos than authored: the held solve of a logo the package does not have counts for nothing.
    [InlineData("0x0x1", "FRANCE ITALY", "FF", 0)]
    // A later version of the package with fewer logos (one after the other, "|"): the records are cut and recounted.
    [InlineData("0x0x1", "FRANCE ITALY SPAIN|FRANCE ITALY", "FF", 0)]
    [InlineData("1x0x1", "FRANCE ITALY SPAIN|FRANCE ITALY", "SF", 1)]
    public void When_a_package_arrives_its_logos_decide_the_records_and_the_count(string held, string packages, string states, int done)
    {
        // In the first row 64 needs seven bits and "ITALY" has five characters, so the number is
        // dropped and that logo reads as fresh, while the solves on either side stay.
        var data = Downloadable(3);
        data.SetData(held);
        // The packages go into the same object in turn: the first turns the held text into
        // records, and a later one works on those records.
        foreach (var package in packages.Split('|'))
            data.SetDownloadedLevel(LevelOf(package.Split(' ')));
        Assert.Equal(states, States(data));
        Assert.Equal(done, data.DoneCount);
    }

    [Fact]
    public void The_downloadable_level_holds_its_text_until_the_package_arrives()
    {
        var data = Downloadable(3);
        data.SetData("1x0x1");
        // There are no records yet, because their flags cannot be sized without the answers. The
        // count of 2 comes from the parts of the text that are "1".
        Assert.Null(data.Logos);
        Assert.Equal(2, data.DoneCount);
        Assert.Equal("1x0x1", data.GetData());
        // With no records to count, a recount has to keep the number found in the held text
        // instead of dropping to 0.
        data.RecalculateDone();
        Assert.Equal(2, data.DoneCount);

        data.SetDownloadedLevel(LevelOf("FRANCE", "ITALY", "SPAIN"));
        Assert.Equal("SFS", States(data));
        Assert.Equal(2, data.DoneCount);
        // The records now speak, not the held text.
        data.Logos![1].Done();
        Assert.Equal("3", data.GetData());
    }

    [Theory]
    [InlineData("1x1x1x1x1", 3, 3)]
    [InlineData("1", 3, 1)]
    [InlineData("0x000^4x1", 3, 1)]
    public void The_held_text_counts_solved_parts_among_the_first_logo_count(string text, int logoCount, int done)
    {
        // Parts past the authored count add nothing, so five solves with a count of 3 give 3, and
        // "000^4" is progress but no solve. The text itself must come back uncut.
        var data = Downloadable(logoCount);
        data.SetData(text);
        Assert.Equal(done, data.DoneCount);
        Assert.Equal(text, data.GetData());
    }

    [Fact]
    public void A_reset_before_the_package_arrives_writes_2()
    {
        var data = Downloadable(3);
        data.SetData("1x0x1");
        // The held text has to go as well, or the package would bring the old solves back when it
        // arrives.
        data.ResetData();
        Assert.Equal(0, data.DoneCount);
        Assert.Equal("2", data.GetData());
        data.SetDownloadedLevel(LevelOf("A", "B", "C"));
        Assert.Equal("FFF", States(data));
    }

    [Fact]
    public void Reading_3_before_the_package_arrives_builds_solved_records_from_the_authored_count()
    {
        var data = Downloadable(4);
        // "3" needs no answers to be understood, so it is not held like other texts: four solved
        // records are made at once from the authored count.
        data.SetData("3");
        Assert.Equal("SSSS", States(data));
        Assert.Equal(4, data.DoneCount);
        Assert.Equal("3", data.GetData());

        // Records built before the package stay as they are.
        data.SetDownloadedLevel(LevelOf("A", "B", "C", "D"));
        Assert.Equal("SSSS", States(data));
    }

    [Fact]
    public void A_package_without_a_level_changes_nothing()
    {
        var data = Downloadable(3);
        data.SetData("1x0x1");
        // A null level must not use up the held text, which is still needed when a real package
        // comes.
        data.SetDownloadedLevel(null);
        Assert.Null(data.Level);
        Assert.Equal("1x0x1", data.GetData());
    }

    [Fact]
    public void A_package_with_another_number_of_logos_keeps_records_and_logos_in_step()
    {
        var data = Downloadable(3);
        // SetDataNew works without an asset too and makes three records from the authored count.
        data.SetDataNew();
        data.Logos![0].Done();
        data.RecalculateDone();

        // Going from three logos to five keeps the existing records in place and adds fresh ones
        // at the end. Going down to two afterwards cuts from the end, so the solve at index 0
        // survives both.
        data.SetDownloadedLevel(LevelOf("A", "B", "C", "D", "E"));
        Assert.Equal(5, data.LogoCount);
        Assert.Equal("SFFFF", States(data));
        Assert.Equal(1, data.DoneCount);

        data.SetDownloadedLevel(LevelOf("A", "B"));
        Assert.Equal(2, data.LogoCount);
        Assert.Equal("SF", States(data));
    }

    [Fact]
    public void A_package_arriving_before_any_progress_was_read_gives_fresh_records()
    {
        var data = Downloadable(2);
        data.SetDownloadedLevel(LevelOf("A", "B"));
        Assert.Equal("FF", States(data));
        Assert.Equal("2", data.GetData());
    }

    [Fact]
    public void New_progress_takes_the_count_from_the_asset_and_marks_a_downloadable_level_fresh()
    {
        // Both numbers are stale on purpose: the count must come from the two logos of the asset,
        // and the old 5 solves must be cleared.
        var data = new LevelData { Level = LevelOf("A", "B"), LogoCount = 7, DoneCount = 5 };
        data.SetDataNew();
        Assert.Equal(2, data.LogoCount);
        Assert.Equal(0, data.DoneCount);

        var downloadableContent = Downloadable(3);
        downloadableContent.SetData("1x1x0");
        // This must also drop the held "1x1x0", otherwise GetData would go on returning it.
        downloadableContent.SetDataNew();
        Assert.Equal("FFF", States(downloadableContent));
        Assert.Equal("2", downloadableContent.GetData());
    }

    [Fact]
    public void Reset_clears_every_record_and_the_count()
    {
        var data = new LevelData { Level = LevelOf("ABC", "DEF") };
        // The second record starts with two tools and the flags FTT, so the reset has more than a
        // solve to clear.
        data.SetData("1x101^3");
        data.ResetData();
        Assert.Equal("FF", States(data));
        Assert.Equal(0, data.DoneCount);
        Assert.Null(data.Logos![1].DoneChars);
    }

    [Fact]
    public void Recounting_follows_the_records()
    {
        var data = Ordinary("A", "B", "C");
        data.Logos![0].Done();
        data.Logos[2].Done();
        // Done on a record does not touch its level. Code that solves records directly must call
        // RecalculateDone before it reads DoneCount.
        Assert.Equal(0, data.DoneCount);
        data.RecalculateDone();
        Assert.Equal(2, data.DoneCount);
    }

    [Fact]
    public void Properties_follow_the_authored_numbers()
    {
        Assert.True(new LevelData { UnlockCount = 0 }.PointsContribute);
        // The limits lie at zero: an UnlockCount of 0 still contributes points and -1 does not,
        // while content id 0 is a real id, so the default has to be a different value.
        Assert.False(new LevelData { UnlockCount = -1 }.PointsContribute);
        Assert.True(new LevelData { DownloadableContentId = 0 }.Downloadable);
        Assert.False(new LevelData().Downloadable);
    }
}
