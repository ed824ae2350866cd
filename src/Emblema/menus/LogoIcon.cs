using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>One cell of the logo grid: background, logo picture and a solved marker.</summary>
public sealed class LogoIcon : Component
{
    public Logo? logo;
    public Image? bg;
    public Image? icon;
    public Image? corner;
    public int index;

    public void FullFill(Logo st, bool isDone, int i)
    {
        index = i;
        logo = st;
        var skin = SettingsManager.Skin;
        if (bg is not null)
        {
            bg.picture = skin.GetLevelLogoBg(Engine.Services.Rng);
            bg.color = skin.levelIconBackground;
        }
        icon?.picture = st.GetSprite(isDone);
        corner?.color = isDone ? Color.green : Color.red;
    }

    public void Enable()
    {
        corner?.color = Color.green;
        if (logo is not null)
            icon?.picture = logo.GetSprite(true);
    }

    public void OnClik() => GameManager.StartLogoEditing(index);
}
