/*
 * Pins down when component callbacks run and what hiding or destroying an object does to the
 * objects below it. `Probe` components collect the names of their callbacks in `Calls`, which are
 * compared as whole lists, so an extra call fails as surely as a missing one. Other tests ask the
 * hierarchy itself through its active flags, searches, hit tests and the draw list.
 */
namespace Emblema.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_the_documented_order()
    {
        using var f = new EngineFixture();
        var probe = new SceneObject("p", f.Root).AddComponent<Probe>();
        Assert.Empty(probe.Calls); // nothing before the scene is woken
        f.Start();
        // Two frames give two updates but a single Start. Hiding and showing the object afterwards
        // adds OnDisable and OnEnable without another Awake or Start.
        f.Host.Frame();
        f.Host.Frame();
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        f.Engine.Pause(true);
        f.Engine.Quit();
        // The object is still active here, so its destruction reports OnDisable before OnDestroy.
        SceneObject.Destroy(probe.GameObject);
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnEnable", "OnPause True", "OnQuit", "OnDisable", "OnDestroy"],
            probe.Calls);
    }

    [Fact]
    public void Components_added_to_a_hidden_object_wake_but_do_not_run_until_shown()
    {
        using var f = new EngineFixture();
        var hidden = new SceneObject("hidden", f.Root);
        hidden.SetActive(false);
        f.Start();
        // The scene is already running, so Awake comes without a further start of the engine.
        // Three frames pass to show that no update slips through.
        var probe = hidden.AddComponent<Probe>();
        f.Host.Frames(3);
        Assert.Equal(["Awake"], probe.Calls);
        hidden.SetActive(true);
        f.Host.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
    }

    [Fact]
    public void Hiding_a_parent_hides_the_subtree_and_a_child_hidden_on_its_own_stays_hidden()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent", f.Root);
        var child = new SceneObject("child", parent);
        var grandChild = new SceneObject("grandChild", child);
        f.Start();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // `ActiveSelf` is the object's own switch and ignores its ancestors; `ActiveInHierarchy`
        // also needs every ancestor to be shown.
        Assert.True(child.ActiveSelf);
        // Switched off while already out of sight: the choice must be remembered and outlast the
        // parent's return.
        grandChild.SetActive(false);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(grandChild.ActiveInHierarchy);
    }

    [Fact]
    public void A_destroyed_object_and_its_components_test_absent_everywhere()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent", f.Root);
        var child = new SceneObject("child", parent);
        var image = child.AddComponent<Image>();
        f.Start();
        SceneObject.Destroy(parent);
        // The variables still refer to the objects, so liveness has to be asked through `Exists`
        // or `IsAlive`; a null check on the reference would not tell.
        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        Assert.False(Component.Exists(image));
        Assert.False(image.IsAlive);
        Assert.Null(f.Root.Find("parent"));
        Assert.Null(child.GetComponent<Image>());
        Assert.Null(f.Engine.HitTest(new Vector2(270, 480))); // before the next layout pass too
        f.Host.Frame();
        // The draw list is checked only after a frame has passed.
        Assert.DoesNotContain(f.Engine.DrawList, d => ReferenceEquals(d.Graphic, image));
        SceneObject.Destroy(parent); // a second destroy is harmless
    }

    [Fact]
    public void Components_are_found_on_the_object_and_below_in_hierarchy_order()
    {
        using var f = new EngineFixture();
        var a = new SceneObject("a", f.Root);
        var ia = a.AddComponent<Image>();
        var b = new SceneObject("b", a);
        var ib = b.AddComponent<Image>();
        var c = new SceneObject("c", a);
        c.SetActive(false);
        var ic = c.AddComponent<Image>();
        // The scene is never started in this test, so searching must work on objects that have not
        // been woken.
        Assert.Same(ia, a.GetComponent<Image>());
        // The search begins with the object itself and skips the inactive c unless asked to
        // include it.
        Assert.Equal([ia, ib], a.GetComponentsInChildren<Image>());
        Assert.Equal([ia, ib, ic], a.GetComponentsInChildren<Image>(includeInactive: true));
    }
}
