using System.Diagnostics;
using System.Globalization;

namespace Emblema.Tests.Desktop;

/// <summary>A game left alone stops drawing and costs next to nothing, and a click wakes it at once.</summary>
[Collection(AloneCollection.Name)]
public sealed class IdleWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string Tile = "Root/UI/Menu/Pages/Page0/Tile1";

    [Fact]
    public void The_idle_game_draws_no_frame_for_a_second_and_a_click_wakes_it_within_a_frame()
    {
        using var game = RunningGame.Start(display);
        var tile = game.Find(Tile).Rect;
        long rested = game.Rest();
        long cpuBefore = FrameThreadCpuTicks(game.ProcessId);
        var second = Stopwatch.StartNew();
        // A second of the game left alone, watched from the X server: nothing may be sent to it meanwhile.
        var shown = X11.PixelAt(display.Name, game.WindowId, tile.CenterX, tile.CenterY);
        while (second.Elapsed < TimeSpan.FromSeconds(1))
        {
            Assert.Equal(shown, X11.PixelAt(display.Name, game.WindowId, tile.CenterX, tile.CenterY));
            Thread.Sleep(20);
        }
        long cpu = FrameThreadCpuTicks(game.ProcessId) - cpuBefore;
        double elapsed = second.Elapsed.TotalSeconds;
        // Answered before the frame the command wakes: the frames stepped while resting.
        Assert.Equal(rested, game.Frames());
        // Clock ticks are hundredths of a second: at most 3 % of a core over the second.
        Assert.True(cpu <= 3 * elapsed, $"the frame thread used {cpu} ticks of CPU in {elapsed:F2} s of rest");

        game.Rest();
        var before = X11.PixelAt(display.Name, game.WindowId, tile.CenterX, tile.CenterY);
        game.QuickClickAt(tile.CenterX, tile.CenterY);
        var clicked = Stopwatch.StartNew();
        // Watched from the X server, not asked of the game: a question would wake it.
        while (X11.PixelAt(display.Name, game.WindowId, tile.CenterX, tile.CenterY) == before && clicked.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(2);
        var reacted = clicked.Elapsed;
        Assert.NotEqual(before, X11.PixelAt(display.Name, game.WindowId, tile.CenterX, tile.CenterY));
        // A frame is 17 ms; the margin is for a busy machine, well short of a second of polling.
        Assert.True(reacted < TimeSpan.FromMilliseconds(250), $"the window changed {reacted.TotalMilliseconds:F0} ms after the click");
        game.WaitForTree(t => t.Any(o => o.Path == "Root/UI/Level/Scroll/Content/LogoCell"), "the grid");
        Assert.Equal(0, game.Quit());
    }

    /// <summary>User and system CPU of the process's first thread (the frame thread), in clock ticks.</summary>
    private static long FrameThreadCpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/task/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime 14 and stime 15.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
