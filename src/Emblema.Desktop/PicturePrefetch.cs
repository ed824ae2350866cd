using System.Collections.Concurrent;

namespace Emblema.Desktop;

/// <summary>
/// Prepares pictures the player is likely to see next (the logos of the levels open to them) on low-priority workers,
/// so opening a level only has to upload them. Only the reduced pixels are kept, up to a byte budget. A picture the
/// renderer shows before it is ready is asked for (<see cref="Request"/>) and prepared next, whatever the budget, while
/// the renderer shows its placeholder: a frame never waits for a decode.
/// </summary>
internal sealed class PicturePrefetch : IDisposable
{
    private readonly ConcurrentDictionary<Picture, Prepared> ready = new();
    private readonly ConcurrentQueue<Picture> queue = new();
    private readonly ConcurrentQueue<(Picture Picture, int Level)> urgent = new();
    private readonly ConcurrentQueue<(Picture Picture, int Level)> again = new();
    private readonly ConcurrentDictionary<(Picture, int), bool> requested = new();
    private readonly SemaphoreSlim wanted = new(0);
    private volatile bool overBudget;
    private readonly ConcurrentDictionary<(Picture, int), bool> failed = new();
    private int workersStarted;
    private readonly long budget;
    private Func<Picture, int>? levelOf;
    private volatile bool stopped;
    private long held;

    public PicturePrefetch(long budgetBytes) => budget = budgetBytes;

    /// <summary>Bytes of prepared pixels waiting to be taken.</summary>
    public long HeldBytes => Interlocked.Read(ref held);

    /// <summary>Whether workers are running that <see cref="Request"/> can hand pictures to.</summary>
    public bool Working => Volatile.Read(ref workersStarted) > 0 && !stopped;

    /// <summary>
    /// A picture the renderer let go of (its atlas page was freed) is prepared again, within the budget, after what
    /// was asked for: a revisit of its level then finds it ready.
    /// </summary>
    public void PrepareAgain(Picture picture, int level)
    {
        if (!Working)
            return;
        again.Enqueue((picture, level));
        wanted.Release();
    }

    /// <summary>Asks for a picture at a level before anything else, whatever the budget; once is enough.</summary>
    public void Request(Picture picture, int level)
    {
        if (!requested.TryAdd((picture, level), true))
            return;
        urgent.Enqueue((picture, level));
        wanted.Release();
    }

    /// <summary>
    /// Starts preparing these pictures in order on <paramref name="workers"/> background threads, each at the level
    /// <paramref name="levelOf"/> gives (asked there: it reads a picture's size, which may open its file).
    /// </summary>
    public void Start(IReadOnlyList<Picture> pictures, Func<Picture, int> levelOf, int workers)
    {
        this.levelOf = levelOf;
        foreach (var p in pictures)
            queue.Enqueue(p);
        Interlocked.Add(ref workersStarted, workers);
        for (int i = 0; i < workers; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "picture prefetch" };
            thread.Start();
        }
    }

    /// <summary>Hands over a picture's prepared pixels at a level, if they are here; a copy at another level is dropped.</summary>
    public bool TryTake(Picture picture, int level, out byte[] pixels)
    {
        pixels = [];
        requested.TryRemove((picture, level), out _);
        if (!ready.TryRemove(picture, out var p))
            return false;
        Interlocked.Add(ref held, -p.Pixels.Length);
        if (p.Level != level)
            return false;
        pixels = p.Pixels;
        return true;
    }

    /// <summary>Forgets a picture the renderer has made its texture for by other means.</summary>
    public void Drop(Picture picture)
    {
        if (ready.TryRemove(picture, out var p))
            Interlocked.Add(ref held, -p.Pixels.Length);
    }

    private void Work()
    {
        while (!stopped)
        {
            if (urgent.TryDequeue(out var asked))
            {
                Prepare(asked.Picture, asked.Level, force: true);
                continue;
            }
            if (again.TryDequeue(out var freed))
            {
                // Back in the atlas already (the level was shown again first), or no room: left for a request.
                bool drawn = freed.Picture.HostData is PictureTextures t && t.Get(freed.Level) is not null;
                long size = (long)(freed.Picture.Width >> freed.Level) * (freed.Picture.Height >> freed.Level) * 4;
                if (!drawn && Interlocked.Read(ref held) + size <= budget)
                    Prepare(freed.Picture, freed.Level, force: true);
                continue;
            }
            if (!overBudget && queue.TryDequeue(out var picture))
            {
                // One that cannot be read is logged by the picture and drawn as such by the renderer.
                if (!picture.ReadSize())
                    continue;
                int level = levelOf!(picture);
                long size = (long)(picture.Width >> level) * (picture.Height >> level) * 4;
                if (Interlocked.Read(ref held) + size > budget)
                    overBudget = true;
                else
                    Prepare(picture, level, force: false);
                continue;
            }
            // Nothing ahead: wait for the renderer to ask.
            wanted.Wait(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>Prepares these pictures at their levels now, in parallel, whatever the budget; returns when all are done.</summary>
    public void PrepareNow(IReadOnlyList<(Picture Picture, int Level)> pictures) =>
        Parallel.ForEach(pictures, p => Prepare(p.Picture, p.Level, force: false));

    /// <param name="force">Asked for by the renderer: prepared even when it has been drawn before (its atlas page was let go).</param>
    private void Prepare(Picture picture, int level, bool force)
    {
        // Already drawn (the renderer owns HostData; a stale read only costs a wasted decode, dropped below).
        if (!force && picture.HostData is not null || ready.ContainsKey(picture))
            return;
        try
        {
            bool wasDecoded = picture.IsDecoded;
            var pixels = PictureTextures.Prepare(picture, level);
            // Only the reduced copy is kept: the full-size pixels can be read again from the file.
            if (!wasDecoded)
                picture.ReleasePixels();
            if (!force && picture.HostData is not null)
                return;
            // Counted once it can be taken: a reader that sees the bytes held finds the picture ready.
            if (ready.TryAdd(picture, new Prepared(level, pixels)))
                Interlocked.Add(ref held, pixels.Length);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // The renderer tries again when the picture is drawn, and reports it then.
            if (force)
                failed.TryAdd((picture, level), true);
        }
    }

    /// <summary>Whether a picture asked for could not be prepared: the renderer decodes it itself, to report why.</summary>
    public bool Failed(Picture picture, int level) => failed.ContainsKey((picture, level));

    public void Dispose()
    {
        stopped = true;
        wanted.Release(Math.Max(1, Volatile.Read(ref workersStarted)));
    }

    private readonly record struct Prepared(int Level, byte[] Pixels);
}
