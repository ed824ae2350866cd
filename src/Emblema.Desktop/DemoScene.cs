/*
 * Builds the demo's object tree under the engine's root in one call: a camera, then a stretched
 * panel that parents the visible pieces. DemoPanel is added last because it is handed the swatch
 * and labels made before it, and its OnPress is then hooked to the button. From there the
 * component drives the changes and this class only supplies the two swatch colours.
 */
namespace Emblema.Desktop;

/// <summary>
/// A small scene that exercises the host: flat and filled images, an outlined label, accented Cyrillic text, a
/// clipped strip, a button that changes a label and a colour, and a line that shows what was typed.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Build starts the swatch at Idle, which matches DemoPanel's press count of zero; OnPress then
    /// alternates the two colours.
    /// </summary>
    public static readonly Color Idle = new(0.80f, 0.22f, 0.20f);
    public static readonly Color Pressed = new(0.18f, 0.70f, 0.32f);

    public static void Build(Engine engine)
    {
        var root = engine.Root;
        var cameraObject = new SceneObject("Camera", root);
        cameraObject.AddComponent<Camera>().backgroundColor = new Color(0.10f, 0.12f, 0.18f);

        var panel = new SceneObject("Demo", root);
        panel.Rect.Stretch();

        var title = AddLabel(panel, "Title", "Emblema", 0.05f, 0.88f, 0.95f, 0.97f, 48, bold: true);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0, 0, 0, 0.8f);
        outline.effectDistance = new Vector2(2, 2);

        AddLabel(panel, "Accents", "Украї́нська · Español", 0.05f, 0.80f, 0.95f, 0.87f, 32, bold: false);

        var swatch = new SceneObject("Swatch", panel);
        swatch.Rect.SetAnchors(0.30f, 0.55f, 0.70f, 0.75f);
        var swatchImage = swatch.AddComponent<Image>();
        swatchImage.color = Idle;
        swatchImage.raycastTarget = false;

        var bar = new SceneObject("Fill", panel);
        bar.Rect.SetAnchors(0.10f, 0.50f, 0.90f, 0.53f);
        var barImage = bar.AddComponent<Image>();
        barImage.color = new Color(0.95f, 0.75f, 0.20f);
        barImage.fillMethod = FillMethod.Horizontal;
        // The bar spans 0.10 to 0.90 of the panel, so half a fill covers 0.40 of the panel's
        // width.
        barImage.FillAmount = 0.5f;
        barImage.raycastTarget = false;

        var strip = new SceneObject("Strip", panel);
        strip.Rect.SetAnchors(0.10f, 0.42f, 0.90f, 0.47f);
        strip.AddComponent<RectMask>();
        strip.AddComponent<Image>().color = new Color(0.2f, 0.24f, 0.32f);
        var wide = new SceneObject("Wide", strip);
        // Twice the strip's width: from 0.10 the image would reach 1.70 of the panel, so the
        // strip's RectMask has an overhang to cut at 0.90.
        wide.Rect.SetAnchors(0f, 0f, 2f, 1f);
        var wideImage = wide.AddComponent<Image>();
        wideImage.color = new Color(0.45f, 0.60f, 0.95f);
        wideImage.raycastTarget = false;

        var buttonObject = new SceneObject("Button", panel);
        buttonObject.Rect.SetAnchors(0.25f, 0.25f, 0.75f, 0.35f);
        buttonObject.AddComponent<Image>().color = new Color(0.28f, 0.45f, 0.85f);
        var button = buttonObject.AddComponent<Button>();
        // Parented to the button, so anchors 0 to 1 cover the button and not the panel.
        AddLabel(buttonObject, "Caption", "Press", 0f, 0f, 1f, 1f, 30, bold: true);

        var status = AddLabel(panel, "Status", "Not pressed", 0.05f, 0.17f, 0.95f, 0.23f, 26, bold: false);
        var typed = AddLabel(panel, "Typed", "", 0.05f, 0.06f, 0.95f, 0.14f, 30, bold: false);

        var demo = panel.AddComponent<DemoPanel>();
        // DemoPanel skips a reference that is null, so an assignment missed here shows as a
        // display that never changes, not as an error.
        demo.swatch = swatchImage;
        demo.status = status;
        demo.typed = typed;
        button.onClick.AddListener(demo.OnPress);
    }

    /// <summary>
    /// The anchors are fractions of the parent's rectangle. The label is returned so that the
    /// caller can add an effect to its object or hand it to DemoPanel.
    /// </summary>
    private static Label AddLabel(SceneObject parent, string name, string text, float x0, float y0, float x1, float y1, int size, bool bold)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SetAnchors(x0, y0, x1, y1);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.fontSize = size;
        label.bold = bold;
        label.color = Color.white;
        return label;
    }
}
