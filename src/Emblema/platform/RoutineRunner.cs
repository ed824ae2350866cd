using System.Collections;

namespace Emblema.Platform;

/// <summary>Steps every running routine at its point in the frame: after Update, and again at the end of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = [];
    private readonly List<Routine> snapshot = [];
    private readonly Clock clock;

    internal RoutineRunner(Clock clock) => this.clock = clock;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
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
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (r.IsDone)
                continue;
            bool ready = endOfFrame ? r.Wait == Routine.WaitKind.EndOfFrame : r.ReadyInUpdate(clock);
            if (ready)
                r.Advance(clock);
        }
        snapshot.Clear();
        running.RemoveAll(static r => r.IsDone);
    }
}
