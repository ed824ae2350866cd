namespace Emblema.Menus;

/// <summary>The lock overlay of a tile: the points needed, a target bar and a bar that counts up point by point.</summary>
public sealed class LevelLocker : Component
{
    public Button? button;
    public Color color = Color.white;
    public int pointsToUnlock = 100;
    public int curentPoints;
    public Image? ProgressSteep;
    public Image? ProgressBar;
    public Label? text;

    public void Setup(Color c, int maxP, int totP)
    {
        color = c;
        pointsToUnlock = maxP;
        UpdateData(totP);
    }

    public void UpdateData(int totP) => curentPoints = totP;
}
