using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Emblema.Bench.Blank;

/// <summary>Clears its window every frame; reports its first frame, its first frame that takes input and its peak memory.</summary>
internal sealed class BlankGame : Game
{
    private const int FramesAtRest = 120;

    private long firstFrame;
    private long firstInput;
    private int presented;

    public BlankGame(int width, int height)
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        Window.Title = "blank";
    }

    protected override void Update(GameTime gameTime)
    {
        // The game reads the mouse at the start of each frame; so does the baseline.
        _ = Mouse.GetState(Window);
        if (firstInput == 0 && presented > 0 && IsActive)
            firstInput = Stopwatch.GetTimestamp();
        if (presented >= FramesAtRest && firstInput != 0)
        {
            Write("startup.first_menu_frame", Nanoseconds(firstFrame), "monotonic_ns");
            Write("startup.first_input", Nanoseconds(firstInput), "monotonic_ns");
            Write("memory.menu_rss", PeakResidentMegabytes(), "MB");
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        presented++;
        if (firstFrame == 0)
            firstFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>A monotonic clock reading in nanoseconds: the same clock in every process on the machine.</summary>
    private static double Nanoseconds(long timestamp) => timestamp * (1e9 / Stopwatch.Frequency);

    private static double PeakResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        return 0;
    }

    private static void Write(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"{name}\",\"value\":{value:0.###},\"unit\":\"{unit}\"}}"));
}
