using System.Globalization;
using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// The top bar, never hidden: the counter box (the coin balance, or the ranked rating, "Unranked" until the server
/// has rated a round), the back button (back or quit label), help and settings. Every fifth frame the counter steps
/// toward its target; every frame the box eases its width and colour toward those of its mode.
/// </summary>
public sealed class TopBar : Component
{
    // Counter labels already built, by value, so counting does not build a string per step.
    private static readonly string?[] NumberTexts = new string?[1000];

    // While the settings' panel is open a gamepad's Start does not open it again.
    private readonly SceneObject settingsPanel;

    /// <summary>A top bar over <paramref name="parts"/>, laid out at once; its buttons report to it.</summary>
    public TopBar(GameSession session, SceneObject settingsPanel, TopBarParts parts)
    {
        Session = session;
        this.settingsPanel = settingsPanel;
        Parts = parts;
        parts.BackButton.OnClick.AddListener(OnButtonBack);
        parts.HelpButton.OnClick.AddListener(OnHelp);
        parts.SettingsButton.OnClick.AddListener(OnSettings);
        RefreshLayout();
    }

    public GameSession Session { get; }

    public TopBarParts Parts { get; }

    /// <summary>The help button was tapped.</summary>
    public event Action? HelpPressed;

    /// <summary>The settings button was tapped, or a gamepad's Start pressed with nothing over the screen.</summary>
    public event Action? SettingsPressed;

    /// <summary>The number the counter box shows now.</summary>
    public int CurrentPoints = -1;

    /// <summary>The balance the counter moves toward; set only by <see cref="SetMoney"/>.</summary>
    public int CurrentMoney = -1;

    /// <summary>The ranked rating as the server gave it, rounded; 0 while there is none.</summary>
    public int CurrentRating;


    /// <summary>True: the counter box shows coins; false: the ranked rating.</summary>
    public bool IsMoney = true;

    /// <summary>True: the counter box is drawn wide (on the answer screen of an unsolved logo).</summary>
    public bool IsLarge;

    public Color PointsColorRating;
    public Color PointsColorMoney;

    public string BackLabel = "";
    public string QuitLabel = "";

    /// <summary>The counter's word while the ranked rating is 0, in the player's language.</summary>
    public string UnrankedLabel = "Unranked";

    private bool showsCoins = true;

    // The mode the counter last counted in.
    private bool countsMoney = true;

    public override void Start() => UpBack(false);

    public override void Update()
    {
        // A gamepad's Start opens the settings from any screen that has nothing over it.
        if (Engine.Input.GetKeyDown(Key.Settings) && Session.HelpStatus == HelpStatus.None && !settingsPanel.ActiveSelf)
            OnSettings();
        float dt = Engine.Clock.DeltaTime;
        // The counter steps every fifth frame; the frames between change nothing but must still come.
        if ((IsMoney ? CurrentMoney : CurrentRating) != CurrentPoints)
            Engine.KeepAwake();
        if (Engine.Clock.FrameCount % 5 == 0)
            UpdateMoney(dt);
        if (showsCoins != IsMoney)
            ShowCoinIcon(IsMoney);

        // The counter box's width to height: 2 normally, 3 when large, and 3 for the rating, whose word ("Unranked",
        // "Unbewertet") or four digits shrank to a small print in a box made for a balance. Eased toward it, and put
        // there once a thousandth away: an easing alone never arrives, and the counter would creep by fractions of a
        // pixel for seconds, keeping the window drawing.
        var width = Parts.MoneyVerticalScale;
        float r = width.AspectRatio;
        bool wide = IsLarge || !IsMoney;
        if (wide && r < 3f)
            width.AspectRatio = r > 3f - 1e-3f ? 3f : MathUtil.Lerp(r, 3f, dt * 10f);
        else if (!wide && r > 2f)
            width.AspectRatio = r < 2f + 1e-3f ? 2f : MathUtil.Lerp(r, 2f, dt * 3f);

        var box = Parts.ImagePoints;
        var target = IsMoney ? PointsColorMoney : PointsColorRating;
        if (!box.Color.Approximately(target))
            box.Color = Color.Lerp(box.Color, target, dt * 10f);
    }

