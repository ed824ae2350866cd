/*
 * Buys the first and last letters of one long answer, relaunches the game and checks that the
 * purchase, the coins and the slots came back. BeforeStart swaps in a two-level game whose second
 * level holds only that answer, and Open takes either game to it.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Answer;

/// <summary>
/// Letters bought with the first-and-last tool stay bought across a relaunch for every answer length a package may
/// have (up to 64 letters): the record holds each letter's flag, however long the answer.
/// </summary>
public sealed class LongAnswerHintTests
{
    private const string FirstAndLast = "UI/Logo/LogoArea/Tools/FirstAndLast";

    /// <summary>
    /// The lengths 31 and 32 sit around the width of a 32-bit integer, 40 lies beyond it and 64 is
    /// the longest allowed.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(40)]
    [InlineData(64)]
    public void The_first_and_last_letters_bought_are_still_there_after_a_relaunch(int length)
    {
        // The alphabet repeats after Z: 31 letters run from A to E and 64 from A to L, so the two
        // ends differ at every length tested.
        string answer = string.Concat(Enumerable.Range(0, length).Select(i => (char)('A' + i % 26)));
        var options = new GameOptions
        {
            Preferences = new Dictionary<string, object> { ["t2"] = 1 },
            BeforeStart = g =>
            {
                g.Session.Levels =
                [
                    new LevelData { UnlockCount = -1, Level = new Level("ranked", []) },
                    new LevelData { UnlockCount = 0, LogoCount = 1, Level = new Level("long", [new Logo(answer)]) },
                ];
                // The menu keeps two tiles to match the two levels.
                var menu = g.Get<LevelMenu>("UI/Menu");
                menu.Tiles = menu.Tiles[..2];
            },
        };
        var first = new GameFixture(options);
        Open(first);
        int coins = first.Session.Money;
        first.Click(FirstAndLast);
        int paid = coins - first.Session.Money;
        // A refused purchase would leave paid at zero and let the coin check below pass for
        // nothing.
        Assert.True(paid > 0, "the tool was not bought");

        // The second game is made from the first, which is therefore disposed only afterwards.
        using var again = first.Reopen();
        first.Dispose();
        Open(again);

        var record = again.Session.Levels[1].Logos![0];
        Assert.True(record.UsedRevealEnds);
        Assert.Equal(coins - paid, again.Session.Money);
        var slots = again.Answer.VisualChars;
        Assert.Equal(length, slots.Length);
        Assert.True(slots[0].IsDone && slots[^1].IsDone, $"{length} letters: the bought letters are gone after the relaunch");
        Assert.Equal([answer[0], answer[^1]], new[] { slots[0].Text, slots[^1].Text });
        // The inner letters must stay open, so revealing the whole answer would fail.
        Assert.All(slots[1..^1], s => Assert.False(s.IsDone));
    }

    /// <summary>
    /// The level comes first because the logo's index counts within the selected level.
    /// </summary>
    private static void Open(GameFixture game)
    {
        game.Navigation.SelectLevel(1);
        game.Frame();
        game.Navigation.OpenLogo(0);
        game.Frame();
    }
}
