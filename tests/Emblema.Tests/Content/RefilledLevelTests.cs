using System.Text;
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Content;

/// <summary>
/// Progress saved while a shipped level held other logos still loads into the level as it is now: records are kept by
/// position, so every solve, the balance and every bought hint carry over to the logo at the same place, each logo
/// can still be typed, and nothing falls back to the default progress.
/// </summary>
public sealed class RefilledLevelTests
{
    private const int Coins = 41;

    // The answers of levels that were refilled, as they stood before, in their order.
    public static TheoryData<int, string> RefilledLevels => new()
    {
        { 5, "Dogecoin,Litecoin,Shopify,Mailchimp,Etsy,Expedia,Trivago,iMessage,iTunes,YouTube Shorts,YouTube Kids,Google Meet,Google Docs,Google Lens,Google Keep,MLB,Monster,Emirates,Air France,Vinted,Tor,Thunderbird,Vivaldi,Kodi,Winamp,Tidal,Pandora" },
        { 7, "Todoist,Khan Academy,Udemy,Coursera,Substack,Feedly,RSS,Asana,Apple Arcade,Apple News,Google Assistant,Dribbble,Sketch,GIMP,Inkscape,Krita,OBS Studio,Audacity,Google Sheets,HubSpot,Squarespace,Webex,Mega,Bitwarden,NordVPN,Proton,Letterboxd" },
        { 10, "Boeing,Insta360,Seagate,TP-Link,Ubiquiti,MikroTik,Ritz Carlton,Aeromexico,Air China,China Eastern,Saudia,Avianca,Iberia,PostgreSQL,Kaufland,Auchan,Albert Heijn,Swiggy,Apache,Red Hat,Gojek,Just Eat,Audio-Technica,TomTom,Burton,Animal Planet" },
    };

    [Theory]
    [MemberData(nameof(RefilledLevels))]
    public void A_save_from_before_the_refill_keeps_its_solves_coins_and_bought_hints(int level, string oldAnswers)
    {
        // Every other logo solved, the rest with the first-and-last tool bought on the answer that stood there.
        var records = oldAnswers.Split(',').Select((answer, k) => k % 2 == 0 ? "1" : RevealedEnds(answer)).ToList();
        var levels = Enumerable.Range(1, LevelIndex.Count - 1).Select(i => i == level ? string.Join("x", records) : "2");
        string blob = Convert.ToHexString(Encoding.UTF8.GetBytes(Coins + "/" + string.Join("/", levels)));

        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["datav3"] = blob, ["t2"] = 1 } });
        var data = game.Session.Levels[level];
        Assert.DoesNotContain("progress could not be read", game.ReadLog());
        Assert.Equal(Coins, game.Session.Money);
        Assert.Equal(records.Count(r => r == "1"), data.DoneCount);
        var logos = data.Level!.Logos;
        for (int k = 1; k < records.Count && k < logos.Length; k += 2)
        {
            var record = data.Logos![k];
            Assert.True(record.UsedRevealEnds, $"{logos[k].Name}: the tool bought at its place is gone");
            Assert.Equal(logos[k].Name.Length, record.DoneChars!.Length);
            Assert.True(record.DoneChars[0] && record.DoneChars[^1], $"{logos[k].Name}: its ends are not revealed");
            // No key types a space, "&" or "-": unfixed, the logo could never be solved.
            Assert.All(Enumerable.Range(0, logos[k].Name.Length).Where(i => LogoData.IsPrefilled(logos[k].Name[i])),
                i => Assert.True(record.DoneChars[i], $"{logos[k].Name}: its pre-filled character {i} is open"));
        }

        // What the game writes back reads the same again.
        using var again = game.Reopen();
        Assert.Equal(data.DoneCount, again.Session.Levels[level].DoneCount);
        Assert.Equal(Coins, again.Session.Money);
    }

    // The record the game wrote for an answer once the first-and-last tool was bought on it.
    private static string RevealedEnds(string answer)
    {
        var record = new LogoData { UsedRevealEnds = true };
        record.SetSpecialCharsDone(answer.ToUpperInvariant().ToCharArray());
        record.DoneChars![0] = true;
        record.DoneChars[^1] = true;
        return record.ToString();
    }
}
