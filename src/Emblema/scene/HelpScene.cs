using Emblema.Menus;

namespace Emblema.Scene;

/// <summary>Builds the help panel and the tutorial template.</summary>
public static class HelpScene
{
    public static UIHelp Build(SceneObject panel, GameAssets assets)
    {
        _ = assets;
        return panel.AddComponent<UIHelp>();
    }
}
