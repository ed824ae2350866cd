using Emblema.Core;

namespace Emblema.Menus;

/// <summary>One cell of the logo grid: background, logo picture and a solved marker.</summary>
public sealed partial class LogoIcon : Component
{
    public GameSession Session = null!;
    public Logo? Logo;
    public Image? Background;
    public Image? Icon;
    public Image? Corner;

    /// <summary>The symbol on the marker: <see cref="Tick"/> for a solved logo, <see cref="Cross"/> otherwise.</summary>
    public Image? Mark;
    public Picture? Tick;
    public Picture? Cross;
    public int Index;

    // The theme the cell was filled under: its pictures are those for a dark or a light background.
    private bool dark;

    public void FullFill(Logo st, bool isDone, int i, UiSkin skin)
    {
        Index = i;
        Logo = st;
        dark = skin.IsDark;
        if (Background is not null)
        {
            Background.Picture = skin.GetLevelLogoBackground(Engine.Services.Rng);
            Background.Color = skin.LevelIconBackground;
        }
        Icon?.Picture = st.GetSprite(isDone, dark);
        SetMarker(isDone);
    }

    public void Enable()
    {
        SetMarker(true);
        if (Logo is not null)
            Icon?.Picture = Logo.GetSprite(true, dark);
    }

    private void SetMarker(bool done)
    {
        Corner?.Color = done ? Color.Green : Color.Red;
        Mark?.Picture = done ? Tick : Cross;
    }

    public void OnClick() => Session.Game.OpenLogo(Index);
}
