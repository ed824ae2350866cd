namespace Emblema.Desktop;

/// <summary>
/// Lets the window rest while the game shows a still picture: once the engine has reported still frames for half a
/// second (and the renderer has every picture it draws), the window stops stepping and drawing and waits for the
/// next window event, an automation command or a signal. Drawing the same picture again would cost a whole core
/// under a software renderer, for nothing. While anything moves every frame is stepped and drawn as before.
/// </summary>
internal sealed class IdleRest
{
    /// <summary>Still frames before resting: what follows an input (a hover tint, a press) has settled by then.</summary>
    public const int StillFramesBeforeRest = 30;

    // A resting window looks up now and then for what reaches it without an event (a signal, a command).
    private const int WaitMilliseconds = 100;

    private readonly DesktopInput input;
    private readonly ILog log;
    private int stillFrames;
    private long eventsAtRest;
    private bool canWait = true;
    private long allocatedAtCollection;

    public IdleRest(DesktopInput input, ILog log)
    {
        this.input = input;
        this.log = log;
    }

    public bool Resting { get; private set; }

    /// <summary>After a drawn frame: counts still frames and starts resting once there were enough and it may.</summary>
    /// <returns>Whether the window has just begun to rest.</returns>
    public bool AfterFrame(bool still, bool mayRest)
    {
        stillFrames = still ? stillFrames + 1 : 0;
        // Without the event watch no input would wake it.
        if (Resting || !mayRest || !input.Watching || stillFrames < StillFramesBeforeRest)
            return false;
        Resting = true;
        eventsAtRest = input.EventsSeen;
        CollectIfWorthIt();
        return true;
    }

    /// <summary>
    /// Resting is when nobody waits for a frame: if much was allocated since the last time (a level's pictures were
    /// decoded), a full collection now gives the memory back to the system, where a collection during play would cost
    /// a frame.
    /// </summary>
    private void CollectIfWorthIt()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtCollection < CollectAfterBytes)
            return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtCollection = GC.GetTotalAllocatedBytes();
    }

    private const long CollectAfterBytes = 16L << 20;

    /// <summary>
    /// While resting, before a frame: true when something arrived and the frame should run (resting has ended);
    /// otherwise it waits a while for an event and returns false, and the frame is skipped.
    /// </summary>
    public bool Wake(bool somethingWaiting)
    {
        if (somethingWaiting || input.EventsSeen != eventsAtRest)
        {
            Resting = false;
            stillFrames = 0;
            return true;
        }
        if (canWait)
        {
            try
            {
                // An event left in the queue is taken by the window's own pump right after; the watch counts it.
                Sdl.WaitEventTimeout(IntPtr.Zero, WaitMilliseconds);
                return false;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                log.Error("waiting for window events is unavailable, resting by sleeping: " + e.Message);
                canWait = false;
            }
        }
        Thread.Sleep(WaitMilliseconds / 10);
        return false;
    }
}
