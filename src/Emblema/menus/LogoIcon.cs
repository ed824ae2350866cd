using Emblema.Core;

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
        logo = st;
        index = i;
        _ = isDone;
    }

    public void Enable()
    {
    }

    public void OnClik()
    {
    }
}
