using System.Collections.Concurrent;

namespace Emblema.Tests.Support;

/// <summary>A log that keeps its lines, written from any thread.</summary>
internal sealed class RecordingLog : ILog
{
    public ConcurrentQueue<string> Infos { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    public void Info(string message) => Infos.Enqueue(message);

    public void Error(string message) => Errors.Enqueue(message);
}
