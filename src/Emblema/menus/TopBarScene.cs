using Emblema.Core;

namespace Emblema.Menus;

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

    public static TopBar Build(SceneObject panel, GameAssets assets, GameSession session, SceneObject settingsPanel)
    {
        var rect = Ui.Node(panel, "Bar", 0f, 0.92f, 1f, 1f);

        // Back: a wide rounded button with the arrow and the back or quit label.
        var back = Ui.Node(rect, "Back", 0.025f, 0.14f, 0.3f, 0.86f);
        // On a landscape screen the bar is as tall but more than twice as wide: the same button sizes, at the ends.
        back.Rect.SetLandscapeAnchors(0.012f, 0.14f, 0.15f, 0.86f);
        var backBackground = Ui.Image(back, Color.White, assets.Ui("rounded"), Corner);
        var backButton = Ui.Button(back);
        var backIconObject = Ui.Node(back, "Icon", 0.06f, 0.2f, 0.06f, 0.8f);
        backIconObject.AddComponent<RatioFitter>().AspectRatio = 1f;
        backIconObject.Rect.Pivot = new Vector2(0f, 0.5f);
        var backIcon = Ui.Image(backIconObject, Color.Black, assets.Ui("back"));
        backIcon.PreserveAspect = true;
        var backText = Ui.FitLabel(Ui.Node(back, "Label", 0.34f, 0.1f, 0.94f, 0.9f), "", 24, Color.Black, TextAlign.MiddleLeft, bold: true);
        backText.Wrap = false;

        // Counter box: height from the bar, width from the ratio (2 normally, 3 when large).
        var counter = Ui.Node(rect, "Counter", 0.5f, 0.14f, 0.5f, 0.86f);
        var fitter = counter.AddComponent<RatioFitter>();
        fitter.AspectMode = FitMode.HeightControlsWidth;
        fitter.AspectRatio = 2f;
        var counterBackground = Ui.Image(counter, Color.White, assets.Ui("rounded"), RoundEnds, raycast: true);
        var coin = Ui.Node(counter, "Coin", 0.1f, 0.18f, 0.1f, 0.82f);
        coin.AddComponent<RatioFitter>().AspectRatio = 1f;
        coin.Rect.Pivot = new Vector2(0f, 0.5f);
        var coinImage = Ui.Image(coin, Color.Black, assets.Ui("coin"));
        coinImage.PreserveAspect = true;
        var value = Ui.FitLabel(Ui.Node(counter, "Value", 0.38f, 0.1f, 0.9f, 0.9f), "0", 28, Color.Black, bold: true);
        value.Wrap = false;
        // The box takes a tap and does nothing with it. It answers the pointer only; Tab passes it by, since pressing
        // it does nothing a player would notice.
        counter.AddComponent<Button>().Focusable = false;

        // Help and settings: square rounded buttons, their icons inset.
        var (helpButton, helpBackground, helpIcon) = RoundButton(rect, "Help", 0.79f, 0.91f, assets, assets.Ui("help"));
        var (settingsButton, settingsBackground, settingsIcon) = RoundButton(rect, "Settings", 0.92f, 0.965f, assets, assets.Ui("settings"));

        var bar = panel.AddComponent(new TopBar(session, settingsPanel, new TopBarParts(
            rect.Rect, backButton, backBackground, backIcon, backText, fitter, counterBackground, coinImage, value,
            helpButton, helpBackground, helpIcon, settingsButton, settingsBackground, settingsIcon)));
        BuildCoinFeedback(panel, counter, assets, session);
        return bar;
    }

    /// <summary>
    /// The strip that says progress cannot be saved: just under the top bar, above every screen, never a hit target,
    /// so it hides nothing the player needs to reach.
    /// </summary>
    public static SaveNotice BuildSaveNotice(SceneObject panel, GameAssets assets, GameSession session)
    {
        var notice = panel.AddComponent(new SaveNotice(session));
        // In the gap between the bar and the menu's tiles; dark with white text on every theme, a red edge for alarm.
        var box = Ui.Node(panel, "Box", 0.2f, 0.8955f, 0.8f, 0.9185f);
        box.Rect.SetLandscapeAnchors(0.35f, 0.888f, 0.65f, 0.918f);
        Ui.Image(box, new Color(0.86f, 0.2f, 0.16f, 1f), assets.Ui("rounded"), RoundEnds);
        var inside = Ui.Node(box, "Inside");
        // Stretched, two units in from every edge.
        inside.Rect.SizeDelta = new Vector2(-4f, -4f);
        Ui.Image(inside, new Color(0.12f, 0.1f, 0.1f, 0.96f), assets.Ui("rounded"), RoundEnds);
        notice.Text = Ui.FitLabel(Ui.Node(box, "Label", 0.06f, 0.1f, 0.94f, 0.9f), "", 16, Color.White, bold: true);
        notice.Text.Wrap = false;
        notice.Box = box;
        box.SetActive(false);
        return notice;
    }

    /// <summary>The flying "+1" coin and the line under the counter, over every screen; the counter learns to shake.</summary>
    private static void BuildCoinFeedback(SceneObject panel, SceneObject counter, GameAssets assets, GameSession session)
    {
        var feedback = panel.AddComponent(new CoinFeedback(session));
        feedback.Counter = counter.Rect;
        feedback.CounterShake = counter.AddComponent<Shake>();

        var flyer = Ui.Node(panel, "CoinFlight", 0, 0, 0, 0);
        flyer.Rect.SizeDelta = new Vector2(84, 42);
        feedback.FlyerBadge = Ui.Image(flyer, Color.White, assets.Ui("rounded"), RoundEnds);
        flyer.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.3f);
        var coin = Ui.Node(flyer, "Coin", 0.1f, 0.16f, 0.1f, 0.84f);
        coin.AddComponent<RatioFitter>().AspectRatio = 1f;
        coin.Rect.Pivot = new Vector2(0f, 0.5f);
        feedback.FlyerCoin = Ui.Image(coin, Color.Black, assets.Ui("coin"));
        feedback.FlyerCoin.PreserveAspect = true;
        feedback.FlyerText = Ui.FitLabel(Ui.Node(flyer, "Text", 0.46f, 0.1f, 0.94f, 0.9f), "+1", 26, Color.Black, bold: true);
        feedback.Flyer = flyer.Rect;
        feedback.FlyerBadge.Enabled = feedback.FlyerCoin.Enabled = feedback.FlyerText.Enabled = false;

        // Under the save notice's strip, so the two never cover each other.
        var notice = Ui.Node(panel, "CoinNotice", 0.15f, 0.846f, 0.85f, 0.878f);
        notice.Rect.SetLandscapeAnchors(0.3f, 0.84f, 0.7f, 0.878f);
        feedback.Notice = Ui.FitLabel(notice, "", 24, Color.White, bold: true);
        notice.SetActive(false);
    }

    /// <summary>A square button centred at x of the bar on a portrait screen and at landscapeX on a landscape one.</summary>
    private static (Button Button, Image Background, Image Icon) RoundButton(SceneObject bar, string name, float x, float landscapeX, GameAssets assets, Picture? icon)
    {
        var o = Ui.Node(bar, name, x, 0.14f, x, 0.86f);
        o.Rect.SetLandscapeAnchors(landscapeX, 0.14f, landscapeX, 0.86f);
        o.AddComponent<RatioFitter>().AspectRatio = 1f;
        var background = Ui.Image(o, Color.White, assets.Ui("rounded"), Corner);
        var button = Ui.Button(o);
        var iconImage = Ui.Image(Ui.Node(o, "Icon", 0.2f, 0.2f, 0.8f, 0.8f), Color.Black, icon);
        iconImage.PreserveAspect = true;
        return (button, background, iconImage);
    }
}
