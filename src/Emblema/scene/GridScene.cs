using Emblema.Menus;

namespace Emblema.Scene;

/// <summary>Builds the logo grid: the scrolling area with its indicator, and the logo cell template.</summary>
public static class GridScene
{
    public static LevelUI Build(SceneObject panel, GameAssets assets)
    {
        _ = assets;
        return panel.AddComponent<LevelUI>();
    }

    /// <summary>The logo cell template (kept outside the live scene; the grid copies it once per logo).</summary>
    public static SceneObject BuildCellTemplate(GameAssets assets)
    {
        _ = assets;
        var cell = new SceneObject("LogoCell");
        cell.AddComponent<LogoIcon>();
        return cell;
    }
}
