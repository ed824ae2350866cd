using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>One cell of the logo grid: background, logo picture and a solved marker.</summary>
public sealed partial class LogoIcon : Component
{
    public Logo? Logo;
    public Image? Background;
    public Image? Icon;
    public Image? Corner;

    /// <summary>The symbol on the marker: <see cref="Tick"/> for a solved logo, <see cref="Cross"/> otherwise.</summary>
    public Image? Mark;
    public Picture? Tick;
    public Picture? Cross;
    public int Index;

    public void FullFill(Logo st, bool isDone, int i)
    {
        Index = i;
        Logo = st;
        var skin = SettingsManager.Skin;
        if (Background is not null)
        {
            Background.Picture = skin.GetLevelLogoBackground(Engine.Services.Rng);
            Background.Color = skin.LevelIconBackground;
        }
        Icon?.Picture = st.GetSprite(isDone);
        SetMarker(isDone);
    }

    public void Enable()
    {
        SetMarker(true);
        if (Logo is not null)
            Icon?.Picture = Logo.GetSprite(true);
    }

    private void SetMarker(bool done)
    {
        Corner?.Color = done ? Color.Green : Color.Red;
        Mark?.Picture = done ? Tick : Cross;
    }

    public void OnClick() => GameManager.StartLogoEditing(Index);
}
