namespace Emblema.Core;

/// <summary>
/// One level's authored settings (colour, points to unlock it, logo count, whether it is downloaded) and the
/// player's progress in it: one <see cref="LogoData"/> per logo and the number solved. Its record text is "3" (all
/// solved), "2" (nothing touched) or the logo record texts joined by "x". A downloadable level whose package is not
/// loaded holds its record text as read and writes it back unchanged.
/// </summary>
public sealed class LevelData
{
    public Color Color = Color.Gray;

    /// <summary>Authored; the short text the level's tile shows as its symbol (a digit, a star, a car ...).</summary>
    public string Symbol = "";
    public bool LevelIconColor = true;
    public int UnlockCount;
    public int LogoCount;
    public int DownloadableContentId = -1;
    private string downloadableLevelData = "";
    public LogoData[]? Logos;
    public Level? Level;
    public int DoneCount;

    /// <summary>Where a record that cannot be read is reported; the scene builder passes the game's log.</summary>
    public ILog? Log;

    public bool PointsContribute => UnlockCount >= 0;

    public bool Downloadable => DownloadableContentId >= 0;

    private bool HasRecords => Logos is { Length: > 0 };

    public string GetData()
    {
        if (!HasRecords)
            return downloadableLevelData.Length > 0 ? downloadableLevelData : "2";
        var records = Logos!;
        bool allSolved = true, allUntouched = true;
        var texts = new string[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            texts[i] = records[i].ToString();
            allSolved &= texts[i] == "1";
            allUntouched &= texts[i] == "0";
        }
        if (allSolved)
            return "3";
        if (allUntouched)
            return "2";
        return string.Join('x', texts);
    }

    /// <summary>Rebuilds the progress from a level record text.</summary>
    /// <exception cref="FormatException">A logo record in the text cannot be read.</exception>
    public void SetData(string data)
    {
        if (data == "2")
        {
            SetDataNew();
            return;
        }
        if (data == "3")
        {
            if (Level is not null)
                LogoCount = Level.Logos.Length;
            Logos = new LogoData[LogoCount];
            for (int i = 0; i < LogoCount; i++)
                Logos[i] = new LogoData(true);
            DoneCount = LogoCount;
            return;
        }

        var parts = data.Split('x');
        if (Downloadable && Level is null)
        {
            downloadableLevelData = data;
            DoneCount = CountSolved(parts, LogoCount);
            return;
        }

        var logos = Level?.Logos ?? [];
        LogoCount = logos.Length;
        // Read into a new array so a bad record leaves the level as it was.
        var records = new LogoData[LogoCount];
        int solved = 0;
        for (int k = 0; k < LogoCount; k++)
        {
            records[k] = k < parts.Length ? LogoData.ForAnswer(parts[k], logos[k].Name, Log) : new LogoData();
            if (records[k].IsDone)
                solved++;
        }
        Logos = records;
        DoneCount = solved;
    }

    public void SetDataNew()
    {
        DoneCount = 0;
        if (Level is not null)
            LogoCount = Level.Logos.Length;
        Logos = new LogoData[LogoCount];
        for (int i = 0; i < LogoCount; i++)
            Logos[i] = new LogoData();
        if (Downloadable)
            downloadableLevelData = "2";
    }

    public void ResetData()
    {
        DoneCount = 0;
        if (Logos is not null)
        {
            foreach (var r in Logos)
                r.Reset();
        }
        if (Downloadable)
            downloadableLevelData = "2";
    }

    public void RecalculateDone()
    {
        if (HasRecords)
        {
            int solved = 0;
            foreach (var r in Logos!)
            {
                if (r.IsDone)
                    solved++;
            }
            DoneCount = solved;
        }
        else
        {
            DoneCount = CountSolved(downloadableLevelData.Split('x'), LogoCount);
        }
    }

    /// <summary>Attaches the downloaded level asset and builds the records from the held text, if none exist yet.</summary>
    public void SetDownloadedLevel(Level? l)
    {
        if (l is null)
            return;
        Level = l;
        if (HasRecords)
        {
            FitRecordsTo(l);
            downloadableLevelData = "";
            return;
        }
        try
        {
            SetData(downloadableLevelData.Length > 0 ? downloadableLevelData : "2");
        }
        catch (FormatException e)
        {
            // The held text meets the answers' lengths only now, long after the progress was loaded: its records
            // are lost (the text stays in the log), the rest of the progress and the game go on.
            Log?.Error($"progress of the downloaded level could not be read ({e.Message}); "
                + $"it starts fresh. The unreadable text was \"{downloadableLevelData}\"");
            SetDataNew();
        }
        downloadableLevelData = "";
    }

    /// <summary>
    /// Records built before the package arrived were sized by the authored logo count; a package with another number
    /// of logos would leave records and logos out of step, so they are matched by index (new logos start fresh).
    /// </summary>
    private void FitRecordsTo(Level l)
    {
        int n = l.Logos.Length;
        if (Logos!.Length == n)
        {
            LogoCount = n;
            return;
        }
        var records = new LogoData[n];
        for (int i = 0; i < n; i++)
            records[i] = i < Logos.Length ? Logos[i] : new LogoData();
        Logos = records;
        LogoCount = n;
        RecalculateDone();
    }

    private static int CountSolved(string[] parts, int count)
    {
        int solved = 0;
        for (int i = 0; i < parts.Length && i < count; i++)
        {
            if (parts[i] == "1")
                solved++;
        }
        return solved;
    }
}
