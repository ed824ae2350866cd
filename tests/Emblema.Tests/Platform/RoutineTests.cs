/*
 * Pins down when routines advance, what they can wait for and what ends them. Each test takes a
 * running engine and a probe from Started, starts a body on the probe or on another component,
 * steps frames by hand and compares what was recorded. Log entries give the step and the frame it
 * ran in, so step1@2 is the second step, run in frame 2. The test that receives the fixture must
 * dispose it.
 */
namespace Emblema.Tests.Platform;

public class RoutineTests
{
    private static (EngineFixture, Probe) Started()
    {
        var f = new EngineFixture();
        var probe = new SceneObject("p", f.Root).AddComponent<Probe>();
        f.Start();
        f.Host.Frame(); // frame 1
        return (f, probe);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        var (f, probe) = Started();
        using var _ = f;
        var log = new List<string>();
        probe.StartRoutine(probe.Steps(log, null, null));
        Assert.Equal(["step0@1"], log);
        f.Host.Frame();
        f.Host.Frame();
        f.Host.Frame();
        Assert.Equal(["step0@1", "step1@2", "step2@3"], log);
    }

    /// <summary>
    /// EndFrame is called by hand because the routine starts after Frame has returned; the second
    /// wait then ends within the next Frame call, still in frame 2.
    /// </summary>
    [Fact]
    public void End_of_frame_resumes_after_the_frame_that_is_being_stepped()
    {
        var (f, probe) = Started();
        using var _ = f;
        var log = new List<string>();
        probe.StartRoutine(probe.Steps(log, WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance));
        f.Engine.EndFrame(); // the end of frame 1, in which the routine started
        Assert.Equal(["step0@1", "step1@1"], log);
        f.Host.Frame();
        Assert.Equal(["step0@1", "step1@1", "step2@2"], log);
    }

    /// <summary>
    /// Elapsed frame time decides: 0.5 at 0.2 a frame has only reached 0.4 after two frames, so the
    /// routine resumes in the third, at 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(0.1f, 0.05f, 2)]
    [InlineData(0.5f, 0.2f, 3)]
    public void Seconds_count_frame_time_not_frames(float seconds, float dt, int framesUntilResumed)
    {
        var (f, probe) = Started();
        using var _ = f;
        var log = new List<string>();
        probe.StartRoutine(probe.Steps(log, new WaitForSeconds(seconds)));
        for (int i = 1; i < framesUntilResumed; i++)
        {
            f.Host.Frame(dt);
            Assert.Single(log);
        }
        f.Host.Frame(dt);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void An_operation_is_waited_for_until_it_is_done()
    {
        var (f, probe) = Started();
        using var _ = f;
        var log = new List<string>();
        var op = new ManualOperation();
        probe.StartRoutine(probe.Steps(log, op));
        f.Host.Frames(3);
        Assert.Single(log);
        op.IsDone = true;
        f.Host.Frame();
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// The inner body takes its first step inside the same start call. It ends in frame 3, and the
    /// outer one goes on in that same frame, with no frame lost in between.
    /// </summary>
    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (f, probe) = Started();
        using var _ = f;
        var log = new List<string>();
        var inner = new List<string>();
        probe.StartRoutine(probe.Steps(log, probe.Steps(inner, null, null)));
        Assert.Equal(["step0@1"], log);
        Assert.Equal(["step0@1"], inner);
        f.Host.Frames(2);
        Assert.Equal(["step0@1", "step1@2", "step2@3"], inner);
        Assert.Equal(["step0@1", "step1@3"], log);
    }

    /// <summary>
    /// These names select the case in the switch below; destroy has no case of its own, so a name
    /// added here without one would run as a destroy.
    /// </summary>
    public static TheoryData<string> Stoppers => ["StopAllRoutines", "hide", "hide parent", "destroy"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routines_end_when_stopped_hidden_or_destroyed_and_their_finally_blocks_run(string how)
    {
        var (f, probe) = Started();
        using var _ = f;
        var parent = new SceneObject("parent", f.Root);
        var owner = new SceneObject("owner", parent).AddComponent<Probe>();
        bool cleaned = false;
        int steps = 0;
        System.Collections.IEnumerator Body()
        {
            try
            {
                while (true)
                {
                    steps++;
                    yield return null;
                }
            }
            finally
            {
                cleaned = true;
            }
        }
        owner.StartRoutine(Body());
        f.Host.Frame();
        Assert.Equal(2, steps);
        switch (how)
        {
            case "StopAllRoutines": owner.StopAllRoutines(); break;
            case "hide": owner.GameObject.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            default: SceneObject.Destroy(owner.GameObject); break;
        }
        f.Host.Frames(3);
        Assert.Equal(2, steps);
        Assert.True(cleaned);
        Assert.Equal(0, f.Engine.Routines.Count);
    }

    [Fact]
    public void A_routine_started_on_a_hidden_object_never_runs()
    {
        var (f, _) = Started();
        using var __ = f;
        var hidden = new SceneObject("hidden", f.Root).AddComponent<Probe>();
        hidden.GameObject.SetActive(false);
        var log = new List<string>();
        // A bare null would be taken as the whole params array, so the array is spelled out to
        // pass one null wait.
        var r = hidden.StartRoutine(hidden.Steps(log, new object?[] { null }));
        Assert.Empty(log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_kept_body_started_again_ends_its_last_run_starts_from_its_first_step_and_allocates_nothing()
    {
        var (f, probe) = Started();
        using var _ = f;
        var count = new Countdown(3);
        var first = probe.StartRoutine(count);
        f.Host.Frame();
        Assert.Equal([3, 2], count.Seen);

        // Started again mid-run: one run only, from the top, and the same routine carries it.
        count.Seen.Clear();
        // Only the start call is measured, as the assertions may allocate themselves. It includes
        // the first step, whose Add fits in the capacity the list keeps after Clear.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = probe.StartRoutine(count);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(first, second);
        Assert.Equal(1, f.Engine.Routines.Count);
        // 3 was seen in the start call, 2 and 1 follow in two frames, and the third finds zero and
        // ends the run.
        f.Host.Frames(5);
        Assert.Equal([3, 2, 1], count.Seen);
        Assert.True(second.IsDone);
        Assert.Equal(0, f.Engine.Routines.Count);

        // Once ended, it starts again as a fresh run.
        count.Seen.Clear();
        probe.StartRoutine(count);
        f.Host.Frames(5);
        Assert.Equal([3, 2, 1], count.Seen);
    }

    /// <summary>Counts down one number a frame.</summary>
    private sealed class Countdown(int from) : RoutineBody
    {
        private int next;

        public List<int> Seen { get; } = new(8);

        /// <summary>
        /// Every start depends on this: next is 0 in a new body and after a full run, and MoveNext
        /// would then end at once.
        /// </summary>
        public override void Reset() => next = from;

        public override bool MoveNext()
        {
            if (next == 0)
                return false;
            Seen.Add(next--);
            Current = null;
            return true;
        }
    }
}
