using Emblema.Core;

namespace Emblema.Settings;

/// <summary>
/// The header band the help and settings screens share: its parts take the theme's header colours the same way on
/// both. A value over the screens' own fields, so colouring it allocates nothing.
/// </summary>
public readonly record struct ScreenHeader(Image? Back, Label? Title, Image? Line, Image? Glow, Image? Background)
{
    public void Apply(UiSkin s)
    {
        if (Back is not null)
            Back.Color = s.SetHeaderElements;
        if (Title is not null)
            Title.Color = s.SetHeaderElements;
        if (Line is not null)
            Line.Color = s.SetElementsColor;
        if (Glow is not null)
            Glow.Color = GlowOf(s.SetElementsColor);
        if (Background is not null)
            Background.Color = s.SetHeaderBackground;
    }

    /// <summary>The header glow: the accent brightened by a tenth (not limited to 1), faint.</summary>
    public static Color GlowOf(Color accent) => new(accent.R * 1.1f, accent.G * 1.1f, accent.B * 1.1f, 0.2f);
}
