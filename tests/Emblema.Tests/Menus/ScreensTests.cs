/*
 * Starts a game per test and checks the root of its UI: what is visible first, what the fixture's
 * shortcuts return and how children are removed. The shortcuts are compared by reference with the
 * components found by scene path, so a second instance of the same type would fail. The removal
 * test hangs probes on its own small tree and reads the order in which they are destroyed from a
 * static list.
 */
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

public class ScreensTests
{
    [Fact]
    public void Start_shows_the_level_menu_and_the_top_bar_alone()
    {
        using var game = new GameFixture();
        Assert.True(game.IsShown("UI/Menu"));
        Assert.True(game.IsShown("UI/Global"));
        Assert.False(game.IsShown("UI/Level"));
        Assert.False(game.IsShown("UI/Logo"));
        Assert.False(game.IsShown("UI/Settings"));
        Assert.False(game.IsShown("UI/Help"));
    }

    [Fact]
    public void The_accessors_reach_the_six_screens_and_the_camera()
    {
        using var game = new GameFixture();
        var manager = game.Get<Screens>("UI");
        Assert.Same(manager, game.Screens);
        Assert.Same(game.Get<Camera>("Camera"), game.Engine.MainCamera);
        Assert.Same(game.Get<LevelMenu>("UI/Menu"), game.Menu);
        Assert.Same(game.Get<LogoGrid>("UI/Level"), game.Grid);
        Assert.Same(game.Get<Emblema.Answer.AnswerScreen>("UI/Logo"), game.Answer);
        Assert.Same(game.Get<TopBar>("UI/Global"), game.Bar);
        Assert.Same(game.Get<Emblema.Settings.SettingsScreen>("UI/Settings"), game.SettingsScreen);
        Assert.Same(game.Get<HelpPanel>("UI/Help"), game.Help);
        Assert.NotEmpty(game.Settings.Skins);
    }

    private sealed class DestroyProbe : Component
    {
        /// <summary>
        /// Static, so it outlives a single test and has to be cleared before the call under test;
        /// what it then holds is one name per OnDestroy, in call order.
        /// </summary>
        public static readonly List<string> Order = [];

        public override void OnDestroy() => Order.Add(GameObject.Name);
    }

    [Fact]
    public void RemoveChildren_destroys_every_child_last_first()
    {
        using var game = new GameFixture();
        var parent = new SceneObject("Holder", game.Engine.Root);
        var children = Enumerable.Range(0, 4).Select(i => new SceneObject("c" + i, parent)).ToArray();
        foreach (var c in children)
        {
            c.AddComponent<DestroyProbe>();
            // Gives each child a subtree of its own; the grandchild carries no probe, so it adds
            // no name to the expected order.
            new SceneObject("grandchild", c);
        }
        game.Frame();
        DestroyProbe.Order.Clear();

        Screens.RemoveChildren(parent.Rect);

        // No frame runs between the call and these checks, so the children must be detached and
        // dead by the time it returns.
        Assert.Empty(parent.Children);
        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.Equal(["c3", "c2", "c1", "c0"], DestroyProbe.Order);
        Assert.True(parent.IsAlive);
        // A second call on the now empty parent must pass without throwing.
        Screens.RemoveChildren(parent.Rect);
    }
}
