namespace Emblema.Core;

/// <summary>
/// One level's authored settings (colour, points to unlock it, logo count, whether it is downloaded) and the
/// player's progress in it: one <see cref="LogoData"/> per logo and the number solved. Its record text is "3" (all
/// solved), "2" (nothing touched) or the logo record texts joined by "x". A downloadable level whose package is not
/// loaded holds its record text as read and writes it back unchanged.
/// </summary>
public sealed class LevelData
{
    public Color color = Color.gray;

    /// <summary>Authored; the short text the level's tile shows as its symbol (a digit, a star, a car ...).</summary>
    public string symbol = "";
    public bool levelIconColor = true;
    public int unlockCount;
    public int logoCount;
    public int downloadableContentId = -1;
    private string downloadebleLevelData = "";
    public LogoData[]? logoDatas;
    public Level? level;
    public int doneCount;

    public bool PointsContribute => unlockCount >= 0;

    public bool Downloadable => downloadableContentId >= 0;

    private bool HasRecords => logoDatas is { Length: > 0 };

    public string GetData()
    {
        if (!HasRecords)
            return downloadebleLevelData.Length > 0 ? downloadebleLevelData : "2";
        var records = logoDatas!;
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
            if (level is not null)
                logoCount = level.logos.Length;
            logoDatas = new LogoData[logoCount];
            for (int i = 0; i < logoCount; i++)
                logoDatas[i] = new LogoData(true);
            doneCount = logoCount;
            return;
        }

        var parts = data.Split('x');
        if (Downloadable && level is null)
        {
            downloadebleLevelData = data;
            doneCount = CountSolved(parts, logoCount);
            return;
        }

        var logos = level?.logos ?? [];
        logoCount = logos.Length;
        // Read into a new array so a bad record leaves the level as it was.
        var records = new LogoData[logoCount];
        int solved = 0;
        for (int k = 0; k < logoCount; k++)
        {
            records[k] = k < parts.Length ? new LogoData(parts[k], logos[k].name.Length) : new LogoData();
            if (records[k].isDone)
                solved++;
        }
        logoDatas = records;
        doneCount = solved;
    }

    public void SetDataNew()
    {
        doneCount = 0;
        if (level is not null)
            logoCount = level.logos.Length;
        logoDatas = new LogoData[logoCount];
        for (int i = 0; i < logoCount; i++)
            logoDatas[i] = new LogoData();
        if (Downloadable)
            downloadebleLevelData = "2";
    }

    public void ResetData()
    {
        doneCount = 0;
        if (logoDatas is not null)
        {
            foreach (var r in logoDatas)
                r.Reset();
        }
        if (Downloadable)
            downloadebleLevelData = "2";
    }

    public void RecalculateDone()
    {
        if (HasRecords)
        {
            int solved = 0;
            foreach (var r in logoDatas!)
            {
                if (r.isDone)
                    solved++;
            }
            doneCount = solved;
        }
        else
        {
            doneCount = CountSolved(downloadebleLevelData.Split('x'), logoCount);
        }
    }

    /// <summary>Attaches the downloaded level asset and builds the records from the held text, if none exist yet.</summary>
    public void SetDownloadedLevel(Level? l)
    {
        if (l is null)
            return;
        level = l;
        if (HasRecords)
        {
            FitRecordsTo(l);
            downloadebleLevelData = "";
            return;
        }
        try
        {
            SetData(downloadebleLevelData.Length > 0 ? downloadebleLevelData : "2");
        }
        catch (FormatException e)
        {
            // The held text meets the answers' lengths only now, long after the progress was loaded: its records
            // are lost (the text stays in the log), the rest of the progress and the game go on.
            Engine.Current?.Services.Log.Error($"progress of the downloaded level could not be read ({e.Message}); "
                + $"it starts fresh. The unreadable text was \"{downloadebleLevelData}\"");
            SetDataNew();
        }
        downloadebleLevelData = "";
    }

    /// <summary>Writes whether the level asset is absent and whether the held text is empty to the diagnostic log.</summary>
    public void debug()
    {
        var log = Engine.Current?.Services.Log;
        log?.Info("null " + (level is null ? "True" : "False"));
        log?.Info("empty " + (downloadebleLevelData.Length == 0 ? "True" : "False"));
    }

    /// <summary>
    /// Records built before the package arrived were sized by the authored logo count; a package with another number
    /// of logos would leave records and logos out of step, so they are matched by index (new logos start fresh).
    /// </summary>
    private void FitRecordsTo(Level l)
    {
        int n = l.logos.Length;
        if (logoDatas!.Length == n)
        {
            logoCount = n;
            return;
        }
        var records = new LogoData[n];
        for (int i = 0; i < n; i++)
            records[i] = i < logoDatas.Length ? logoDatas[i] : new LogoData();
        logoDatas = records;
        logoCount = n;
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
