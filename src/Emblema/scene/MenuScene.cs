using Emblema.Menus;

namespace Emblema.Scene;

/// <summary>Builds the level menu: pages of level tiles, page dots, the network status line, the lock and download overlay templates.</summary>
public static class MenuScene
{
    public static UIMenu Build(SceneObject panel, GameAssets assets)
    {
        _ = assets;
        return panel.AddComponent<UIMenu>();
    }
}
