namespace Emblema.Platform.Packages;

/// <summary>
/// A cache request worked on by a background task and polled from the frame thread. Results are published
/// before the done flag. Disposing cancels an unfinished request; a package already delivered belongs to
/// the caller.
/// </summary>
internal sealed class DownloadRequest : IDownloadRequest
{
    private readonly CancellationTokenSource cancel = new();
    private readonly object gate = new();
    private volatile float progress;
    private volatile string error = "";
    private volatile IAssetPackage? package;
    private volatile bool done;

    public bool IsDone => done;

    public float Progress => progress;

    public string Error => error;

    public IAssetPackage? Package => package;

    internal CancellationToken Cancelled => cancel.Token;

    /// <summary>Progress while working; kept below 1, which only a finished request shows.</summary>
    internal void Report(float fraction) => progress = MathF.Min(MathUtil.Clamp01(fraction), 0.99f);

    internal void Succeed(IAssetPackage result)
    {
        lock (gate)
        {
            if (cancel.IsCancellationRequested)
            {
                // Nobody is left to take it.
                result.Dispose();
                FailLocked("cancelled");
                return;
            }
            package = result;
            progress = 1f;
            done = true;
        }
    }

    internal void Fail(string message)
    {
        lock (gate)
            FailLocked(message);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (!done)
                cancel.Cancel();
        }
    }

    private void FailLocked(string message)
    {
        if (done)
            return;
        error = message.Length > 0 ? message : "failed";
        done = true;
    }
}
