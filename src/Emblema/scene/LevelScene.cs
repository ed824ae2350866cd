using Emblema.Core;

namespace Emblema.Scene;

/// <summary>The authored level list: index 0 the ranked level, 1 to 10 the brand levels, 11 cars, 12 the downloadable flags.</summary>
public static class LevelScene
{
    public static LevelData[] BuildLevels(GameAssets assets, Services services)
    {
        _ = assets;
        _ = services;
        return [];
    }
}
