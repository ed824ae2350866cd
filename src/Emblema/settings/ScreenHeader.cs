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
            Back.color = s.setHeaderElements;
        if (Title is not null)
            Title.color = s.setHeaderElements;
        if (Line is not null)
            Line.color = s.setElementsColor;
        if (Glow is not null)
            Glow.color = GlowOf(s.setElementsColor);
        if (Background is not null)
            Background.color = s.setHeaderBackground;
    }

    /// <summary>The header glow: the accent brightened by a tenth (not limited to 1), faint.</summary>
    public static Color GlowOf(Color accent) => new(accent.r * 1.1f, accent.g * 1.1f, accent.b * 1.1f, 0.2f);
}
