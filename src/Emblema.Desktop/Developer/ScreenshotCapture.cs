using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Emblema.Desktop.Developer;

/// <summary>
/// The automation's screenshots: the back buffer read at the end of a drawn frame (a few milliseconds) and encoded
/// to PNG on a worker (a tenth of a second, which the frame loop does not wait for). Answered "saved PATH" once the
/// file is whole, or with the error.
/// </summary>
internal sealed class ScreenshotCapture
{
    private readonly GraphicsDevice device;
    private readonly AutomationChannel channel;
    private readonly ILog log;
    private string? requested;
    private XnaColor[]? pixels;

    public ScreenshotCapture(GraphicsDevice device, AutomationChannel channel, ILog log)
    {
        this.device = device;
        this.channel = channel;
        this.log = log;
    }

    /// <summary>Asks for the next drawn frame.</summary>
    public void Request(string path) => requested = path;

    /// <summary>Called once a frame has been drawn, before it is presented.</summary>
    public void TakeIfRequested()
    {
        if (requested is { } path)
        {
            requested = null;
            Take(path);
        }
    }

    // Apart from the per-frame check: the closure's captures would otherwise be allocated on every frame.
    private void Take(string path)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        if (pixels is null || pixels.Length != w * h)
            pixels = new XnaColor[w * h];
        device.GetBackBufferData(pixels);
        var bytes = new byte[w * h * 4];
        MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(bytes);
        Task.Run(() =>
        {
            try
            {
                Screenshot.WritePng(path, bytes, w, h);
                channel.Answer("saved " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"screenshot {path} could not be written: {e.Message}");
                channel.Answer("error screenshot " + path + ": " + e.Message);
            }
        });
    }
}
