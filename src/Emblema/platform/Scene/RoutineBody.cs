using System.Collections;

namespace Emblema.Platform.Scene;

/// <summary>
/// A routine written as a state machine that can be rewound, for one that a component starts again and again (a
/// flash, a pulse): the component keeps one body, and each start rewinds it and reuses the routine that ran it, so
/// starting it allocates nothing. Starting a body whose last run has not ended ends that run first.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    internal Routine? LastRun;

    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    /// <summary>Back to before the first step.</summary>
    public abstract void Reset();
}
