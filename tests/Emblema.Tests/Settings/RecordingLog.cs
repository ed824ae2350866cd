namespace Emblema.Tests.Settings;

/// <summary>A log that keeps its lines, for tests that check what was reported.</summary>
internal sealed class RecordingLog : ILog
{
    public List<string> Infos { get; } = [];

    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);

    public void Error(string message) => Errors.Add(message);
}
