using System.Globalization;
using System.Text;
using Emblema.Core;
using Emblema.Tests.Support;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>
/// The stored progress under seeded mutation, loaded by the real progress store over the shipped level list: damaged
/// progress texts (hex-encoded as the game stores them) and damaged hex blobs. Each load either gives exactly the
/// progress the text describes, or the default progress (25 coins, every level fresh) with the unreadable blob kept
/// beside it in the preferences and the failure in the log. Nothing escapes the load.
/// </summary>
public sealed class ProgressStoreFuzzTests : IDisposable
{
    private const string ProgressKey = "datav3";
    private const int RankedPoints = 4;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly ITestOutputHelper output;
    private readonly GameFixture game = new();
    private readonly LevelData[] authored;

    public ProgressStoreFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        authored = game.Session.Levels.Select(Authored).ToArray();
        // Points of the ranked level's own, which no load may touch and only the default progress clears.
        authored[0].DoneCount = RankedPoints;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_damaged_progress_text_loads_as_written_or_as_the_default_with_the_blob_kept()
    {
        const int seed = 4201;
        var rng = new Random(seed);
        var mutator = new Mutator(seed, "0123456789/x^10/x^ -+", ["/", "x", "^", "//", "000^", "1x", "2", "3", "-1", "2147483648", "99999999999", "\u0663", " ", "\0"], Texts(rng));
        int refused = Run("progress text", seed, () => Hex(mutator.Next()));
        Assert.Equal(refused, Count(game.ReadLog(), "progress could not be read"));
    }

    [Fact]
    public void A_damaged_hex_blob_loads_as_written_or_as_the_default_with_the_blob_kept()
    {
        const int seed = 4202;
        var rng = new Random(seed);
        var blobs = Texts(rng).Select(Hex).ToList();
        // Hex digits of both cases, the bytes of the format's separators, and bytes that are not UTF-8.
        var mutator = new Mutator(seed, "0123456789ABCDEFabcdef2F785E", ["2F", "78", "5E", "3", "G", "0x", " ", "FF", "C0AF", "EDA080", "F4908080", "E282", "2f2f"], blobs);
        int refused = Run("hex blob", seed, mutator.Next);
        Assert.Equal(refused, Count(game.ReadLog(), "progress could not be read"));
    }

    private int Run(string what, int seed, Func<string> next)
    {
        int refused = 0;
        Fuzz.Run(output, what, seed, next, blob =>
        {
            bool read = Check(blob);
            if (!read)
                refused++;
            return read;
        });
        return refused;
    }

    private bool Check(string blob)
    {
        var prefs = game.Preferences;
        prefs.SetString(ProgressKey, blob);
        // A new start: the levels as authored, before any progress was read into them.
        var levels = authored.Select(Authored).ToArray();
        levels[0].DoneCount = RankedPoints;
        game.Session.Levels = levels;
        var before = DateTime.UtcNow;
        // The load runs at start-up; a fuzz run calls it once per input on the one scene, as each start would.
        game.Session.Store.Load();
        var after = DateTime.UtcNow;

        Assert.Equal(blob, prefs.GetString(ProgressKey));
        var expected = Expected(blob);
        if (expected is null)
        {
            Assert.Equal(25, game.Session.Money);
            foreach (var level in levels)
            {
                Assert.Equal("2", level.GetData());
                Assert.Equal(0, level.DoneCount);
            }
            Assert.True(KeptAside(blob, before, after), "the unreadable blob is not kept beside the progress");
            return false;
        }

        Assert.False(KeptAside(blob, before, after), "a readable blob was put aside");
        Assert.Equal(expected.Value.Coins, game.Session.Money);
        for (int k = 1; k < levels.Length; k++)
        {
            Assert.Equal(expected.Value.Levels[k].GetData(), levels[k].GetData());
            Assert.Equal(expected.Value.Levels[k].DoneCount, levels[k].DoneCount);
        }
        // The ranked level is never stored: it keeps what was authored.
        Assert.Equal(RankedPoints, levels[0].DoneCount);
        return true;
    }

    /// <summary>
    /// What a blob should load as, by the store's rules, or null for the default progress: two hex digits per byte,
    /// the bytes UTF-8, the coins a 32-bit decimal integer (read as the nearest of 0 and the most a balance holds when
    /// past either), then the record texts of levels 1 on (missing ones fresh,
    /// extra ones ignored), each as a level of its own reads it.
    /// </summary>
    private (int Coins, LevelData[] Levels)? Expected(string blob)
    {
        if (blob.Length % 2 != 0 || !blob.All(Uri.IsHexDigit))
            return null;
        string text;
        try
        {
            text = StrictUtf8.GetString(Convert.FromHexString(blob));
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        var parts = text.Split('/');
        if (!Fuzz.TryReadStoredNumber(parts[0], out int coins))
            return null;
        coins = Math.Clamp(coins, 0, Emblema.Core.GameSession.MaxCoins);
        var levels = authored.Select(Authored).ToArray();
        try
        {
            for (int k = 1; k < levels.Length; k++)
            {
                if (k < parts.Length)
                    levels[k].SetData(parts[k]);
                else
                    levels[k].SetDataNew();
            }
        }
        catch (FormatException)
        {
            return null;
        }
        return (coins, levels);
    }

    /// <summary>Whether the blob sits under a backup key stamped with a millisecond of the load (and a counter after the first).</summary>
    private bool KeptAside(string blob, DateTime from, DateTime to)
    {
        for (var t = from.AddTicks(-(from.Ticks % TimeSpan.TicksPerMillisecond)); t <= to; t = t.AddMilliseconds(1))
        {
            var stamped = ProgressKey + ".unreadable." + t.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
            // Blobs put aside within the same millisecond are told apart by a counter.
            for (int n = 1; ; n++)
            {
                var key = n == 1 ? stamped : stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
                if (!game.Preferences.HasKey(key))
                    break;
                if (game.Preferences.GetString(key) == blob)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Progress texts as the game writes them: a balance, then every level in a random state.</summary>
    private List<string> Texts(Random rng)
    {
        var texts = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            var text = new StringBuilder().Append(rng.Next(4) == 0 ? rng.Next(int.MaxValue) : rng.Next(200)).Append('/');
            for (int k = 1; k < authored.Length; k++)
            {
                var level = Authored(authored[k]);
                level.SetDataNew();
                if (level.Logos is { } records)
                {
                    int mode = rng.Next(4);
                    for (int r = 0; r < records.Length; r++)
                    {
                        if (mode == 1 || (mode == 2 && rng.Next(3) == 0))
                            records[r].Done();
                        else if (mode == 3 && rng.Next(3) == 0 && level.Level is { } asset)
                        {
                            records[r].SetSpecialCharsDone(asset.Logos[r].Name.ToUpperInvariant());
                            records[r].UsedRevealEnds = true;
                            records[r].DoneChars![0] = true;
                        }
                    }
                }
                text.Append(level.GetData());
                if (k < authored.Length - 1)
                    text.Append('/');
            }
            texts.Add(text.ToString());
        }
        return texts;
    }

    /// <summary>A level with the authored settings of another and no progress read into it.</summary>
    private static LevelData Authored(LevelData l) => new()
    {
        Color = l.Color,
        Symbol = l.Symbol,
        LevelIconColor = l.LevelIconColor,
        UnlockCount = l.UnlockCount,
        LogoCount = l.LogoCount,
        DownloadableContentId = l.DownloadableContentId,
        Level = l.Level,
    };

    private static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}
