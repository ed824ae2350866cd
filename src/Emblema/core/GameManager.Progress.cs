using System.Globalization;
using System.Text;

namespace Emblema.Core;

// The progress store: coins, level records and the tutorial flag in the preferences. The progress text is the coin
// balance, "/", then the record texts of levels 1 to N - 1 joined by "/" (the ranked level 0 is never stored); it is
// kept as upper-case hex of its UTF-8 bytes. Settings are loaded and saved first, at the same two moments.
public sealed partial class GameManager
{
    private const string ProgressKey = "datav3";
    private const string TutorialKey = "t2";
    private const int StartingCoins = 25;

    /// <summary>The balance a progress reset leaves: fewer than a new game starts with.</summary>
    private const int ResetCoins = 10;

    // Strict, so bytes that are not UTF-8 fail the load instead of turning into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    partial void Load()
    {
        Session.Settings.Load();

        var prefs = Engine.Services.Preferences;
        Session.IsTutorialDone = prefs.HasKey(TutorialKey) && prefs.GetInt(TutorialKey) > 0;

        if (!prefs.HasKey(ProgressKey))
        {
            LoadDefaultProgress();
            return;
        }

        var blob = prefs.GetString(ProgressKey);
        try
        {
            ReadProgress(DecodeProgress(blob));
        }
        catch (Exception e)
        {
            // Whatever stored text fails (digits, bytes, balance or a record), the start-up goes on. The player sees
            // a fresh start, but the next save would overwrite the only copy of what could not be read; it is kept
            // beside it first, where someone can still recover it.
            LoadDefaultProgress();
            var backupKey = MovedAside.Name(ProgressKey + ".unreadable.", prefs.HasKey);
            prefs.SetString(backupKey, blob);
            Engine.Services.Log.Error($"progress could not be read ({e.Message}); starting from the default progress. "
                + $"The unreadable value is kept under the preference \"{backupKey}\"");
        }
    }

    partial void Save()
    {
        Session.Settings.Save();

        var prefs = Engine.Services.Preferences;
        prefs.SetInt(TutorialKey, Session.IsTutorialDone ? 1 : 0);
        prefs.SetString(ProgressKey, EncodeProgress(WriteProgress()));
    }

    /// <summary>A first start, or what could not be read: 25 coins and every level fresh, the ranked level included.</summary>
    private void LoadDefaultProgress()
    {
        Session.Money = StartingCoins;
        foreach (var level in Session.Levels)
            level.SetDataNew();
    }

    private void ReadProgress(string text)
    {
        var parts = text.Split('/');
        if (!RecordNumber.TryParse(parts[0], out int balance))
            throw new FormatException($"the balance \"{parts[0]}\" is not a whole number");
        Session.Money = balance;
        // A shorter text leaves the later levels fresh; parts past the last level are ignored.
        for (int k = 1; k < Levels.Length; k++)
        {
            if (k < parts.Length)
                Levels[k].SetData(parts[k]);
            else
                Levels[k].SetDataNew();
        }
    }

    private string WriteProgress()
    {
        var text = new StringBuilder();
        text.Append(Session.Money.ToString(CultureInfo.InvariantCulture)).Append('/');
        for (int k = 1; k < Levels.Length; k++)
        {
            text.Append(Levels[k].GetData());
            if (k < Levels.Length - 1)
                text.Append('/');
        }
        return text.ToString();
    }

    // Two hex digits per byte, either case on reading; an odd length or any other character fails.
    private static string DecodeProgress(string blob) => StrictUtf8.GetString(Convert.FromHexString(blob));

    private static string EncodeProgress(string text) => Convert.ToHexString(StrictUtf8.GetBytes(text));
}
