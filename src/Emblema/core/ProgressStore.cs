using System.Globalization;
using System.Text;

namespace Emblema.Core;

/// <summary>
/// The progress store: coins, level records and the tutorial flag in the preferences. The progress text is the coin
/// balance, "/", then the record texts of levels 1 to N - 1 joined by "/" (the ranked level 0 is never stored); it is
/// kept as upper-case hex of its UTF-8 bytes. Settings are loaded and saved first, at the same moments.
/// </summary>
/// <remarks>
/// Saved as you play: a desktop gives no warning before a crash, a kill or a power cut, so waiting for a pause or the
/// quit could lose a whole session. What a player would be sorry to lose (a solve, coins spent, a setting, the
/// tutorial done, a reset) is written soon after it changes, off the frame thread; a run of changes costs one write.
/// </remarks>
public sealed class ProgressStore(GameSession session)
{
    /// <summary>Seconds of quiet after a change before it is written: a quick run of solves or purchases is one write.</summary>
    public const double SaveQuietSeconds = 0.4;

    /// <summary>The longest a change waits for the quiet: what changes keeps being written at least this often.</summary>
    public const double SaveAtMostAfterSeconds = 0.8;

    private ProgressMark savedMark;
    private double firstUnsavedAt = -1, lastChangeAt;

    private const string ProgressKey = "datav3";
    private const string TutorialKey = "t2";
    private const int StartingCoins = 25;

    // Strict, so bytes that are not UTF-8 fail the load instead of turning into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads settings, the tutorial flag and the progress; what cannot be read starts fresh and is kept aside.</summary>
    public void Load()
    {
        session.Settings.Load();

        var prefs = session.Services.Preferences;
        session.IsTutorialDone = prefs.HasKey(TutorialKey) && prefs.GetInt(TutorialKey) > 0;
        firstUnsavedAt = -1;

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
            session.Services.Log.Error($"progress could not be read ({e.Message}); starting from the default progress. "
                + $"The unreadable value is kept under the preference \"{backupKey}\"");
        }
    }

    /// <summary>What the stored progress and settings depend on, cheap to take every frame (nothing is allocated).</summary>
    /// <remarks>A bought tool's marks change with the coins that pay for it; a reset that leaves both as they were is counted.</remarks>
    private ProgressMark Mark() => new(session.Money, session.Points, session.Progress.Resets, session.IsTutorialDone, session.Settings.LangCode,
        session.Settings.SkinId, session.Settings.Quality, session.Audio.Volume);

    /// <summary>What was loaded is what the file holds: only what changes from here on is saved early.</summary>
    public void MarkSaved() => savedMark = Mark();

    /// <summary>Hands changed progress to the preferences for a background write once the changes pause; called every frame, <paramref name="now"/> in seconds.</summary>
    public void SaveWhenChanged(double now)
    {
        var mark = Mark();
        if (mark != savedMark)
        {
            savedMark = mark;
            lastChangeAt = now;
            if (firstUnsavedAt < 0)
                firstUnsavedAt = now;
        }
        if (firstUnsavedAt < 0 || (now - lastChangeAt < SaveQuietSeconds && now - firstUnsavedAt < SaveAtMostAfterSeconds))
            return;
        firstUnsavedAt = -1;
        Save();
        session.Services.Preferences.SaveInBackground();
    }

    public void Save()
    {
        session.Settings.Save();

        var prefs = session.Services.Preferences;
        // A tutorial on screen when the game saves (the window closed over it) has been seen as well.
        prefs.SetInt(TutorialKey, session.IsTutorialDone || session.HelpStatus == HelpStatus.Tutorial ? 1 : 0);
        prefs.SetString(ProgressKey, EncodeProgress(WriteProgress()));
    }

    /// <summary>A first start, or what could not be read: 25 coins and every level fresh, the ranked level included.</summary>
    private void LoadDefaultProgress()
    {
        session.Money = StartingCoins;
        foreach (var level in session.Levels)
            level.SetDataNew();
    }

    private void ReadProgress(string text)
    {
        var parts = text.Split('/');
        if (!RecordNumber.TryParse(parts[0], out int balance))
            throw new FormatException($"the balance \"{parts[0]}\" is not a whole number");
        // A balance past either end (edited by hand, or written by a build with no bounds) is read as the nearest end.
        if (balance is < 0 or > GameSession.MaxCoins)
            session.Services.Log.Error($"the stored balance {balance} is outside 0 to {GameSession.MaxCoins}; it is read as {Math.Clamp(balance, 0, GameSession.MaxCoins)}");
        session.Money = balance;
        // A shorter text leaves the later levels fresh; parts past the last level are ignored.
        for (int k = 1; k < session.Levels.Length; k++)
        {
            if (k < parts.Length)
                session.Levels[k].SetData(parts[k]);
            else
                session.Levels[k].SetDataNew();
        }
    }

    private string WriteProgress()
    {
        var text = new StringBuilder();
        text.Append(session.Money.ToString(CultureInfo.InvariantCulture)).Append('/');
        for (int k = 1; k < session.Levels.Length; k++)
        {
            text.Append(session.Levels[k].GetData());
            if (k < session.Levels.Length - 1)
                text.Append('/');
        }
        return text.ToString();
    }

    // Two hex digits per byte, either case on reading; an odd length or any other character fails.
    private static string DecodeProgress(string blob) => StrictUtf8.GetString(Convert.FromHexString(blob));

    private static string EncodeProgress(string text) => Convert.ToHexString(StrictUtf8.GetBytes(text));

    private readonly record struct ProgressMark(int Coins, int Points, int Resets, bool TutorialDone, string Language, int Theme, int Quality, float Volume);
}
