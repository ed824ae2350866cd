/*
 * Pins which names PlayerName accepts, how it explains a refusal and which names it treats as the
 * same. Check returns the name to store, or null with the broken rule in its out argument; Key
 * gives the form in which two names are compared.
 */
namespace Emblema.RankedServer.Tests;

public sealed class PlayerNameTests
{
    /// <summary>
    /// Outer spaces are dropped, and an e followed by the combining mark U+0308 is stored as the
    /// single character ë.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Zoë Müller  ", "Zoë Müller")]
    [InlineData("Żółw_99", "Żółw_99")]
    [InlineData("Иван-Петров", "Иван-Петров")]
    [InlineData("r2.d2", "r2.d2")]
    [InlineData("Zoe\u0308", "Zoë")]
    public void A_good_name_is_kept_normalised(string given, string stored) =>
        Assert.Equal(stored, PlayerName.Check(given, out _));

    [Theory]
    [InlineData(null, "required")]
    [InlineData("Al", "3 to 20")]
    [InlineData("An extremely long name", "3 to 20")]
    [InlineData("Ann\u0000x", "invisible or control")]
    [InlineData("Ann\u200Bx", "invisible or control")]
    [InlineData("Ann\u202Ex", "invisible or control")]
    [InlineData("Ann\u00A0x", "invisible or control")]
    [InlineData("Ann\nx", "invisible or control")]
    [InlineData("Ann <b>", "only letters")]
    [InlineData("Ann😀", "only letters")]
    [InlineData("-Ann", "starts with")]
    [InlineData("Ann  Lee", "double spaces")]
    public void A_name_breaking_a_rule_is_refused_with_the_rule(string? given, string reason)
    {
        Assert.Null(PlayerName.Check(given, out string why));
        // Only a fragment is compared, so the sentence around it can be reworded.
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_lone_surrogate_is_refused()
    {
        // Built at run time: an attribute's string cannot hold one.
        Assert.Null(PlayerName.Check("Ann" + (char)0xD800 + "x", out string why));
        Assert.Contains("invalid character", why);
    }

    /// <summary>
    /// The first letter of ﬁsh is the single ligature character U+FB01, which must count as the two
    /// letters FI.
    /// </summary>
    [Theory]
    [InlineData("Ann", "ANN")]
    [InlineData("Zoë", "ZOË")]
    [InlineData("ﬁsh", "FISH")]
    public void Names_differing_only_in_case_or_compatibility_form_share_a_key(string a, string b) =>
        Assert.Equal(PlayerName.Key(a), PlayerName.Key(b));
}
