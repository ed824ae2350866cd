namespace Emblema.Menus;

/// <summary>
/// What the top bar shows, made by its builder before the bar: the band, the back button (background, arrow, label),
/// the counter box (its width ratio, background, coin and number) and the help and settings buttons.
/// </summary>
public sealed record TopBarParts(
    LayoutRect ButtonsRect,
    Button BackButton,
    Image ImageBack,
    Image BackIcon,
    Label BackText,
    RatioFitter MoneyVerticalScale,
    Image ImagePoints,
    Image CoinIcon,
    Label PointsText,
    Button HelpButton,
    Image ImageInfo,
    Image InfoIcon,
    Button SettingsButton,
    Image ImageSettings,
    Image SettingsIcon);
