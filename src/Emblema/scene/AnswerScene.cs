using Emblema.Answer;

namespace Emblema.Scene;

/// <summary>Builds the answer screen: logo area, letter row, tool row and keyboard, and the letter slot template.</summary>
public static class AnswerScene
{
    public static UILogo Build(SceneObject panel, GameAssets assets)
    {
        _ = assets;
        return panel.AddComponent<UILogo>();
    }
}
