/*
 * Opens an answer screen, takes the names of its letter buttons as the set of typeable characters,
 * and holds the brand and flag answers against that set. Misses are gathered with the answer they
 * came from, so one run reports them together.
 */
using System.Globalization;
using Emblema.Tests.Answer;

namespace Emblema.Tests.Content;

/// <summary>The real answer screen's keyboard can type every shipped answer.</summary>
public sealed class KeyboardCoverageTests
{
    [Fact]
    public void Every_character_the_player_types_in_a_shipped_answer_has_a_letter_key()
    {
        using var game = new AnswerGame(["APPLE"]);
        game.Open();
        var keys = game.Screen.Keyboard!.LetterButtons!.Select(b => b.GameObject.Name).ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(keys);

        var answers = ShippedContent.BrandLevels().SelectMany(l => l.Logos.Select(x => x.Name)).Concat(ShippedContent.FlagLogos().Select(x => x.Name));
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in answers)
        {
            foreach (char c in name.ToUpperInvariant())
            {
                // Spaces, '&', '-' and number characters need no key. What remains is upper case,
                // while key names are compared in lower case, so 'A' looks for a key named "a".
                bool prefilled = c is ' ' or '&' or '-' || char.GetUnicodeCategory(c) is UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;
                if (!prefilled && !keys.Contains(char.ToLowerInvariant(c).ToString()))
                    missing.Add($"{c} (in {name})");
            }
        }
        Assert.Empty(missing);
    }
}
