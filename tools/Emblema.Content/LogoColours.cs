namespace Emblema.Content;

/// <summary>
/// The colours of a logo's four pictures. Unsolved: a neutral grey silhouette. Solved: the brand colour,
/// lightened (dark themes) or darkened (light themes) just enough to reach 3:1 against every cell and logo
/// background of those themes and to stand clear of the silhouette grey; a black, white or grey brand takes plain white or near-black instead, so it
/// still differs from the grey silhouette.
/// </summary>
internal static class LogoColours
{
    public const double MinContrast = 3.0;
    public static readonly Rgb HiddenOnDark = Rgb.Parse("#8F98AB");
    public static readonly Rgb HiddenOnLight = Rgb.Parse("#6B7280");
    private static readonly Rgb NearBlack = Rgb.Parse("#16181D");

    public static IReadOnlyList<Rgb> DarkBackgrounds { get; } = Backgrounds(dark: true);

    public static IReadOnlyList<Rgb> LightBackgrounds { get; } = Backgrounds(dark: false);

    public static (Rgb White, Rgb Dark) Solved(Rgb brand)
    {
        int spread = Math.Max(brand.R, Math.Max(brand.G, brand.B)) - Math.Min(brand.R, Math.Min(brand.G, brand.B));
        if (spread < 40)
            return (Rgb.White, NearBlack);
        return (brand.Toward(Rgb.White, MinContrast, DarkBackgrounds, HiddenOnDark),
            brand.Toward(Rgb.Black, MinContrast, LightBackgrounds, HiddenOnLight));
    }

    private static List<Rgb> Backgrounds(bool dark)
    {
        var list = new List<Rgb>();
        foreach (var p in ThemeStep.Palettes)
        {
            if (p.IsDark == dark)
                list.AddRange(ThemeStep.LogoBackgrounds(p));
        }
        return list;
    }
}