    /// <param name="dt">Seconds since the last frame; a long frame takes a longer step.</param>
    private void UpdateMoney(float dt)
    {
        int target = IsMoney ? CurrentMoney : CurrentRating;
        bool modeChanged = countsMoney != IsMoney;
        countsMoney = IsMoney;
        // A rating is shown as it is, not counted up to, and from a rating back to the balance the box jumps too (the
        // two are hundreds apart); from "Unranked" the balance counts up from zero as ever.
        if (target != CurrentPoints && (!IsMoney || (modeChanged && CurrentPoints != 0)))
        {
            CurrentPoints = target;
            SetPointsText(target == 0 && !IsMoney ? UnrankedLabel : NumberText(target));
            return;
        }
        if (target != CurrentPoints)
        {
            // In 64 bits: the distance between two balances far apart does not fit in 32.
            long distance = Math.Abs((long)target - CurrentPoints);
            int step = (int)Math.Clamp((long)(dt * 5f), 1, distance);
            CurrentPoints += target > CurrentPoints ? step : -step;
            SetPointsText(NumberText(CurrentPoints));
        }
        else if (target == 0)
        {
            SetPointsText(IsMoney ? NumberText(0) : UnrankedLabel);
        }
    }

    private void ShowCoinIcon(bool coins)
    {
        showsCoins = coins;
        // The coin shows in coin mode only; the rating's word takes the whole box.
        Parts.CoinIcon.GameObject.SetActive(coins);
        Parts.PointsText.Rect.SetAnchors(coins ? 0.38f : 0.08f, 0.1f, coins ? 0.9f : 0.92f, 0.9f);
    }

    private void SetPointsText(string text) => Parts.PointsText.Text = text;

    private static string NumberText(int n)
    {
        if ((uint)n >= (uint)NumberTexts.Length)
            return n.ToString(CultureInfo.InvariantCulture);
        return NumberTexts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMoney(int cash) => CurrentMoney = cash;

    /// <summary>The ranked rating to show on the ranked page; null for none yet ("Unranked").</summary>
    public void SetRating(double? rating) => CurrentRating = rating is { } r ? Math.Max(1, (int)Math.Round(r)) : 0;

    /// <summary>True: the back button reads the back label; false: the quit label. Its icon stays.</summary>
    public void UpBack(bool toBack) => Parts.BackText.Text = toBack ? BackLabel : QuitLabel;

    /// <summary>One screen down (from the menu: quit). Unlike the back key it does not close an open help page first.</summary>
    public void OnButtonBack()
    {
        Session.Navigation.NavigateDown();
        Session.Audio.PlayKeyboardCancel();
    }

    public void OnHelp()
    {
        HelpPressed?.Invoke();
        Session.Audio.PlayClickSilent();
    }

    public void OnSettings()
    {
        SettingsPressed?.Invoke();
        Session.Audio.PlayKeyboardKey();
    }

    /// <summary>The bar's height on the landscape canvas, in reference units: 8 % of its 720 whatever the window's height.</summary>
    public const float LandscapeHeight = 57.6f;

    /// <summary>
    /// The top 8 % of a portrait screen; on a landscape one a band of fixed height, so the buttons at its ends keep
    /// their size and gaps when a nearly square window makes the canvas taller than 720.
    /// </summary>
    public void RefreshLayout()
    {
        var band = Parts.ButtonsRect;
        band.SetAnchors(0f, 0.92f, 1f, 1f);
        band.Landscape = new Placement(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, LandscapeHeight));
    }

    public void RefreshTheme(UiSkin skin)
    {
        PointsColorRating = skin.GlobalMoneyRatingBackground;
        PointsColorMoney = skin.GlobalMoneyBackground;
        var p = Parts;
        p.PointsText.Color = skin.GlobalMoneyContent;
        p.ImagePoints.Color = skin.GlobalMoneyBackground;
        p.ImageSettings.Color = skin.GlobalButtonBackground;
        p.SettingsIcon.Color = skin.GlobalButtonContent;
        p.ImageInfo.Color = skin.GlobalButtonBackground;
        p.InfoIcon.Color = skin.GlobalButtonContent;
        p.ImageBack.Color = skin.GlobalButtonBackground;
        // The arrow on the back button is coloured like its label.
        p.BackText.Color = skin.GlobalButtonContent;
        p.BackIcon.Color = skin.GlobalButtonContent;
        p.CoinIcon.Color = skin.GlobalMoneyContent;
    }

    /// <summary>Relabels the back button only when it shows the old back or quit text, then keeps the new texts.</summary>
    public void RefreshLanguage(LanguagePack language)
    {
        var label = Parts.BackText;
        if (string.Equals(label.Text, BackLabel, StringComparison.Ordinal))
            label.Text = language.GlobalBack;
        else if (string.Equals(label.Text, QuitLabel, StringComparison.Ordinal))
            label.Text = language.GlobalQuit;
        BackLabel = language.GlobalBack;
        QuitLabel = language.GlobalQuit;
        if (string.Equals(Parts.PointsText.Text, UnrankedLabel, StringComparison.Ordinal))
            Parts.PointsText.Text = language.GlobalUnranked;
        UnrankedLabel = language.GlobalUnranked;
    }
}
