using System.Globalization;
using Emblema.Core;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>
/// The logo and level record texts under seeded mutation of texts the game itself writes. Every input is either read
/// into the record it describes (checked against the reading rules and by writing it back) or refused with a
/// <see cref="FormatException"/> for one of the documented reasons, leaving the level as it was.
/// </summary>
public sealed class RecordTextFuzzTests(ITestOutputHelper output)
{
    private const string Alphabet = "0123456789^x/10^^xx -+&";

    private static readonly string[] Tokens =
    [
        "^", "x", "1", "0", "000^", "111^", "^0", "-1", "+1", "00000000001", "2147483647", "2147483648", "-2147483648",
        "4294967295", "99999999999", " ", "\t", "\u0663", "\u2167", "\uFF11", "1x", "x0", "3", "2", "",
    ];

    // Answers at the edges of the done-flags number: one character, pre-filled characters, 31, 32 and 33 characters.
    private static readonly string[] Answers =
    [
        "ABC", "AB-C", "3 AB", "A", "A&B 1-2", "\u0663X", new string('Q', 31), new string('R', 32), new string('S', 33), "ABCDE",
    ];

    private static readonly Level Asset = new("fuzz", Answers.Select(a => new Logo(a)).ToArray());

    [Fact]
    public void A_logo_record_text_is_read_as_it_says_or_refused_for_a_documented_reason()
    {
        const int seed = 4101;
        var corpus = LogoTexts(new Random(seed));
        var mutator = new Mutator(seed, Alphabet, Tokens, corpus);
        Fuzz.Run(output, "logo record text", seed,
            () => (Text: mutator.Next(), Length: Answers[mutator.Random.Next(Answers.Length)].Length),
            input => CheckLogo(input.Text, input.Length),
            input => $"{input.Text} (answer of {input.Length})");
    }

    [Fact]
    public void A_level_record_text_is_read_as_it_says_or_refused_leaving_the_level_as_it_was()
    {
        const int seed = 4102;
        var rng = new Random(seed);
        var corpus = LevelTexts(rng);
        var mutator = new Mutator(seed, Alphabet, Tokens, corpus);
        Fuzz.Run(output, "level record text", seed,
            () => (Before: corpus[rng.Next(corpus.Count)], Text: mutator.Next()),
            input => CheckLevel(input.Before, input.Text),
            input => $"{input.Text} (over {input.Before})");
    }

    [Fact]
    public void The_downloadable_level_holds_any_text_unchanged_and_its_package_never_fails_on_it()
    {
        const int seed = 4103;
        var corpus = LevelTexts(new Random(seed));
        var mutator = new Mutator(seed, Alphabet, Tokens, corpus);
        Fuzz.Run(output, "held level record text", seed, mutator.Next, CheckHeld);
    }

    private static bool CheckLogo(string s, int length)
    {
        LogoData r;
        try
        {
            r = new LogoData(s, length);
        }
        catch (FormatException)
        {
            Assert.True(RefusalIsDocumented(s, length), "refused a readable record");
            return false;
        }
        Assert.False(RefusalIsDocumented(s, length), "read a record that must be refused");
        Assert.True(r.DoneChars is null || r.DoneChars.Length == length, "done flags of another length than the answer");
        if (s == "1")
        {
            Assert.True(r.IsDone);
            Assert.Equal("1", r.ToString());
        }
        else
        {
            Assert.False(r.IsDone);
        }
        if (s is not ("0" or "1"))
        {
            Assert.Equal((s[0] == '1', s[1] == '1', s[2] == '1'), (r.UsedRevealEnds, r.UsedRemoveMistakes, r.UsedTrimKeyboard));
            Assert.Equal(DoneFlagsOf(s, length), Number(r.DoneChars));
        }
        // What was read writes a text that reads back to the same record.
        var again = new LogoData(r.ToString(), length);
        Assert.Equal(Describe(r), Describe(again));
        return true;
    }

    private static bool CheckLevel(string before, string text)
    {
        var data = new LevelData { Level = Asset };
        data.SetData(before);
        var held = Records(data);
        int heldDone = data.DoneCount;
        try
        {
            data.SetData(text);
        }
        catch (FormatException)
        {
            var parts = text.Split('x');
            Assert.Contains(Enumerable.Range(0, Math.Min(parts.Length, Answers.Length)), k => RefusalIsDocumented(parts[k], length: null));
            Assert.Equal(held, Records(data));
            Assert.Equal(heldDone, data.DoneCount);
            return false;
        }

        Assert.Equal(Answers.Length, data.LogoCount);
        Assert.Equal(Expected(text), Records(data));
        Assert.Equal(data.Logos!.Count(r => r.IsDone), data.DoneCount);
        Assert.All(data.Logos!.Where(r => r.IsDone), r => Assert.Equal("1", Describe(r)));
        var copy = new LevelData { Level = Asset };
        copy.SetData(data.GetData());
        Assert.Equal(Records(data), Records(copy));
        return true;
    }

