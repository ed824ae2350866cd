using System.Diagnostics;

namespace Emblema.Tests.Desktop;

/// <summary>The game's loop paces itself where the display does not.</summary>
[Collection(AloneCollection.Name)]
public sealed class FramePacingTests(XDisplay display) : IClassFixture<XDisplay>
{
    [Fact]
    public void Play_is_paced_to_60_frames_a_second_even_where_vsync_is_not_honoured()
    {
        // Xvfb has no vertical retrace: without pacing the loop would draw hundreds of frames a second. A frame budget
        // keeps the still demo scene drawing: left alone, the window would rest.
        using var game = RunningGame.Start(display, ["--demo", "--frames", "1000000"]);
        long first = game.Frames();
        var clock = Stopwatch.StartNew();
        // The rate is what is measured: the frames drawn in a second of the wall clock.
        Thread.Sleep(1000);
        double rate = (game.Frames() - first) / clock.Elapsed.TotalSeconds;
        Assert.InRange(rate, 20, 66);
        Assert.Equal(0, game.Quit());
    }
}
