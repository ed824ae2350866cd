/*
 * Checks the text form of one logo's record in LogoData, which is "0" for untouched, "1" for
 * solved, and otherwise three tool digits, "^" and the done flags packed into numbers. Writes and
 * Reads hold the two directions as tables, and a seeded random test joins them into a round trip.
 * The text does not hold the answer's length, so the reader must be given it. The remaining tests
 * cover rejected texts, prefilled characters, and what Done and Reset clear.
 */
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

public class LogoDataTests
{
    // Flags as "AZ,EC,KB" letters present when true; done flags as a string of 'T'/'F' or null for none.
    private static LogoData Record(string tools, string? done, bool isDone = false) => new()
    {
        IsDone = isDone,
        UsedRevealEnds = tools.Contains('A'),
        UsedRemoveMistakes = tools.Contains('E'),
        UsedTrimKeyboard = tools.Contains('K'),
        DoneChars = done?.Select(c => c == 'T').ToArray(),
    };

    /// <summary>
    /// Keeps null apart from a string of F: null means that the record has no flags at all.
    /// </summary>
    private static string? Flags(LogoData r) => r.DoneChars is null ? null : new string(r.DoneChars.Select(d => d ? 'T' : 'F').ToArray());

    /// <summary>
    /// The digits stand for reveal-ends, remove-mistakes and trim-keyboard, in that order. The last
    /// character is the lowest bit, so TFT is 101, or 5. A solved record drops its tools and flags,
    /// and flags that are all false write no number. In the row with 512 there are 41 characters:
    /// the last 31 give 1, and the ten ahead of them, with the first one true, give 2 to the power
    /// of 9.
    /// </summary>
    public static TheoryData<string, string?, bool, string> Writes => new()
    {
        { "", null, false, "0" },
        { "", "FFF", false, "0" },
        { "AEK", "TTT", true, "1" },
        { "K", null, false, "001^" },
        { "E", null, false, "010^" },
        { "A", "FFF", false, "100^" },
        { "", "FFTF", false, "000^2" },
        { "A", "TFT", false, "100^5" },
        { "AEK", "TFT", false, "111^5" },
        { "", "T" + new string('T', 30), false, "000^2147483647" },
        // 32 characters and more: the characters ahead of the last 31 in further numbers, 31 to a number.
        { "A", "T" + new string('F', 31), false, "100^0^1" },
        { "", "FT" + new string('F', 30), false, "000^1073741824" },
        { "", "T" + new string('F', 32), false, "000^0^2" },
        { "K", "T" + new string('F', 39) + "T", false, "001^1^512" },
        { "A", new string('T', 64), false, "100^2147483647^2147483647^3" },
        // Leading characters not fixed: the number still fits and is kept.
        { "", new string('F', 39) + "T", false, "000^1" },
        { "", new string('F', 8) + "F" + new string('T', 31), false, "000^2147483647" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_its_record_text(string tools, string? done, bool isDone, string expected) =>
        Assert.Equal(expected, Record(tools, done, isDone).ToString());

    /// <summary>
    /// The second column is the answer's length. The number is aligned to the end of the answer, so
    /// 5 gives TFT for three characters and FFTFT for five. A zero, a missing number, or a negative
    /// one for a short answer all leave the flags null. For 32 characters -2147483643 has the bits
    /// 31, 2 and 0 set, which are the first character, the third from the end and the last.
    /// </summary>
    public static TheoryData<string, int, string, string?> Reads => new()
    {
        { "0", 4, "", null },
        { "100^5", 3, "A", "TFT" },
        { "100^5", 5, "A", "FFTFT" },
        { "100^0", 3, "A", null },
        { "100^", 3, "A", null },
        { "100^-7", 3, "A", null },
        { "000^", 3, "", null },
        { "011^1", 1, "EK", "T" },
        { "000^2", 4, "", "FFTF" },
        // Any character other than "1" is a false flag; characters past the third are not flags.
        { "2a1x^", 2, "K", null },
        { "1101^3", 2, "AE", "TT" },
        { "000^2147483647", 31, "", new string('T', 31) },
        // A further number that does not fit the answer was written by no game: it is not ours.
        { "100^5^99", 3, "A", "TFT" },
        { "100^5^x", 3, "A", "TFT" },
        { "100^5^1", 32, "A", "T" + new string('F', 28) + "TFT" },
        { "100^0^1", 32, "A", "T" + new string('F', 31) },
        { "100^2147483647^2147483647^3", 64, "A", new string('T', 64) },
        // A negative number is how a record for 32 or more characters was written before: the last 32 characters.
        { "100^-2147483643", 32, "A", "T" + new string('F', 28) + "TFT" },
        { "100^-1", 40, "A", new string('F', 8) + new string('T', 32) },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_a_record_text(string text, int length, string tools, string? done)
    {
        var r = new LogoData(text, length);
        Assert.False(r.IsDone);
        Assert.Equal(tools.Contains('A'), r.UsedRevealEnds);
        Assert.Equal(tools.Contains('E'), r.UsedRemoveMistakes);
        Assert.Equal(tools.Contains('K'), r.UsedTrimKeyboard);
        Assert.Equal(done, Flags(r));
    }

    [Fact]
    public void Reading_1_gives_a_solved_record_with_nothing_else()
    {
        var r = new LogoData("1", 5);
        Assert.True(r.IsDone);
        Assert.False(r.UsedRevealEnds || r.UsedRemoveMistakes || r.UsedTrimKeyboard);
        Assert.Null(r.DoneChars);
    }

    /// <summary>
    /// "000^" has no tool and no flag set, so it equals an untouched record and is written in the
    /// short form.
    /// </summary>
    [Fact]
    public void Untouched_reading_writes_0_again() => Assert.Equal("0", new LogoData("000^", 3).ToString());

    /// <summary>
    /// A text needs three tool digits before "^", unless it is "0" or "1". The number must fit the
    /// answer: 8 takes four bits and fails for three characters, and 1 fails for an empty answer.
    /// 4294967296 fails even for 40 characters because it is larger than a 32-bit number.
    /// </summary>
    [Theory]
    [InlineData("11^", 3)]
    [InlineData("^", 3)]
    [InlineData("5", 3)]
    [InlineData("", 3)]
    [InlineData("10", 3)]
    [InlineData("000^8", 3)]
    [InlineData("000^1", 0)]
    [InlineData("000^4294967296", 40)]
    [InlineData("000^1.5", 3)]
    // The number is read as it is written: no NUL, no spaces, no sign but "-", no other script's digits.
    [InlineData("000^5\0", 3)]
    [InlineData("000^ 6 ", 3)]
    [InlineData("000^6 ", 3)]
    [InlineData("000^+6", 3)]
    [InlineData("000^\u0665", 3)]
    public void Rejects_what_is_not_a_record(string text, int length) =>
        Assert.Throws<FormatException>(() => new LogoData(text, length));

    [Fact]
    public void A_number_that_is_not_an_integer_goes_to_the_error_log_first()
    {
        var log = new RecordingLog();
        // The exception alone would not tell which text was bad, so the log entry has to be
        // written before the throw.
        Assert.Throws<FormatException>(() => new LogoData("100^12ab", 6, log));
        Assert.Equal(["x .12ab."], log.Errors);
    }

    [Fact]
    public void Writing_then_reading_gives_the_same_record_for_answers_up_to_64_characters()
    {
        // The fixed seed makes the 3000 records the same on every run of a given runtime, so a
        // failure can be repeated.
        var rng = new Random(20240611);
        for (int run = 0; run < 3000; run++)
        {
            // The upper bound is exclusive, so lengths run from 1 to 64. That covers records of
            // one, two and three numbers, with the splits after 31 and 62 characters.
            int length = rng.Next(1, 65);
            var r = new LogoData
            {
                UsedRevealEnds = rng.Next(2) == 0,
                UsedRemoveMistakes = rng.Next(3) == 0,
                UsedTrimKeyboard = rng.Next(3) == 0,
                DoneChars = rng.Next(4) == 0 ? null : Enumerable.Range(0, length).Select(_ => rng.Next(2) == 0).ToArray(),
            };
            // Done clears tools and flags, so these runs check the "1" form, and the comparisons
            // below then expect no flags.
            if (rng.Next(8) == 0)
                r.Done();
            var text = r.ToString();
            var back = new LogoData(text, length);
            Assert.Equal(r.IsDone, back.IsDone);
            Assert.Equal(r.UsedRevealEnds, back.UsedRevealEnds);
            Assert.Equal(r.UsedRemoveMistakes, back.UsedRemoveMistakes);
            Assert.Equal(r.UsedTrimKeyboard, back.UsedTrimKeyboard);
            // Done flags that are all false carry nothing, so they come back as none.
            bool anyFixed = r.DoneChars?.Any(d => d) ?? false;
            if (anyFixed)
                Assert.Equal(r.DoneChars, back.DoneChars);
            else
                Assert.Null(back.DoneChars);
            // Writing the record again must give the same text, so loading and saving over and
            // over does not change a file.
            Assert.Equal(text, back.ToString());
        }
    }

    /// <summary>
    /// Digits, spaces, "-" and "&amp;" are fixed from the start, since the player does not type
    /// them. Number characters outside ASCII count as well, such as a fraction, a Roman numeral or
    /// an Arabic digit, while letters of any script stay open.
    /// </summary>
    [Theory]
    [InlineData("3 AB", "TTFF")]
    [InlineData("AB-C", "FFTF")]
    [InlineData("H&M", "FTF")]
    [InlineData("7-ELEVEN", "TTFFFFFF")]
    [InlineData("½Ⅻ٣x", "TTTF")]
    [InlineData("İSTANBUL", "FFFFFFFF")]
    [InlineData("", "")]
    public void Fixes_exactly_the_prefilled_characters(string answer, string expected)
    {
        var r = new LogoData();
        r.SetSpecialCharsDone(answer.ToCharArray());
        Assert.Equal(expected, Flags(r));
    }

    [Fact]
    public void The_text_form_keeps_done_flags_already_there_and_the_array_form_replaces_them()
    {
        var r = Record("A", "TFT");
        // The flags TFT and the prefilled FTF share no position, so the result tells the cases
        // apart: kept gives TFT, replaced gives FTF, and a merge would give TTT.
        r.SetSpecialCharsDone("A B");
        Assert.Equal("TFT", Flags(r));
        r.SetSpecialCharsDone("A B".ToCharArray());
        Assert.Equal("FTF", Flags(r));

        var fresh = new LogoData();
        fresh.SetSpecialCharsDone("A B");
        Assert.Equal("FTF", Flags(fresh));
    }

    [Fact]
    public void Done_and_reset_clear_the_tools_and_the_done_flags()
    {
        var solved = Record("AEK", "TTF");
        solved.Done();
        Assert.True(solved.IsDone);
        Assert.False(solved.UsedRevealEnds || solved.UsedRemoveMistakes || solved.UsedTrimKeyboard);
        Assert.Null(solved.DoneChars);

        // Reset starts from a solved record here, so it has to take back the solve too, not just
        // the tools.
        solved.Reset();
        Assert.False(solved.IsDone);
        Assert.Null(solved.DoneChars);
        Assert.Equal("0", solved.ToString());
    }
}
