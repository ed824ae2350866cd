/*
 * Builds a small scene, changes one thing in it and reads Engine.IsStill after each frame the host
 * runs. A change has to make at least one frame count as awake, and the scene has to come to rest
 * again afterwards. Stillness is a verdict on the frame just run, so a change shows only once
 * another frame has passed.
 */
using System.Collections;

namespace Emblema.Tests.Platform;

/// <summary>When a frame counts as still: what a host may stop drawing for, and what must wake it.</summary>
public class StillnessTests
{
    /// <summary>
    /// Returns the scene already at rest: the two frames after the start let the work of starting
    /// settle, so what wakes it later is the test's own change. The caller disposes the fixture.
    /// </summary>
    private static (EngineFixture Fixture, Image Image, Label Label, Waker Waker) Scene()
    {
        var f = new EngineFixture();
        var o = new SceneObject("picture", f.Root);
        o.Rect.AnchorMin = o.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        o.Rect.SizeDelta = new Vector2(100, 100);
        var image = o.AddComponent<Image>();
        var label = new SceneObject("label", o).AddComponent<Label>();
        label.Text = "still";
        var waker = new SceneObject("waker", f.Root).AddComponent<Waker>();
        f.Start();
        f.Host.Frames(2);
        return (f, image, label, waker);
    }

    [Theory]
    [InlineData("pointer moves")]
    [InlineData("pointer leaves")]
    [InlineData("button pressed")]
    [InlineData("key pressed")]
    [InlineData("character typed")]
    [InlineData("wheel turned")]
    [InlineData("text changed")]
    [InlineData("colour changed")]
    [InlineData("picture moved a pixel")]
    [InlineData("fill changed")]
    [InlineData("hidden")]
    [InlineData("routine running")]
    [InlineData("kept awake")]
    public void A_scene_that_changes_nothing_is_still_and_any_change_wakes_it_until_it_is_done(string change)
    {
        var (f, image, label, waker) = Scene();
        using var _ = f;
        // Without this starting point, a scene that had never come to rest would pass for one
        // woken by the change.
        Assert.True(f.Engine.IsStill);
        var input = f.Engine.Input;
        switch (change)
        {
            case "pointer moves": input.PointerPosition += new Vector2(3, 0); break;
            case "pointer leaves": input.PointerInside = false; break;
            case "button pressed": input.ChangeButton(new Vector2(10, 10), true); break;
            case "key pressed": input.PressKey(Key.Left); break;
            case "character typed": input.TypeChar('a'); break;
            case "wheel turned": input.Wheel = 1; break;
            case "text changed": label.Text = "moved"; break;
            case "colour changed": image.Color = new Color(1, 0, 0); break;
            case "picture moved a pixel": image.GameObject.Rect.AnchoredPosition += new Vector2(1, 0); break;
            case "fill changed": image.FillAmount = 0.5f; break;
            case "hidden": label.GameObject.SetActive(false); break;
            case "routine running": waker.StartRoutine(Frames(4)); break;
            case "kept awake": waker.FramesLeft = 3; break;
        }
        int awake = 0;
        // The loop's first part runs the frame that takes up the change, then every frame that is
        // not still is counted. With FramesLeft at 3, three frames ask to stay awake and the
        // fourth does not, so awake ends at 3. The cap of 10 ends the loop for a scene that never
        // settles.
        for (f.Host.Frame(); !f.Engine.IsStill && awake < 10; f.Host.Frame())
            awake++;
        Assert.True(awake >= 1, change + " was taken for a still frame");
        Assert.True(f.Engine.IsStill, change + " kept the scene awake for good");
        // What runs for three frames keeps them all awake, not only the first.
        if (change is "routine running" or "kept awake")
            Assert.True(awake >= 3, $"{change}: awake for {awake} frames");
    }

    /// <summary>
    /// A step of 0.001 is ignored, but five steps of 0.25 must each count as awake. Waiting until
    /// the sum reached a whole pixel would let a host skip frames of the glide.
    /// </summary>
    [Fact]
    public void Motion_too_small_to_see_is_still_but_a_slow_crawl_adding_up_frame_by_frame_is_not()
    {
        var (f, image, _, _) = Scene();
        using var _ = f;
        var rect = image.GameObject.Rect;
        rect.AnchoredPosition += new Vector2(0.001f, 0);
        f.Host.Frame();
        Assert.True(f.Engine.IsStill);
        // A quarter of a pixel a frame is a glide a player sees.
        for (int i = 0; i < 5; i++)
        {
            rect.AnchoredPosition += new Vector2(0.25f, 0);
            f.Host.Frame();
            Assert.False(f.Engine.IsStill);
        }
    }

    /// <summary>
    /// Yields null n times and touches nothing in the scene, so only the running routine itself can
    /// keep frames awake.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
            yield return null;
    }

    /// <summary>Counts down frames that change nothing visible, asking for each, as a notice's timer does.</summary>
    private sealed class Waker : Component
    {
        /// <summary>
        /// Zero by default, so the component is idle until a test sets it.
        /// </summary>
        public int FramesLeft;

        /// <summary>
        /// Counts down before asking, so a value of n leads to exactly n calls of KeepAwake, one
        /// per update.
        /// </summary>
        public override void Update()
        {
            if (FramesLeft <= 0)
                return;
            FramesLeft--;
            Engine.KeepAwake();
        }
    }
}
