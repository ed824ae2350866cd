namespace Emblema.RankedServer.Tests.Support;

/// <summary>The server's clock, moved by the test: a deadline is passed by moving it, not by waiting.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
