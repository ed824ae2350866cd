/*
 * Drives AnswerRules directly, by typing letters and using hint tools, and checks the slots, the
 * cursor and the comparisons that follow. Watched opens an answer with the cursor at the start and
 * collects the outcome of each comparison, so a test can tell none from one and right from wrong.
 * Comparison is expected when the last empty slot is filled, whether by typing or by a tool.
 */
using Emblema.Answer;
using Emblema.Core;

namespace Emblema.Tests.Answer;

/// <summary>The answer's rules on their own, without a scene: what the slots hold, where the cursor goes, when it compares.</summary>
public class AnswerRulesTests
{
    private sealed class Watched
    {
        public Watched(string answer, LogoData? record = null)
        {
            // Subscribed before Open, so a comparison made while opening would be recorded too.
            Rules.Compared += right => Verdicts.Add(right);
            Rules.Open(answer, record ?? new LogoData());
            Rules.MoveToStart();
        }

        public AnswerRules Rules { get; } = new();

        public List<bool> Verdicts { get; } = [];

        /// <summary>
        /// Empty slots read as '_', which keeps each letter at its slot's index.
        /// </summary>
        public string Letters => string.Concat(Enumerable.Range(0, Rules.Length).Select(i => Rules.Letter(i) == AnswerRules.Empty ? '_' : Rules.Letter(i)));
    }

    /// <summary>
    /// In "AB-C" the dash already stands in slot 2, so typing "ABC" fills slots 0, 1 and 3. Type
    /// returns true while slots remain and false on the letter that fills the last one, whether the
    /// answer is right or wrong.
    /// </summary>
    [Theory]
    [InlineData("AB-C", "ABC", "AB-C", true)]
    [InlineData("AB-C", "ABX", "AB-X", false)]
    [InlineData("A B", "AB", "A B", true)]
    public void Typing_skips_the_prefilled_slots_and_a_full_text_is_compared_once(string answer, string typed, string shown, bool right)
    {
        var w = new Watched(answer);
        foreach (var c in typed[..^1])
            Assert.True(w.Rules.Type(c));
        Assert.Empty(w.Verdicts);
        Assert.False(w.Rules.Type(typed[^1]));
        Assert.Equal(shown, w.Letters);
        Assert.Equal([right], w.Verdicts);
    }

    [Fact]
    public void Revealing_the_ends_fixes_them_steps_the_cursor_off_and_compares_exactly_once()
    {
        var w = new Watched("ABCDE");
        w.Rules.Type('X');
        w.Rules.MoveToStart();
        foreach (var c in "XBCD")
            w.Rules.Type(c);
        // The slots now hold "XBCD_" with the cursor back on slot 0. Revealing the ends replaces
        // X, fills the last slot and so completes the text; slot 0 becomes fixed, which pushes the
        // cursor to 1.
        w.Rules.MoveToStart();
        // Emptied so that the check below counts only what RevealEnds causes.
        w.Verdicts.Clear();

        w.Rules.RevealEnds();

        Assert.Equal("ABCDE", w.Letters);
        Assert.True(w.Rules.IsFixed(0) && w.Rules.IsFixed(4));
        Assert.Equal(1, w.Rules.Cursor);
        Assert.Equal([true], w.Verdicts);
        Assert.True(w.Rules.Record!.UsedRevealEnds);
    }

    [Fact]
    public void Removing_mistakes_keeps_the_right_letters_fixed_and_erases_the_wrong_ones()
    {
        var w = new Watched("ABCD");
        foreach (var c in "AXC")
            w.Rules.Type(c);

        // From "AXC_", A and C match and become fixed, X is erased, and the cursor goes back from
        // slot 3 to the first open slot, 1. The text is not full, so nothing is compared.
        w.Rules.RemoveMistakes();

        Assert.Equal("A_C_", w.Letters);
        Assert.Equal([true, false, true, false], Enumerable.Range(0, 4).Select(w.Rules.IsFixed));
        Assert.Equal(1, w.Rules.Cursor);
        Assert.Empty(w.Verdicts);
        Assert.False(w.Rules.IsOffered(HintTool.RemoveMistakes));
    }

    /// <summary>
    /// Letters count, not characters: "1ABC2" has five characters but three letters. "1ABCD" has
    /// four, and though its first slot is a prefilled digit, the D at the other end can still be
    /// revealed.
    /// </summary>
    [Theory]
    [InlineData("ABC", false)]
    [InlineData("ABCD", true)]
    [InlineData("1ABC2", false)]
    [InlineData("1ABCD", true)]
    public void The_first_and_last_tool_is_offered_only_on_four_letters_or_more_with_an_end_to_reveal(string answer, bool offered)
    {
        var w = new Watched(answer);
        Assert.Equal(offered, w.Rules.IsOffered(HintTool.RevealEnds));
        Assert.True(w.Rules.IsOffered(HintTool.RevealAnswer));
    }

    [Fact]
    public void A_solved_record_offers_no_tool_and_shows_every_letter()
    {
        // The record alone marks the answer as solved: nothing is typed, yet opening it fills all
        // the slots.
        var w = new Watched("ABCD", new LogoData(isDone: true));
        Assert.Equal("ABCD", w.Letters);
        Assert.All(Enum.GetValues<HintTool>(), t => Assert.False(w.Rules.IsOffered(t)));
    }
}
