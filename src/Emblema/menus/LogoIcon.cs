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
        Corner?.Color = isDone ? Color.Green : Color.Red;
    }

    public void Enable()
    {
        Corner?.Color = Color.Green;
        if (Logo is not null)
            Icon?.Picture = Logo.GetSprite(true);
    }

    public void OnClick() => GameManager.StartLogoEditing(Index);
}
