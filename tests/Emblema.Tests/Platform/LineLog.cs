using System.Collections.Concurrent;
using System.Text;

namespace Emblema.Tests.Platform;

/// <summary>A writer that keeps each line written, safe to read while a server writes to it.</summary>
internal sealed class LineLog : TextWriter
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value) => Lines.Enqueue(value ?? "");

    /// <summary>The lines once there are this many: a request is logged just after its answer is sent.</summary>
    public List<string> Await(int count)
    {
        Poll.Until(() => Lines.Count >= count, seconds: 5);
        return [.. Lines];
    }
}
