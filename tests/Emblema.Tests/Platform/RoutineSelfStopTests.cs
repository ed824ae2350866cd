/*
 * Checks that a routine may stop its owner's routines and hide its own object while it is being
 * stepped. Closer counts its steps and, at the chosen one, stops and hides itself, then either
 * ends at once or yields once more. The test runs five frames and checks the step count, the
 * finally block and the engine's routine count.
 */
using System.Collections;

namespace Emblema.Tests.Platform;

/// <summary>A routine whose own step stops its owner's routines (a screen that closes itself at the end of an animation).</summary>
public class RoutineSelfStopTests
{
    private sealed class Closer : Component
    {
        public int Steps;
        public bool Cleaned;

        public IEnumerator CloseAtStep(int closeAt, bool yieldAfterClosing)
        {
            try
            {
                while (true)
                {
                    Steps++;
                    if (Steps == closeAt)
                    {
                        StopAllRoutines();
                        GameObject.SetActive(false);
                        if (yieldAfterClosing)
                            yield return null;
                        yield break;
                    }
                    yield return null;
                }
            }
            finally
            {
                Cleaned = true;
            }
        }
    }

    /// <summary>
    /// With closeAt 1 the stop happens inside StartRoutine itself, before that call has returned;
    /// with 3 it comes in the second frame after it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Stopping_from_inside_ends_the_routine_without_a_fault(int closeAt, bool yieldAfterClosing)
    {
        using var f = new EngineFixture();
        var closer = new SceneObject("closer", f.Root).AddComponent<Closer>();
        f.Start();
        f.Host.Frame();
        closer.StartRoutine(closer.CloseAtStep(closeAt, yieldAfterClosing));
        f.Host.Frames(5);
        Assert.Equal(closeAt, closer.Steps);
        Assert.True(closer.Cleaned);
        Assert.Equal(0, f.Engine.Routines.Count);
        Assert.False(closer.GameObject.ActiveSelf);
    }
}
