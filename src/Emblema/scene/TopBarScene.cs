using Emblema.Menus;

namespace Emblema.Scene;

/// <summary>Builds the top bar: counter box, back, help and settings buttons.</summary>
public static class TopBarScene
{
    public static UIGlobal Build(SceneObject panel, GameAssets assets)
    {
        _ = assets;
        return panel.AddComponent<UIGlobal>();
    }
}
