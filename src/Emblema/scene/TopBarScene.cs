using Emblema.Menus;

namespace Emblema.Scene;

/// <summary>
/// Builds the top bar, a game HUD across the top 8% of the screen: the back button on the left (arrow and label),
/// the counter box in the centre (coin and number; its width follows an aspect ratio of 2, or 3 when large), the
/// help and settings buttons on the right. Rounded shapes throughout; colours come from the theme.
/// </summary>
public static class TopBarScene
{
    // Rounded corners: the 64 px shape with a 16 px corner, 9-sliced.
    private const float Corner = 18f;

    // A corner larger than half the height is drawn as half the height: fully round ends.
    private const float RoundEnds = 1000f;

    public static UIGlobal Build(SceneObject panel, GameAssets assets)
    {
        var bar = panel.AddComponent<UIGlobal>();
        var rect = Ui.Node(panel, "Bar", 0f, 0.92f, 1f, 1f);
        bar.buttonsRect = rect.Rect;

        // Back: a wide rounded button with the arrow and the back or quit label.
        var back = Ui.Node(rect, "Back", 0.025f, 0.14f, 0.3f, 0.86f);
        bar.imageBack = Ui.Image(back, Color.white, assets.Ui("rounded"), Corner);
        Ui.Button(back, bar.OnButtonBack);
        var backIcon = Ui.Node(back, "Icon", 0.06f, 0.2f, 0.06f, 0.8f);
        backIcon.AddComponent<RatioFitter>().aspectRatio = 1f;
        backIcon.Rect.Pivot = new Vector2(0f, 0.5f);
        bar.backIcon = Ui.Image(backIcon, Color.black, assets.Ui("back"));
        bar.backIcon.preserveAspect = true;
        bar.backText = Ui.FitLabel(Ui.Node(back, "Label", 0.34f, 0.1f, 0.94f, 0.9f), "", 24, Color.black, TextAlign.MiddleLeft, bold: true);
        bar.backText.wrap = false;

        // Counter box: height from the bar, width from the ratio (2 normally, 3 when large).
        var counter = Ui.Node(rect, "Counter", 0.5f, 0.14f, 0.5f, 0.86f);
        var fitter = counter.AddComponent<RatioFitter>();
        fitter.aspectMode = FitMode.HeightControlsWidth;
        fitter.aspectRatio = 2f;
        bar.monetVerticalScale = fitter;
        bar.imagePoints = Ui.Image(counter, Color.white, assets.Ui("rounded"), RoundEnds, raycast: true);
        var coin = Ui.Node(counter, "Coin", 0.1f, 0.18f, 0.1f, 0.82f);
        coin.AddComponent<RatioFitter>().aspectRatio = 1f;
        coin.Rect.Pivot = new Vector2(0f, 0.5f);
        var coinImage = Ui.Image(coin, Color.black, assets.Ui("coin"));
        coinImage.preserveAspect = true;
        bar.coinIcon = coinImage;
        bar.pointeText = Ui.FitLabel(Ui.Node(counter, "Value", 0.38f, 0.1f, 0.9f, 0.9f), "", 28, Color.black, bold: true);
        bar.pointeText.wrap = false;
        counter.AddComponent<Button>().onClick.AddListener(bar.OnPointsHelp);

        // Help and settings: square rounded buttons, their icons inset.
        (bar.imageInfo, bar.infoIcon) = RoundButton(rect, "Help", 0.79f, assets, assets.Ui("help"), bar.OnHelp);
        (bar.imageSettings, bar.settingsIcon) = RoundButton(rect, "Settings", 0.92f, assets, assets.Ui("settings"), bar.OnSettings);
        return bar;
    }

    private static (Image Background, Image Icon) RoundButton(SceneObject bar, string name, float x, GameAssets assets, Picture? icon, Action onClick)
    {
        var o = Ui.Node(bar, name, x, 0.14f, x, 0.86f);
        o.AddComponent<RatioFitter>().aspectRatio = 1f;
        var background = Ui.Image(o, Color.white, assets.Ui("rounded"), Corner);
        Ui.Button(o, onClick);
        var iconImage = Ui.Image(Ui.Node(o, "Icon", 0.2f, 0.2f, 0.8f, 0.8f), Color.black, icon);
        iconImage.preserveAspect = true;
        return (background, iconImage);
    }
}
