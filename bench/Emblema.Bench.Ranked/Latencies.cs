using System.Collections.Concurrent;

namespace Emblema.Bench.Ranked;

/// <summary>Request times by kind, in milliseconds, from every simulated player at once.</summary>
public sealed class Latencies
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> times = new();

    public void Add(string kind, double milliseconds) => times.GetOrAdd(kind, _ => []).Add(milliseconds);

    public int Count(string kind) => times.TryGetValue(kind, out var bag) ? bag.Count : 0;

    /// <summary>The time below which this fraction of the requests of one kind finished (nearest rank).</summary>
    public double Percentile(string kind, double fraction)
    {
        var sorted = times[kind].OrderBy(t => t).ToArray();
        int index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
