using System.Collections;

namespace Emblema.Menus;

/// <summary>
/// The lock overlay of a tile: the points needed, a target bar that jumps to the player's share at once and a
/// counting bar that follows one point every tenth of a second. While it exists the tile's button is off.
/// </summary>
public sealed class LevelLocker : Component
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color ShadeBase = new(0.02f, 0.02f, 0.03f, 1);

    // One tenth of a second between two steps of the counting bar; the wait holds no state, so one serves every count.
    private static readonly WaitForSeconds StepWait = new(0.1f);

    public Button? button;
    public Color color = Color.white;
    public int pointsToUnlock = 100;
    public int curentPoints;
    public Image? ProgressSteep;
    public Image? ProgressBar;
    public Label? text;

    /// <summary>The overlay's own background: a deep shade of the level colour that hides the tile beneath.</summary>
    public Image? shade;

    // The count the counting bar shows; a count cut short by hiding the menu goes on from here.
    private int shown;

    public void Setup(Color c, int maxP, int totP)
    {
        color = c;
        shade?.color = ShadeOf(c);
        button = gameObject.Parent?.GetComponent<Button>();
        if (button is not null)
            button.Enabled = false;
        if (ProgressBar is not null)
            ProgressBar.color = Color.LerpUnclamped(color, Grey, 0.25f);
        if (ProgressSteep is not null)
            ProgressSteep.color = Color.LerpUnclamped(color * 1.25f, Color.white, 0.25f);
        pointsToUnlock = maxP;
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
            curentPoints = 0;
            shown = 0;
            SetProgress(0);
            return;
        }
        int old = curentPoints;
        curentPoints = totP;
        if (old < totP)
            Count();
    }

    public override void OnEnable()
    {
        if (shown < curentPoints)
            Count();
    }

    public override void OnDestroy()
    {
        if (button is not null && button.IsAlive)
            button.Enabled = true;
    }

    private void SetProgress(int points)
    {
        if (ProgressBar is not null)
            ProgressBar.FillAmount = points / (float)pointsToUnlock;
        if (text is not null)
            text.Text = "<color=#" + color.ToHexRgb() + ">" + curentPoints + "</color>/" + pointsToUnlock;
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
            ProgressSteep.FillAmount = curentPoints / (float)pointsToUnlock;
        while (a < curentPoints)
        {
            yield return StepWait;
            a++;
            shown = a;
            SetProgress(a);
        }
    }
}
