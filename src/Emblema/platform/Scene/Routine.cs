using System.Collections;

namespace Emblema.Platform.Scene;

/// <summary>
/// A frame-stepped routine. It yields <c>null</c> (next frame), <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForSeconds"/>, an <see cref="IAsyncOperation"/> (until done), another <see cref="IEnumerator"/>
/// (runs it to its end first) or a <see cref="Routine"/> (waits for it). It belongs to the component that started it
/// and ends with it; stopped routines are disposed so their <c>finally</c> blocks run.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    private readonly Stack<IEnumerator> stack = new();

    private readonly IEnumerator body;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
        stack.Push(body);
    }

    public Component Owner { get; private set; }

    /// <summary>How many times it was started again (a reused body).</summary>
    internal int Run { get; private set; }

    public bool IsDone { get; private set; }

    internal WaitKind Wait { get; private set; }

    internal long ResumeFrame { get; private set; }

    internal double ResumeTime { get; private set; }

    internal IAsyncOperation? WaitOperation { get; private set; }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Seconds,
        Operation,
    }

    /// <summary>Runs steps until the routine suspends on a wait or ends.</summary>
    internal void Advance(Clock clock)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more = top.MoveNext();
            // The step may have stopped this routine (its owner closed itself); Stop has disposed the stack.
            if (IsDone)
                return;
            if (!more)
            {
                (top as IDisposable)?.Dispose();
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    return;
                case WaitForSeconds s:
                    Wait = WaitKind.Seconds;
                    ResumeTime = clock.Time + s.Seconds - 1e-6;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IAsyncOperation op:
                    if (op.IsDone)
                        continue;
                    Wait = WaitKind.Operation;
                    WaitOperation = op;
                    return;
                default:
                    Wait = WaitKind.NextFrame;
                    ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    internal bool ReadyInUpdate(Clock clock) => Wait switch
    {
        WaitKind.NextFrame => clock.FrameCount >= ResumeFrame,
        WaitKind.Seconds => clock.Time >= ResumeTime,
        WaitKind.Operation => WaitOperation!.IsDone,
        _ => false,
    };

    /// <summary>Runs its body again from the start (the body has been rewound).</summary>
    internal void Restart(Component owner)
    {
        Owner = owner;
        Run++;
        IsDone = false;
        Wait = WaitKind.NextFrame;
        WaitOperation = null;
        stack.Clear();
        stack.Push(body);
    }

    internal void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        while (stack.Count > 0)
            (stack.Pop() as IDisposable)?.Dispose();
    }
}
