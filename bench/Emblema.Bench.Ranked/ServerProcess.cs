using System.Diagnostics;

namespace Emblema.Bench.Ranked;

/// <summary>One ranked server instance as its own process, as it runs in production; its request lines are read and dropped.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    public string Address { get; }

    public int Id => process.Id;

    public static async Task<ServerProcess> StartAsync(string serverDll, string postgres, string pool)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { serverDll, "--port", "0", "--pool", pool, "--player-rate", "1000000", "--address-rate", "1000000", "--signup-rate", "1000000" })
            start.ArgumentList.Add(a);
        // In the environment, as a service manager would give it: the password stays out of the process list.
        start.Environment["EMBLEMA_RANKED_POSTGRES"] = postgres;
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync().ContinueWith(t => { if (t.Result.Length > 0) Console.Error.Write(t.Result); });
        string? address = null;
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                address = line["listening on ".Length..];
                break;
            }
        }
        if (address is null)
            throw new InvalidOperationException("a ranked server did not start");
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is not null)
            {
            }
        });
        return new ServerProcess(process, address);
    }

    public async ValueTask DisposeAsync()
    {
        process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }
}
