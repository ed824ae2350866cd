using System.Collections;

namespace Emblema.Platform.Scene;

/// <summary>Steps every running routine at its point in the frame: after Update, and again at the end of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = [];
    // With the run each routine was on: a reused routine started again during a pass is not stepped twice in it.
    private readonly List<(Routine Routine, int Run)> snapshot = [];
    private readonly Clock clock;

    internal RoutineRunner(Clock clock) => this.clock = clock;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = body is RoutineBody reusable ? Rewind(owner, reusable) : new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || !owner.IsAlive)
        {
            // A hidden or destroyed owner would end the routine at once anyway: it never runs.
            r.Stop();
            return r;
        }
        r.Advance(clock);
        if (!r.IsDone)
            running.Add(r);
        return r;
    }

    private Routine Rewind(Component owner, RoutineBody body)
    {
        if (body.LastRun is { } last)
        {
            if (!last.IsDone)
            {
                last.Stop();
                int at = IndexOf(last);
                // Not listed yet when the body starts itself again during its own first step.
                if (at >= 0)
                    running.RemoveAt(at);
            }
            last.Restart(owner);
        }
        else
        {
            body.LastRun = new Routine(owner, body);
        }
        body.Reset();
        return body.LastRun;
    }

    // By reference: List.IndexOf would make the type's default comparer on first use.
    private int IndexOf(Routine r)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (ReferenceEquals(running[i], r))
                return i;
        }
        return -1;
    }

    internal void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].Stop();
                running.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes the routines whose wait is over (next frame, seconds, an operation).</summary>
    internal void StepUpdate() => Step(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    internal void StepEndOfFrame() => Step(endOfFrame: true);

    private void Step(bool endOfFrame)
    {
        snapshot.Clear();
        foreach (var r in running)
            snapshot.Add((r, r.Run));
        foreach (var (r, run) in snapshot)
        {
            if (r.IsDone || r.Run != run)
                continue;
            bool ready = endOfFrame ? r.Wait == Routine.WaitKind.EndOfFrame : r.ReadyInUpdate(clock);
            if (ready)
                r.Advance(clock);
        }
        snapshot.Clear();
        running.RemoveAll(static r => r.IsDone);
    }
}