    private static bool CheckHeld(string text)
    {
        var data = new LevelData { DownloadableContentId = 0, LogoCount = Answers.Length };
        data.SetData(text);
        // An empty text has no solved part: the same as untouched.
        Assert.Equal(text.Length == 0 ? "2" : text, data.GetData());
        int solved = text == "3" ? Answers.Length : text.Split('x').Take(Answers.Length).Count(p => p == "1");
        Assert.Equal(solved, data.DoneCount);

        // The package arrives: the held text becomes records, or, when it cannot be read, fresh ones.
        data.SetDownloadedLevel(Asset);
        Assert.Equal(Answers.Length, data.Logos!.Length);
        Assert.Equal(data.Logos.Count(r => r.IsDone), data.DoneCount);
        var parts = text.Split('x');
        bool readable = text is "2" or "3" || !Enumerable.Range(0, Math.Min(parts.Length, Answers.Length)).Any(k => RefusalIsDocumented(parts[k], length: null));
        Assert.Equal(readable ? Expected(text) : Enumerable.Repeat("0", Answers.Length).ToArray(), Records(data));
        return readable;
    }

    /// <summary>The record texts reading a level text gives, by the reading rules: "2", "3", or part by part.</summary>
    private static string[] Expected(string text)
    {
        if (text == "2")
            return Enumerable.Repeat("0", Answers.Length).ToArray();
        if (text == "3")
            return Enumerable.Repeat("1", Answers.Length).ToArray();
        var parts = text.Split('x');
        return Answers.Select((a, k) => k < parts.Length ? LogoData.ForAnswer(parts[k], a).ToString() : "0").ToArray();
    }

    /// <summary>
    /// The documented reasons to refuse a logo record text: not "1" or "0" and no "^", fewer than three flags before
    /// it, a number that is not a 32-bit decimal integer, or, read alone for an answer of <paramref name="length"/>
    /// characters, more base-2 digits than the answer has. A level reads such a record for the answer now at its
    /// place instead (null length): its logos may have been replaced since the text was written.
    /// </summary>
    private static bool RefusalIsDocumented(string s, int? length)
    {
        if (s is "0" or "1")
            return false;
        var parts = s.Split('^');
        if (parts.Length < 2 || parts[0].Length < 3)
            return true;
        if (parts[1].Length == 0)
            return false;
        if (!Fuzz.TryReadStoredNumber(parts[1], out int n))
            return true;
        return length is { } l && n > 0 && 32 - int.LeadingZeroCount(n) > l;
    }

    /// <summary>
    /// The done flags a record text carries for an answer of this length, as one base-2 number (0 when none): the first
    /// number's 31 digits, then each further number's 31 digits above them as far as they read and fit the answer; a
    /// negative first number (the earlier form) is the last 32 characters' flags in two's complement, for an answer of
    /// 32 or more, else nothing.
    /// </summary>
    private static long DoneFlagsOf(string s, int length)
    {
        var parts = s.Split('^');
        if (!Fuzz.TryReadStoredNumber(parts[1], out int first))
            return 0;
        if (first < 0)
            return length >= 32 ? (uint)first : 0;
        long flags = first;
        for (int k = 2; k < parts.Length; k++)
        {
            if (!Fuzz.TryReadStoredNumber(parts[k], out int more) || more < 0)
                break;
            if (more > 0 && 31 * (k - 1) + 32 - int.LeadingZeroCount(more) > length)
                break;
            flags |= (long)more << (31 * (k - 1));
        }
        return flags;
    }

    /// <summary>Done flags read as base 2, first character most significant.</summary>
    private static long Number(bool[]? flags)
    {
        long n = 0;
        foreach (bool f in flags ?? [])
            n = (n << 1) | (f ? 1L : 0L);
        return n;
    }

    private static string Describe(LogoData r) =>
        r.IsDone ? "1" : $"{(r.UsedRevealEnds ? 1 : 0)}{(r.UsedRemoveMistakes ? 1 : 0)}{(r.UsedTrimKeyboard ? 1 : 0)}:{(r.DoneChars is null ? "-" : string.Concat(r.DoneChars.Select(d => d ? '1' : '0')))}";

    private static string[] Records(LevelData d) => d.Logos!.Select(r => r.ToString()).ToArray();

    /// <summary>Records as the game writes them: fresh, solved, tools used, characters revealed.</summary>
    private static List<string> LogoTexts(Random rng)
    {
        var texts = new List<string> { "0", "1", "000^", "100^", "001^" };
        for (int i = 0; i < 400; i++)
            texts.Add(RandomRecord(rng, Answers[rng.Next(Answers.Length)]).ToString());
        return texts;
    }

    private static List<string> LevelTexts(Random rng)
    {
        var texts = new List<string> { "2", "3" };
        for (int i = 0; i < 300; i++)
        {
            var data = new LevelData { Level = Asset };
            data.SetDataNew();
            for (int k = 0; k < Answers.Length; k++)
                data.Logos![k] = RandomRecord(rng, Answers[k]);
            texts.Add(data.GetData());
        }
        return texts;
    }

    private static LogoData RandomRecord(Random rng, string answer)
    {
        var r = new LogoData();
        switch (rng.Next(4))
        {
            case 0:
                return r;
            case 1:
                r.Done();
                return r;
        }
        r.SetSpecialCharsDone(answer);
        for (int i = 0; i < answer.Length; i++)
            r.DoneChars![i] |= rng.Next(4) == 0;
        r.UsedRevealEnds = rng.Next(2) == 0;
        r.UsedRemoveMistakes = rng.Next(3) == 0;
        r.UsedTrimKeyboard = rng.Next(2) == 0;
        return r;
    }
}
