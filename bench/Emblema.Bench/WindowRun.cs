using System.Diagnostics;

namespace Emblema.Bench;

/// <summary>
/// One run of a window program (the game in a scenario, or the blank window): started with a fresh data folder, its
/// figures read from stdout, its stderr kept for when it fails. Times on the monotonic clock are turned into
/// milliseconds since the moment just before the process was started.
/// </summary>
public static class WindowRun
{
    // The screens at 1080x1920 under a software renderer on a busy machine draw a few thousand frames of 50 ms.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(8);

    public static IReadOnlyList<Figure> Run(string program, IEnumerable<string> args)
    {
        var data = Directory.CreateTempSubdirectory("emblema-bench-");
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
                info.ArgumentList.Add(a.Replace("{data}", data.FullName, StringComparison.Ordinal));
            var figures = new List<Figure>();
            var errors = new System.Text.StringBuilder();
            long started = Stopwatch.GetTimestamp();
            using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (errors)
                        errors.AppendLine(e.Data);
                }
            };
            process.BeginErrorReadLine();
            var reading = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line)
                {
                    if (Figure.Parse(line) is { } f)
                        figures.Add(f.Unit == "monotonic_ns" ? f with { Value = (f.Value - started * (1e9 / Stopwatch.Frequency)) / 1e6, Unit = "ms" } : f);
                }
            });
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', info.ArgumentList)} ran past {Limit.TotalMinutes} minutes");
            }
            reading.Wait();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                lock (errors)
                    throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', info.ArgumentList)} exited with {process.ExitCode}:\n{errors}");
            }
            return figures;
        }
        finally
        {
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
