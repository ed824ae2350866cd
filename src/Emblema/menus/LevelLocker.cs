using System.Collections;
using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// The lock overlay of a tile: the points needed, a target bar that jumps to the player's share at once and a
/// counting bar that follows one point every tenth of a second. While it exists the tile's button is off; a tap on
/// the overlay shakes its lock and says for a moment how many points are still missing.
/// </summary>
public sealed class LevelLocker : Component
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>How long the missing points stay on the tile after a tap.</summary>
    public const float HintSeconds = 2f;

    /// <summary>The least contrast of the points against the overlay: what large bold text needs to be read.</summary>
    public const float PointsContrast = 3f;

    // One tenth of a second between two steps of the counting bar; the wait holds no state, so one serves every count.
    private static readonly WaitForSeconds StepWait = new(0.1f);

    private readonly GameSession session;

    public LevelLocker(GameSession session, Image shade, Image lockIcon, Shake lockShake, Label hint, Label text, Image progressFill, Image progressBar)
    {
        this.session = session;
        Shade = shade;
        LockIcon = lockIcon;
        LockShake = lockShake;
        Hint = hint;
        Text = text;
        ProgressFill = progressFill;
        ProgressBar = progressBar;
    }

    public Button? Button;
    public Color Color = Color.White;
    public int PointsToUnlock = 100;
    public int CurrentPoints;

    /// <summary>The target bar: the player's share of the points needed, at once.</summary>
    public Image ProgressFill { get; }

    /// <summary>The counting bar, one point every tenth of a second.</summary>
    public Image ProgressBar { get; }

    public Label Text { get; }

    /// <summary>The overlay's own background: a greyed copy of the level colour that hides the tile beneath.</summary>
    public Image Shade { get; }

    public Image LockIcon { get; }

    /// <summary>
    /// The points' colour: the level colour lightened toward the overlay's text colour until it reads on the shade,
    /// which is a greyed copy of that same colour (the level colour itself nearly vanishes there).
    /// </summary>
    public Color PointsColor { get; private set; } = Color.White;

    public Shake LockShake { get; }

    /// <summary>The line under the bars that says, after a tap, how many points are still missing.</summary>
    public Label Hint { get; }

    private float hintLeft;

    // The count the counting bar shows; a count cut short by hiding the menu goes on from here.
    private int shown;

    public void Setup(Color c, int maxP, int totP)
    {
        Color = c;
        ApplyTheme(session.Settings.Skin);
        Button = GameObject.Parent?.GetComponent<Button>();
        if (Button is not null)
            Button.Enabled = false;
        ProgressBar.Color = Color.LerpUnclamped(Color, Grey, 0.25f);
        ProgressFill.Color = Color.LerpUnclamped(Color * 1.25f, Color.White, 0.25f);
        PointsToUnlock = maxP;
        UpdateData(totP);
    }

    /// <summary>
    /// The greyed copy of a level colour that a tile's overlays are drawn in: the theme's locker colour mixed in by
    /// its alpha, which the theme sets so the tile stands out from the menu and its white text stays readable.
    /// </summary>
    public static Color ShadeOf(Color levelColor, UiSkin skin)
    {
        var m = skin.MenuLevelLockerColor;
        return Color.LerpUnclamped(levelColor, new Color(m.R, m.G, m.B, 1), m.A);
    }

    public void ApplyTheme(UiSkin skin)
    {
        Shade.Color = ShadeOf(Color, skin);
        Text.Color = skin.MenuLevelLockerElements;
        Hint.Color = skin.MenuLevelLockerElements;
        LockIcon.Color = skin.MenuLevelLockerElements;
        PointsColor = Color.ReadableOn(Shade.Color, skin.MenuLevelLockerElements, PointsContrast);
        if (Text.Text.Length > 0)
            ShowPoints();
    }

    /// <summary>A tap on the locked tile: the lock shakes, the cancel sound plays, the missing points show.</summary>
    public void OnTapped()
    {
        LockShake.Play();
        session.Audio.PlayKeyboardCancel();
        if (Hint is null)
            return;
        Hint.Text = LanguagePack.WithCount(session.Settings.Language.MenuLockedNeed, Math.Max(0, PointsToUnlock - CurrentPoints));
        Hint.GameObject.SetActive(true);
        hintLeft = HintSeconds;
    }

    public override void Update()
    {
        if (hintLeft <= 0)
            return;
        Engine.KeepAwake();
        hintLeft -= Engine.Clock.DeltaTime;
        if (hintLeft <= 0)
            Hint.GameObject.SetActive(false);
    }

    public void UpdateData(int totP)
    {
        if (totP == 0)
        {
            StopAllRoutines();
            ProgressFill.FillAmount = 0;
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
        ProgressBar.FillAmount = points / (float)PointsToUnlock;
        ShowPoints();
    }

    private void ShowPoints() => Text.Text = "<color=#" + PointsColor.ToHexRgb() + ">" + CurrentPoints + "</color>/" + PointsToUnlock;

    // One count at a time, from what the bar shows: two counts would fight over the bar.
    private void Count()
    {
        StopAllRoutines();
        StartRoutine(Animate(shown));
    }

    private IEnumerator Animate(int a)
    {
        ProgressFill.FillAmount = CurrentPoints / (float)PointsToUnlock;
        while (a < CurrentPoints)
        {
            yield return StepWait;
            a++;
            shown = a;
            SetProgress(a);
        }
    }
}
