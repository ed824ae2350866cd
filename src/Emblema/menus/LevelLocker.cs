using System.Collections;

namespace Emblema.Menus;

/// <summary>
/// The lock overlay of a tile: the points needed, a target bar that jumps to the player's share at once and a
/// counting bar that follows one point every tenth of a second. While it exists the tile's button is off.
/// </summary>
public sealed partial class LevelLocker : Component
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color ShadeBase = new(0.02f, 0.02f, 0.03f, 1);

    // One tenth of a second between two steps of the counting bar; the wait holds no state, so one serves every count.
    private static readonly WaitForSeconds StepWait = new(0.1f);

    public Button? Button;
    public Color Color = Color.White;
    public int PointsToUnlock = 100;
    public int CurrentPoints;
    public Image? ProgressSteep;
    public Image? ProgressBar;
    public Label? Text;

    /// <summary>The overlay's own background: a deep shade of the level colour that hides the tile beneath.</summary>
    public Image? Shade;

    // The count the counting bar shows; a count cut short by hiding the menu goes on from here.
    private int shown;

    public void Setup(Color c, int maxP, int totP)
    {
        Color = c;
        Shade?.Color = ShadeOf(c);
        Button = GameObject.Parent?.GetComponent<Button>();
        if (Button is not null)
            Button.Enabled = false;
        if (ProgressBar is not null)
            ProgressBar.Color = Color.LerpUnclamped(Color, Grey, 0.25f);
        if (ProgressSteep is not null)
            ProgressSteep.Color = Color.LerpUnclamped(Color * 1.25f, Color.White, 0.25f);
        PointsToUnlock = maxP;
        UpdateData(totP);
    }

    /// <summary>The deep shade of a level colour that the tile's overlays are drawn in.</summary>
    public static Color ShadeOf(Color levelColor) => Color.LerpUnclamped(levelColor, ShadeBase, 0.78f);

    public void UpdateData(int totP)
    {
        if (totP == 0)
        {
            StopAllRoutines();
            if (ProgressSteep is not null)
                ProgressSteep.FillAmount = 0;
            CurrentPoints = 0;
            shown = 0;
            SetProgress(0);
            return;
        }
        int old = CurrentPoints;
        CurrentPoints = totP;
        if (old < totP)
            Count();
    }

    public override void OnEnable()
    {
        if (shown < CurrentPoints)
            Count();
    }

    public override void OnDestroy()
    {
        if (Button is not null && Button.IsAlive)
            Button.Enabled = true;
    }

    private void SetProgress(int points)
    {
        if (ProgressBar is not null)
            ProgressBar.FillAmount = points / (float)PointsToUnlock;
        if (Text is not null)
            Text.Text = "<color=#" + Color.ToHexRgb() + ">" + CurrentPoints + "</color>/" + PointsToUnlock;
    }

    // One count at a time, from what the bar shows: two counts would fight over the bar.
    private void Count()
    {
        StopAllRoutines();
        StartRoutine(Animate(shown));
    }

    private IEnumerator Animate(int a)
    {
        if (ProgressSteep is not null)
            ProgressSteep.FillAmount = CurrentPoints / (float)PointsToUnlock;
        while (a < CurrentPoints)
        {
            yield return StepWait;
            a++;
            shown = a;
            SetProgress(a);
        }
    }
}
