using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>The ranked level's tile: no progress, no lock.</summary>
public sealed class LevelIconRanked : LevelIcon
{
    public Label? secondaryText;

    public override void UpdateData(int totP)
    {
    }

    public override void RefreshTheme(UiSkin skin)
    {
        if (levelData is null)
            return;
        ApplyCommonColors(skin, MixedColor(skin));
        name?.color = skin.mIcoContentColor;
        secondaryText?.color = skin.mIcoContentColor;
    }
}
