using System.Diagnostics;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The X display the tests' windows open on: $DISPLAY when one is set, otherwise a private Xvfb that picks its own
/// free display number (-displayfd) and is stopped when the tests end.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? server;

    public XDisplay()
        : this(null)
    {
    }

    /// <param name="privateScreen">A screen size ("WxHxDEPTH") for an Xvfb of its own even when $DISPLAY is set: for
    /// windows larger than the shared display.</param>
    private XDisplay(string? privateScreen)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (privateScreen is null && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", privateScreen ?? "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("no $DISPLAY and Xvfb cannot be started (install the xvfb package): " + e.Message, e);
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        Name = ":" + read.Result.Trim();
    }

    /// <summary>A private Xvfb with a screen of this size in pixels.</summary>
    public static XDisplay Private(int width, int height) => new($"{width}x{height}x24");

    /// <summary>The value for DISPLAY, e.g. ":93".</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (server is null)
            return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }
}
