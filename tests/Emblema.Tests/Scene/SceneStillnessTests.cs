using Emblema.Tests.Support;
using static Emblema.Tests.Menus.MenuWorld;

namespace Emblema.Tests.Scene;

/// <summary>
/// The real scene comes to rest on each screen, so the window can stop drawing, and is never taken for still while
/// something is still on its way (a counter counting, a notice waiting to hide).
/// </summary>
public class SceneStillnessTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_screen_comes_to_rest_once_its_animations_are_over_and_stays_there(int width, int height)
    {
        using var game = new GameFixture(new GameOptions { Width = width, Height = height });
        StaysStill(game, "the menu");
        game.Hosted.OpenLevel(game.Hosted.LargestLevel(unlockedOnly: true));
        StaysStill(game, "the grid");
        game.Hosted.OpenLogo(0, withTutorial: false);
        StaysStill(game, "the answer screen");
        game.Hosted.Back();
        game.Hosted.Back();
        game.Hosted.ShowSettings(true);
        StaysStill(game, "the settings");
    }

    [Fact]
    public void The_coin_counter_is_counted_to_the_balance_before_a_frame_is_still()
    {
        using var game = new GameFixture();
        StaysStill(game, "the menu");
        // The counter steps every fifth frame: the frames between change nothing on screen.
        game.Session.Money += 40;
        game.Frame();
        game.FramesUntil(() => game.Engine.IsStill);
        Assert.Equal(game.Session.Money, game.Bar.CurrentPoints);
    }

    [Fact]
    public void A_locked_tile_hint_is_hidden_again_before_a_frame_is_still()
    {
        using var game = Game(Levels(unlock: i => i == 4 ? 100 : 0));
        game.Frame();
        var locker = Tile(game, 4).Locker!;
        var rect = game.Find(TilePath(4)).Rect.World;
        game.Host.Tap(rect.Center);
        Assert.True(locker.Hint!.GameObject.ActiveInHierarchy);
        // The hint waits two seconds showing nothing new, then hides.
        game.FramesUntil(() => game.Engine.IsStill, limit: 300);
        Assert.False(locker.Hint.GameObject.ActiveInHierarchy);
    }

    private static void StaysStill(GameFixture game, string screen)
    {
        // The frame after a change sees it; the window rests after half a second of still frames.
        game.Frame();
        int still = 0;
        game.FramesUntil(() => (still = game.Engine.IsStill ? still + 1 : 0) >= 30, limit: 600);
        for (int i = 0; i < 120; i++)
        {
            game.Frame();
            Assert.True(game.Engine.IsStill, $"{screen} woke by itself {i} frames after resting");
        }
    }
}
