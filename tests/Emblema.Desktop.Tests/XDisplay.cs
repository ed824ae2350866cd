using System.Diagnostics;

namespace Emblema.Tests.Desktop;

/// <summary>
/// A private X display for one test class: an Xvfb of its own that picks a free display number (-displayfd), so test
/// classes run side by side without a window, a click or the input focus of one reaching another. Stopped when the
/// class is done. $DISPLAY is never used: the tests must not drive the windows of the desktop they are started from.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process server;

    public XDisplay()
        : this("1280x1024x24")
    {
    }

    /// <param name="screen">The screen's size, "WxHxDEPTH".</param>
    private XDisplay(string screen)
    {
        // Through a shell that ends the server when its input closes: when the test host is killed (a timeout, a
        // crash), the server goes with it instead of running on with nobody to stop it.
        var start = new ProcessStartInfo("sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", Watch, "sh", "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        server = Process.Start(start) ?? throw new InvalidOperationException("sh did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result))
        {
            bool missing = server.WaitForExit(1000) && server.ExitCode == 127;
            Dispose();
            throw new InvalidOperationException(missing
                ? "Xvfb cannot be started (install the xvfb package, or run ./test, which does)"
                : "Xvfb did not report a display number");
        }
        Name = ":" + read.Result.Trim();
    }

    private const string Watch = """
        command -v Xvfb >/dev/null || exit 127
        Xvfb "$@" &
        x=$!
        read -r _
        kill "$x"
        wait "$x"
        """;

    /// <summary>An Xvfb with a screen of this size in pixels (a test's own beside its class's).</summary>
    public static XDisplay Private(int width, int height) => new($"{width}x{height}x24");

    /// <summary>The value for DISPLAY, e.g. ":93".</summary>
    public string Name { get; }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.StandardInput.Close();
                if (!server.WaitForExit(5000))
                    server.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }
}
