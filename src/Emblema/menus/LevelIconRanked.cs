/*
 * Opts the ranked tile out of points: Setup stores its record and paints it, but UpdateData adds
 * nothing.
 */
using Emblema.Core;

namespace Emblema.Menus;

/// <summary>The ranked level's tile: no progress, no lock.</summary>
public sealed class LevelIconRanked(GameSession session, LevelMenu menu) : LevelIcon(session, menu, LevelIndex.Ranked)
{
    public Label? SecondaryText;

    public override void UpdateData(int totP)
    {
    }

    public override void RefreshTheme(UiSkin skin)
    {
        if (LevelData is null)
            return;
        // Mixed whatever the unlock count is, unlike the base tile.
        ApplyCommonColors(skin, MixedColor(skin));
        NameLabel?.Color = skin.CellContentColor;
        SecondaryText?.Color = skin.CellContentColor;
    }
}
