/*
 * Checks the UI root through the static members of UIManager, against a game started for each
 * test. It covers the screens visible at start, the components the static accessors hold and the
 * removal of an object's children. Because those accessors are static, each new game has to
 * replace what an earlier one left in them.
 */
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

public class UIManagerTests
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
        var manager = game.Get<UIManager>("UI");
        // Compared by reference with what this game's scene holds, so an accessor still pointing
        // into an earlier game would fail.
        Assert.Same(manager, UIManager.baseScr);
        Assert.Same(game.Get<Camera>("Camera"), UIManager.globalCamera);
        Assert.Same(game.Get<UIMenu>("UI/Menu"), UIManager.pannelMenu);
        Assert.Same(game.Get<LevelUI>("UI/Level"), UIManager.pannelLevel);
        Assert.Same(game.Get<Emblema.Answer.UILogo>("UI/Logo"), UIManager.pannelLogo);
        Assert.Same(game.Get<UIGlobal>("UI/Global"), UIManager.pannelGlobal);
        Assert.Same(game.Get<Emblema.Settings.UISettings>("UI/Settings"), UIManager.pannelSettings);
        Assert.Same(game.Get<UIHelp>("UI/Help"), UIManager.pannelHelp);
        Assert.NotEmpty(manager.uiSkins);
    }

    private sealed class DestroyProbe : Component
    {
        /// <summary>
        /// Shared by all probes and kept between tests, hence the clearing just before the call;
        /// each OnDestroy appends its object's name.
        /// </summary>
        public static readonly List<string> Order = [];

        public override void OnDestroy() => Order.Add(gameObject.Name);
    }

    [Fact]
    public void RemoveChilds_destroys_every_child_last_first()
    {
        using var game = new GameFixture();
        var parent = new SceneObject("Holder", game.Engine.Root);
        var children = Enumerable.Range(0, 4).Select(i => new SceneObject("c" + i, parent)).ToArray();
        foreach (var c in children)
        {
            c.AddComponent<DestroyProbe>();
            new SceneObject("grandchild", c);
        }
        game.Frame();
        // Cleared after the frame, so the list holds what RemoveChilds causes and nothing earlier.
        DestroyProbe.Order.Clear();

        UIManager.RemoveChilds(parent.Rect);

        // Checked without another frame, so removal may not be put off to a later one. The
        // reversed names show that it works from the last child to the first.
        Assert.Empty(parent.Children);
        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.Equal(["c3", "c2", "c1", "c0"], DestroyProbe.Order);
        Assert.True(parent.IsAlive);
        // Removing from an object without children must simply return.
        UIManager.RemoveChilds(parent.Rect);
    }
}
