using System.Diagnostics;

namespace Emblema.Tests.Support;

/// <summary>Named pipes where a file should be: opening one to read waits for a writer for ever.</summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        using var made = Process.Start("mkfifo", [path]);
        made.WaitForExit();
        if (made.ExitCode != 0)
            throw new IOException($"mkfifo {path} failed ({made.ExitCode})");
    }
}
