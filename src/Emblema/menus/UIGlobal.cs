using System.Globalization;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>
/// The top bar, never hidden: the counter box (the coin balance, or the ranked rating, which is never set and so
/// reads "Unranked"), the back button (back or quit label), help and settings. Every fifth frame the counter steps
/// toward its target; every frame the box eases its width and colour toward those of its mode.
/// </summary>
public sealed class UIGlobal : Component
{
    private const string Unranked = "Unranked";

    // Counter labels already built, by value, so counting does not build a string per step.
    private static readonly string?[] numberTexts = new string?[1000];

    /// <summary>The number the counter box shows now.</summary>
    public static int curentPoints = -1;

    /// <summary>The balance the counter moves toward; set only by <see cref="SetMoney"/>.</summary>
    public static int curentMoney = -1;

    /// <summary>The ranked rating; nothing sets it.</summary>
    public static int curentMMR;

    public Image? imageSettings;
    public Image? imageInfo;
    public Image? imagePoints;
    public Image? imageBack;
    public Image? settingsIcon;
    public Image? infoIcon;
    public Label? pointeText;
    public Label? backText;
    public LayoutRect? buttonsRect;

    /// <summary>True: the counter box shows coins; false: the ranked rating.</summary>
    public static bool isMoney = true;

    /// <summary>True: the counter box is drawn wide (on the answer screen of an unsolved logo).</summary>
    public static bool isLarge;

    public static Color pointsColorMMR;
    public static Color pointsColorMoney;

    /// <summary>Width to height of the counter box: 2 normally, 3 when large.</summary>
    public RatioFitter? monetVerticalScale;

    public static string lBack = "";
    public static string lQuit = "";

    /// <summary>The coin beside the number, shown in coin mode only; the rating's word takes the whole box.</summary>
    public Image? coinIcon;

    /// <summary>The arrow on the back button, coloured like its label.</summary>
    public Image? backIcon;

    private bool showsCoins = true;

    public override void Start() => UpBack(false);

    public override void Update()
    {
        float dt = Engine.Clock.deltaTime;
        if (Engine.Clock.frameCount % 5 == 0)
            UpdateMoney(dt);
        if (showsCoins != isMoney)
            ShowCoinIcon(isMoney);

        if (monetVerticalScale is not null)
        {
            float r = monetVerticalScale.aspectRatio;
            if (isLarge && r < 3f)
                monetVerticalScale.aspectRatio = MathUtil.Lerp(r, 3f, dt * 10f);
            else if (!isLarge && r > 2f)
                monetVerticalScale.aspectRatio = MathUtil.Lerp(r, 2f, dt * 3f);
        }

        if (imagePoints is not null)
        {
            var target = isMoney ? pointsColorMoney : pointsColorMMR;
            if (!imagePoints.color.Approximately(target))
                imagePoints.color = Color.Lerp(imagePoints.color, target, dt * 10f);
        }
    }

    /// <param name="dt">Seconds since the last frame; a long frame takes a longer step.</param>
    private void UpdateMoney(float dt)
    {
        int target = isMoney ? curentMoney : curentMMR;
        if (target != curentPoints)
        {
            if (target == 0 && !isMoney)
            {
                curentPoints = 0;
                SetPointsText(Unranked);
                return;
            }
            int distance = Math.Abs(target - curentPoints);
            int step = Math.Clamp((int)(dt * 5f), 1, distance);
            curentPoints += target > curentPoints ? step : -step;
            SetPointsText(NumberText(curentPoints));
        }
        else if (target == 0)
        {
            SetPointsText(isMoney ? NumberText(0) : Unranked);
        }
    }

    private void ShowCoinIcon(bool coins)
    {
        showsCoins = coins;
        if (coinIcon is not null)
            coinIcon.gameObject.SetActive(coins);
        if (pointeText is not null)
            pointeText.rect.SetAnchors(coins ? 0.38f : 0.08f, 0.1f, coins ? 0.9f : 0.92f, 0.9f);
    }

    private void SetPointsText(string text)
    {
        if (pointeText is not null)
            pointeText.Text = text;
    }

    private static string NumberText(int n)
    {
        if ((uint)n >= (uint)numberTexts.Length)
            return n.ToString(CultureInfo.InvariantCulture);
        return numberTexts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMoney(int cash) => curentMoney = cash;

    /// <summary>True: the back button reads the back label; false: the quit label. Its icon stays.</summary>
    public void UpBack(bool toBack)
    {
        if (backText is not null)
            backText.Text = toBack ? lBack : lQuit;
    }

    /// <summary>One screen down (from the menu: quit). Unlike the back key it does not close an open help page first.</summary>
    public void OnButtonBack()
    {
        GameManager.gameManager?.NavigateDown();
        AudioManager.PlayKeyboardCancel();
    }

    public void OnHelp()
    {
        UIManager.pannelHelp.Draw();
        AudioManager.PlayClickSilent();
    }

    public void OnSettings()
    {
        UIManager.pannelSettings.Open(true);
        AudioManager.PlayKeyboardKey();
    }

    public void OnPointsHelp()
    {
    }

    /// <summary>The bar spans the full width and the top 8% of the screen, whatever the keyboard height.</summary>
    public void RefreshLayout() => buttonsRect?.SetAnchors(0f, 0.92f, 1f, 1f);

    public void RefreshTheme(UiSkin skin)
    {
        pointsColorMMR = skin.globalMoneyMMRBackground;
        pointsColorMoney = skin.globalMoneyBackground;
        if (pointeText is not null)
            pointeText.color = skin.globalMoneyContent;
        if (imagePoints is not null)
            imagePoints.color = skin.globalMoneyBackground;
        SetColor(imageSettings, skin.globalButtonBackground);
        SetColor(settingsIcon, skin.globalButtonContent);
        SetColor(imageInfo, skin.globalButtonBackground);
        SetColor(infoIcon, skin.globalButtonContent);
        SetColor(imageBack, skin.globalButtonBackground);
        if (backText is not null)
            backText.color = skin.globalButtonContent;
        SetColor(backIcon, skin.globalButtonContent);
        SetColor(coinIcon, skin.globalMoneyContent);
    }

    /// <summary>Relabels the back button only when it shows the old back or quit text, then keeps the new texts.</summary>
    public static void RefreshLanguage(LanguagePack language)
    {
        var label = UIManager.baseScr?.uiGlobal?.backText;
        if (label is not null)
        {
            if (string.Equals(label.Text, lBack, StringComparison.Ordinal))
                label.Text = language.global_back;
            else if (string.Equals(label.Text, lQuit, StringComparison.Ordinal))
                label.Text = language.global_quit;
        }
        lBack = language.global_back;
        lQuit = language.global_quit;
    }

    private static void SetColor(Image? image, Color c)
    {
        if (image is not null)
            image.color = c;
    }
}
