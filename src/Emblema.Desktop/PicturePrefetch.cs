using System.Collections.Concurrent;

namespace Emblema.Desktop;

/// <summary>
/// Prepares pictures the player is likely to see next (the logos of the levels open to them) on low-priority workers,
/// so opening a level only has to upload them. Only the reduced pixels are kept, up to a byte budget; a picture the
/// renderer needs before it is ready is decoded on demand as usual, and whatever it takes from here is dropped.
/// </summary>
internal sealed class PicturePrefetch : IDisposable
{
    private readonly ConcurrentDictionary<Picture, Prepared> ready = new();
    private readonly ConcurrentQueue<Picture> queue = new();
    private readonly long budget;
    private Func<Picture, int>? levelOf;
    private volatile bool stopped;
    private long held;

    public PicturePrefetch(long budgetBytes) => budget = budgetBytes;

    /// <summary>Bytes of prepared pixels waiting to be taken.</summary>
    public long HeldBytes => Interlocked.Read(ref held);

    /// <summary>
    /// Starts preparing these pictures in order on <paramref name="workers"/> background threads, each at the level
    /// <paramref name="levelOf"/> gives (asked there: it reads a picture's size, which may open its file).
    /// </summary>
    public void Start(IReadOnlyList<Picture> pictures, Func<Picture, int> levelOf, int workers)
    {
        this.levelOf = levelOf;
        foreach (var p in pictures)
            queue.Enqueue(p);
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
        while (!stopped && queue.TryDequeue(out var picture))
        {
            // One that cannot be read is logged by the picture and drawn as such by the renderer.
            if (!picture.ReadSize())
                continue;
            int level = levelOf!(picture);
            long size = (long)(picture.Width >> level) * (picture.Height >> level) * 4;
            if (Interlocked.Read(ref held) + size > budget)
                return;
            Prepare(picture, level);
        }
    }

    /// <summary>Prepares these pictures at their levels now, in parallel, whatever the budget; returns when all are done.</summary>
    public void PrepareNow(IReadOnlyList<(Picture Picture, int Level)> pictures) =>
        Parallel.ForEach(pictures, p => Prepare(p.Picture, p.Level));

    private void Prepare(Picture picture, int level)
    {
        // Already drawn (the renderer owns HostData; a stale read only costs a wasted decode, dropped below).
        if (picture.HostData is not null || ready.ContainsKey(picture))
            return;
        try
        {
            bool wasDecoded = picture.IsDecoded;
            var pixels = PictureTextures.Prepare(picture, level);
            // Only the reduced copy is kept: the full-size pixels can be read again from the file.
            if (!wasDecoded)
                picture.ReleasePixels();
            if (picture.HostData is not null)
                return;
            Interlocked.Add(ref held, pixels.Length);
            if (!ready.TryAdd(picture, new Prepared(level, pixels)))
                Interlocked.Add(ref held, -pixels.Length);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // The renderer tries again when the picture is drawn, and reports it then.
        }
    }

    public void Dispose() => stopped = true;

    private readonly record struct Prepared(int Level, byte[] Pixels);
}
