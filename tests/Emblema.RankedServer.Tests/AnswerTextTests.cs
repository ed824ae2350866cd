/*
 * Pins two functions of AnswerText with tables of cases: which characters of an answer are fixed,
 * and whether a typed text counts as that answer.
 */
namespace Emblema.RankedServer.Tests;

public sealed class AnswerTextTests
{
    [Theory]
    [InlineData("Echo & Fox", "4= ,5=&,6= ")]
    [InlineData("Charlie 7", "7= ,8=7")]
    [InlineData("Golf-Hotel", "4=-")]
    [InlineData("Route ٦٦", "5= ,6=٦,7=٦")]
    [InlineData("Alpha", "")]
    public void The_fixed_characters_are_those_the_answer_screen_fills_in(string answer, string expected) =>
        Assert.Equal(expected, string.Join(",", AnswerText.Fixed(answer).Select(f => $"{f.Index}={f.Character}")));

    /// <summary>
    /// ECHO***FOX is right because positions 4 to 6 are fixed ones, so what stands there is not
    /// compared; one letter too few or too many is wrong.
    /// </summary>
    [Theory]
    [InlineData("Echo & Fox", "echo & fox", true)]
    [InlineData("Echo & Fox", "ECHO***FOX", true)]
    [InlineData("Echo & Fox", "Echo & Fix", false)]
    [InlineData("Alpha", "Alph", false)]
    [InlineData("Alpha", "Alphaa", false)]
    [InlineData("Alpha", "", false)]
    public void A_typed_text_matches_at_every_typed_position_whatever_the_case(string answer, string typed, bool right) =>
        Assert.Equal(right, AnswerText.Matches(answer, typed));
}
