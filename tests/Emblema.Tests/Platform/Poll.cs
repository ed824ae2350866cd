using System.Diagnostics;

namespace Emblema.Tests.Platform;

/// <summary>Polls background work the way the frame loop does, with a bound so a hang fails the test.</summary>
internal static class Poll
{
    /// <summary>Waits until done; returns every progress value seen, the last one read after done.</summary>
    public static List<float> Request(IDownloadRequest request, double seconds = 10)
    {
        var seen = new List<float>();
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            seen.Add(request.Progress);
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"the request was not done within {seconds} s");
            Thread.Sleep(2);
        }
        seen.Add(request.Progress);
        return seen;
    }

    public static void Done(IAsyncOperation operation, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!operation.IsDone)
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"not done within {seconds} s");
            Thread.Sleep(2);
        }
    }

    public static void Until(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"not so within {seconds} s");
            Thread.Sleep(2);
        }
    }
}
