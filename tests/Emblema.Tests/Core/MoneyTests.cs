/*
 * Checks the coin balance from its masked storage in SafeInt up to the saved text.
 * GameSession.Money keeps the number within 0 and MaxCoins and passes it on to the top bar,
 * whether it comes from a file or from the game. StoredText decodes the saved progress, which
 * begins with the balance and a slash, so the tests can see which events save. The last test
 * reopens a game to check that a solve was kept.
 */
using System.Text;
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Core;

public class MoneyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_masked_number_reads_back_as_written(int value) => Assert.Equal(value, new SafeInt(value).Value);

    /// <summary>
    /// default runs no constructor, so the zeroed fields have to read as 0 without a mask ever
    /// being drawn.
    /// </summary>
    [Fact]
    public void The_default_holds_zero() => Assert.Equal(0, default(SafeInt).Value);

    [Fact]
    public void Every_write_takes_a_fresh_mask_and_never_holds_the_number_plain()
    {
        var masks = new HashSet<int>();
        int plain = 0;
        for (int i = 0; i < 64; i++)
        {
            // The same number is written each time, so any difference between the stored pairs
            // comes from the mask.
            var (masked, mask) = new SafeInt(25).Raw;
            masks.Add(mask);
            if (masked == 25)
                plain++;
        }
        // 64 random 32-bit masks: a repeat or a zero mask is all but impossible unless the mask is not random.
        Assert.True(masks.Count >= 62, $"only {masks.Count} distinct masks in 64 writes");
        // The stored value equals 25 only if the mask leaves it unchanged; a single chance hit is
        // tolerated.
        Assert.True(plain <= 1);
    }

    [Fact]
    public void Money_goes_through_the_mask_and_tells_the_top_bar()
    {
        using var game = new GameFixture();
        game.Session.Money = 42;
        Assert.Equal(42, game.Session.Money);
        Assert.Equal(42, game.Bar.CurrentMoney);
    }

    [Theory]
    [InlineData("2147483647", GameSession.MaxCoins)]
    [InlineData("1000000", GameSession.MaxCoins)]
    [InlineData("999999", GameSession.MaxCoins)]
    [InlineData("-5", 0)]
    [InlineData("-2147483648", 0)]
    [InlineData("7", 7)]
    public void A_stored_balance_is_read_within_its_range_and_the_game_plays_on_from_it(string stored, int read)
    {
        // The balance comes first, followed by one part per level from index 1 on, hence Count -
        // 1. Each "2" is an untouched level, so the balance is the one value that varies.
        string text = stored + "/" + string.Join('/', Enumerable.Repeat("2", LevelIndex.Count - 1));
        using var game = new GameFixture(new GameOptions
        {
            Preferences = new Dictionary<string, object> { ["t2"] = 1, ["datav3"] = Convert.ToHexString(Encoding.UTF8.GetBytes(text)) },
        });

        Assert.Equal(read, game.Session.Money);
        // The counter steps toward it frame after frame, long frames too, and a solve adds a coin within the range.
        game.Frames(30, dt: 5f);
        game.Navigation.SelectLevel(1);
        game.Frame();
        game.Progress.DoneLogo(new LogoRef(1, 0));
        game.Frames(30);
        // At MaxCoins the coin for the solve has no room and the balance stays put; below it the
        // balance goes up by one.
        Assert.Equal(Math.Min(read + 1, GameSession.MaxCoins), game.Session.Money);
        // The log must mention the balance exactly when the stored number was changed to fit the
        // range; a number taken as it stands leaves no entry.
        Assert.Equal(read == int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture), !game.ReadLog().Contains("the stored balance"));
    }

    [Fact]
    public void A_balance_never_leaves_its_range_however_it_is_changed()
    {
        using var game = new GameFixture();
        game.Session.Money = GameSession.MaxCoins;
        game.Session.Money += 1;
        Assert.Equal(GameSession.MaxCoins, game.Session.Money);
        // This would come to -5, so the balance has to stop at 0.
        game.Session.Money -= GameSession.MaxCoins + 5;
        Assert.Equal(0, game.Session.Money);
        game.Session.Money = int.MinValue;
        Assert.Equal(0, game.Session.Money);
    }

    private static string StoredText(GameFixture game) =>
        Encoding.UTF8.GetString(Convert.FromHexString(game.Preferences.GetString("datav3")));

    [Fact]
    public void Pausing_and_quitting_save_and_resuming_does_not()
    {
        using var game = new GameFixture();
        // A new game has written no progress yet, so the text found below comes from the pause.
        Assert.False(game.Preferences.HasKey("datav3"));

        game.Session.Money = 31;
        game.Pause(true);
        Assert.StartsWith("31/", StoredText(game));

        game.Session.Money = 3;
        // The balance is now 3 but the text still says 31, which shows that resuming wrote
        // nothing.
        game.Pause(false);
        Assert.StartsWith("31/", StoredText(game));

        game.Quit();
        // The slash is needed in the check, since "3" alone would also match the earlier "31".
        Assert.StartsWith("3/", StoredText(game));
    }

    [Fact]
    public void A_solved_logo_survives_a_relaunch()
    {
        // There is no using here because the first game is disposed by hand, after the second has
        // been opened from it.
        var first = new GameFixture();
        first.Session.IsTutorialDone = true;
        first.Navigation.SelectLevel(1);
        first.Navigation.OpenLogo(0);
        first.Progress.DoneLogo(new LogoRef(1, 0));
        int money = first.Session.Money;
        using var second = first.Reopen();
        first.Dispose();
        Assert.Equal(money, first.Session.Money);
        Assert.True(second.Session.Levels[1].Logos![0].IsDone);
        Assert.Equal(1, first.Session.Points);
    }
}
