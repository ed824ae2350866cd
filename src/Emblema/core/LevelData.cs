namespace Emblema.Core;

/// <summary>One level's authored settings and the player's progress in it.</summary>
public sealed class LevelData
{
    public Color color = Color.gray;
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

    public string GetData() => downloadebleLevelData.Length > 0 ? downloadebleLevelData : "2";

    public void SetData(string data) => downloadebleLevelData = data;

    public void SetDataNew()
    {
    }

    public void ResetData()
    {
    }

    public void RecalculateDone()
    {
    }

    public void SetDownloadedLevel(Level? l) => level = l ?? level;
}
