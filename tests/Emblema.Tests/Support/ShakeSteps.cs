using Emblema.Menus;

namespace Emblema.Tests.Support;

/// <summary>Steps a running shake to its end at 60 frames per second and records how far it swung.</summary>
internal static class ShakeSteps
{
    public static (int Frames, float Least, float Most) ToRest(GameFixture game, Shake shake)
    {
        var rect = shake.Rect;
        float least = rect.AnchoredPosition.X, most = least;
        int frames = 0;
        while (shake.IsShaking)
        {
            game.Frame(1 / 60f);
            least = MathF.Min(least, rect.AnchoredPosition.X);
            most = MathF.Max(most, rect.AnchoredPosition.X);
            Assert.True(++frames <= 25, "the shake does not end");
        }
        return (frames, least, most);
    }
}
