/*
 * Attaches the settings component to the caller's panel and hands that component back.
 */
using Emblema.Settings;

namespace Emblema.Scene;

/// <summary>Builds the settings screen.</summary>
public static class SettingsScene
{
    public static UISettings Build(SceneObject panel, GameAssets assets)
    {
        _ = assets;
        return panel.AddComponent<UISettings>();
    }
}
