/*
 * Builds a scene in code under the engine's root: a camera, then a panel whose children are placed
 * by anchors given as fractions of their parent. Build creates the visible objects first, because
 * the DemoPanel added at the end is handed references to the swatch, the two changing labels and
 * the sound. Only then are the two buttons' clicks wired to its methods. From there DemoPanel
 * drives the scene, and the colours here are shared with it. The tone is computed in memory, while
 * the two pictures are read from the device's assets folder.
 */
namespace Emblema.Desktop.Developer;

/// <summary>
/// The host's own test scene (--demo): flat, filled, textured and nine-sliced images, an outlined label, accented
/// Cyrillic text, a clipped strip, a button that changes a label and a colour and plays a tone, a button that throws
/// (to exercise the crash path), and a line that shows what was typed. Its app notifications are counted in the
/// preferences, so tests can tell from the saved file how often each arrived.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// The swatch starts in this colour and DemoPanel returns to it on even press counts, so the
    /// first press shows Pressed and the second shows Idle again.
    /// </summary>
    public static readonly Color Idle = new(0.80f, 0.22f, 0.20f);
    public static readonly Color Pressed = new(0.18f, 0.70f, 0.32f);

    public static void Build(Engine engine)
    {
        var root = engine.Root;
        var cameraObject = new SceneObject("Camera", root);
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.10f, 0.12f, 0.18f);

        var panel = new SceneObject("Demo", root);
        panel.Rect.Stretch();

        var title = AddLabel(panel, "Title", "Emblema", 0.05f, 0.88f, 0.95f, 0.97f, 48, bold: true);
        var outline = title.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.8f);
        outline.EffectDistance = new Vector2(2, 2);

        AddLabel(panel, "Accents", "Украї́нська · Español", 0.05f, 0.80f, 0.95f, 0.87f, 32, bold: false);

        var swatch = new SceneObject("Swatch", panel);
        swatch.Rect.SetAnchors(0.30f, 0.55f, 0.70f, 0.75f);
        var swatchImage = swatch.AddComponent<Image>();
        swatchImage.Color = Idle;
        // The swatch, bar, wide strip and pictures turn this off; the two button images leave it
        // at its default.
        swatchImage.RaycastTarget = false;

        var bar = new SceneObject("Fill", panel);
        bar.Rect.SetAnchors(0.10f, 0.50f, 0.90f, 0.53f);
        var barImage = bar.AddComponent<Image>();
        barImage.Color = new Color(0.95f, 0.75f, 0.20f);
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0.5f;
        barImage.RaycastTarget = false;

        var strip = new SceneObject("Strip", panel);
        strip.Rect.SetAnchors(0.10f, 0.42f, 0.90f, 0.47f);
        strip.AddComponent<RectMask>();
        strip.AddComponent<Image>().Color = new Color(0.2f, 0.24f, 0.32f);
        var wide = new SceneObject("Wide", strip);
        // Anchors from 0 to 2 make this twice as wide as the strip, so its right half lies outside
        // and gives the RectMask something to clip.
        wide.Rect.SetAnchors(0f, 0f, 2f, 1f);
        var wideImage = wide.AddComponent<Image>();
        wideImage.Color = new Color(0.45f, 0.60f, 0.95f);
        wideImage.RaycastTarget = false;

        var ui = Path.Combine(engine.Services.Device.AssetsFolder, "ui");
        AddPicture(panel, "Circle", Path.Combine(ui, "circle.png"), 0.04f, 0.26f, new Color(0.95f, 0.75f, 0.20f)).PreserveAspect = true;
        AddPicture(panel, "Rounded", Path.Combine(ui, "rounded.png"), 0.74f, 0.96f, new Color(0.45f, 0.60f, 0.95f)).SliceBorder = 16;

        var buttonObject = new SceneObject("Button", panel);
        buttonObject.Rect.SetAnchors(0.25f, 0.25f, 0.75f, 0.35f);
        buttonObject.AddComponent<Image>().Color = new Color(0.28f, 0.45f, 0.85f);
        var button = buttonObject.AddComponent<Button>();
        AddLabel(buttonObject, "Caption", "Press", 0f, 0f, 1f, 1f, 30, bold: true);

        var faultObject = new SceneObject("Fault", panel);
        faultObject.Rect.SetAnchors(0.80f, 0.25f, 0.96f, 0.35f);
        faultObject.AddComponent<Image>().Color = new Color(0.5f, 0.1f, 0.1f);
        var fault = faultObject.AddComponent<Button>();
        AddLabel(faultObject, "Caption", "Fail", 0f, 0f, 1f, 1f, 22, bold: false);

        var status = AddLabel(panel, "Status", "Not pressed", 0.05f, 0.17f, 0.95f, 0.23f, 26, bold: false);
        // Starts empty to match DemoPanel's typed text, since Update writes this label only after
        // that text changes.
        var typed = AddLabel(panel, "Typed", "", 0.05f, 0.06f, 0.95f, 0.14f, 30, bold: false);

        // DemoPanel skips a null Swatch, Status, Typed or Sound, so a forgotten assignment here
        // shows no error, only a part that stops reacting.
        var demo = panel.AddComponent<DemoPanel>();
        demo.Swatch = swatchImage;
        demo.Status = status;
        demo.Typed = typed;
        demo.Sound = panel.AddComponent<AudioSource>();
        demo.Sound.Clip = Tone(0.25f, 660f);
        button.OnClick.AddListener(demo.OnPress);
        fault.OnClick.AddListener(demo.OnFault);
    }

    /// <summary>A sine tone, faded in and out, as 16-bit mono PCM at 44.1 kHz.</summary>
    private static SoundClip Tone(float seconds, float hertz)
    {
        const int rate = 44100;
        // For 0.25 s this is 11025 samples, at two bytes each 22050 bytes.
        int n = (int)(seconds * rate);
        var pcm = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Rises from 0 to 1 over the first 441 samples (10 ms) and falls likewise at the end,
            // which avoids a click. Sample 0 gives 0, sample 220 about 0.5, and the last 1/441. A
            // tone under 20 ms never reaches full level.
            float envelope = MathF.Min(1f, MathF.Min(i, n - i) / (rate * 0.01f));
            // The peak of 12000 stays well inside a short's 32767, so the cast cannot overflow.
            short v = (short)(MathF.Sin(2 * MathF.PI * hertz * i / rate) * envelope * 12000);
            // Low byte first, then high: 12000 (0x2EE0) is stored as E0, 2E.
            pcm[i * 2] = (byte)v;
            pcm[i * 2 + 1] = (byte)(v >> 8);
        }
        return new SoundClip("tone", pcm, rate, 1);
    }

    /// <summary>A picture in the band beside the swatch, between two horizontal anchors.</summary>
    private static Image AddPicture(SceneObject parent, string name, string file, float x0, float x1, Color color)
    {
        var o = new SceneObject(name, parent);
        // The height matches the swatch's band, so callers must choose x ranges clear of its 0.30
        // to 0.70.
        o.Rect.SetAnchors(x0, 0.55f, x1, 0.75f);
        var image = o.AddComponent<Image>();
        image.Picture = Picture.FromFile(file);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Label AddLabel(SceneObject parent, string name, string text, float x0, float y0, float x1, float y1, int size, bool bold)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SetAnchors(x0, y0, x1, y1);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = Color.White;
        return label;
    }
}
