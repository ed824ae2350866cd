using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>The top bar: the counter box (coins or the ranked rating), back, help and settings buttons.</summary>
public sealed class UIGlobal : Component
{
    public static int curentPoints = -1;
    public static int curentMoney = -1;
    public static int curentMMR;
    public static bool isMoney = true;
    public static bool isLarge;
    public static Color pointsColorMMR;
    public static Color pointsColorMoney;
    public static string lBack = "";
    public static string lQuit = "";

    public Image? imageSettings;
    public Image? imageInfo;
    public Image? imagePoints;
    public Image? imageBack;
    public Image? settingsIcon;
    public Image? infoIcon;
    public Label? pointeText;
    public Label? backText;
    public LayoutRect? buttonsRect;
    public AspectRatioFitter? monetVerticalScale;

    public void SetMoney(int cash) => curentMoney = cash;

    public void UpBack(bool toBack) => _ = toBack;

    public void OnButtonBack()
    {
    }

    public void OnHelp()
    {
    }

    public void OnSettings()
    {
    }

    public void OnPointsHelp()
    {
    }

    public void RefreshLayout()
    {
    }

    public void RefreshTheme(UiSkin skin) => _ = skin;

    public static void RefreshLanguage(LanguagePack language) => _ = language;
}
