using Emblema.Core;

namespace Emblema.Settings;

/// <summary>
/// The header band the help and settings screens share: its parts take the theme's header colours the same way on
/// both. A value over the screens' own fields, so colouring it allocates nothing.
/// </summary>
public readonly record struct ScreenHeader(Image Back, Label Title, Image Line, Image Glow, Image Background, Button BackButton)
{
    /// <summary>The bottom of the header band, as a fraction of the screen height (the top bar's band).</summary>
    public const float Bottom = 0.92f;

    /// <summary>A header band across the top of an overlay panel: background, line with its glow, the back control (<see cref="BackButton"/>) and the title.</summary>
    public static ScreenHeader Build(SceneObject panel, GameAssets assets)
    {
        var header = Ui.Node(panel, "Header", 0, Bottom, 1, 1);
        var background = Ui.Image(header, Color.Gray, raycast: true);

        var glow = Ui.Node(header, "Glow", 0, 0, 1, 0);
        glow.Rect.SizeDelta = new Vector2(0, 28);
        var glowImage = Ui.Image(glow, Color.White, assets.Ui("glow"));

        var line = Ui.Node(header, "Line", 0, 0, 1, 0);
        line.Rect.SizeDelta = new Vector2(0, 3);
        var lineImage = Ui.Image(line, Color.White);

        // The whole left end of the header is the back control, so it is easy to hit.
        var back = Ui.Node(header, "Back", 0, 0, 0.2f, 1);
        Ui.Image(back, Color.Clear, raycast: true);
        var icon = Ui.Node(back, "Icon", 0.2f, 0.25f, 0.2f, 0.75f);
        icon.Rect.SizeDelta = new Vector2(0, 0);
        icon.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        var iconImage = Ui.Image(icon, Color.White, assets.Ui("back"));
        iconImage.PreserveAspect = true;
        var button = Ui.Button(back);
        button.TargetGraphic = iconImage;

        var title = Ui.Node(header, "Title", 0.2f, 0.15f, 0.8f, 0.85f);
        var titleLabel = Ui.FitLabel(title, "", 40, Color.White, bold: true);
        return new ScreenHeader(iconImage, titleLabel, lineImage, glowImage, background, button);
    }

    public void Apply(UiSkin s)
    {
        Back.Color = s.SetHeaderElements;
        Title.Color = s.SetHeaderElements;
        Line.Color = s.SetElementsColor;
        Glow.Color = GlowOf(s.SetElementsColor);
        Background.Color = s.SetHeaderBackground;
    }

    /// <summary>The header glow: the accent brightened by a tenth (not limited to 1), faint.</summary>
    public static Color GlowOf(Color accent) => new(accent.R * 1.1f, accent.G * 1.1f, accent.B * 1.1f, 0.2f);
}
