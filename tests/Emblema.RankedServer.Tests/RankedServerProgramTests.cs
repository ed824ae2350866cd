/*
 * Runs the built server as a child process and judges it from outside, by exit code, output
 * streams and one HTTP request. Start launches it in a temporary folder; Run also waits for the
 * exit, for cases that end by themselves, while the start-up test keeps the process, reads its
 * output as it comes and kills it. xUnit makes a new instance for each case, so each has its own
 * folder, deleted afterwards.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

/// <summary>The server as a program: its options, its refusals of bad configuration, and a real start.</summary>
// partial: the regular-expression source generator writes its patterns.
public sealed partial class RankedServerProgramTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "emblema-ranked-program-" + Guid.NewGuid().ToString("N"));

    public RankedServerProgramTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Emblema.RankedServer.dll");

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(ServerDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // The child inherits the environment of the test run, so a variable set there could change
        // the outcome of a case. With these removed, the arguments decide.
        foreach (var variable in new[] { "EMBLEMA_RANKED_POSTGRES", "EMBLEMA_RANKED_SQLITE", "EMBLEMA_RANKED_PORT" })
            start.Environment.Remove(variable);
        return Process.Start(start)!;
    }

    private (int Code, string Out, string Error) Run(params string[] args)
    {
        using var process = Start(args);
        // Both streams are drained while the process runs: a full pipe would block the child in
        // its write, and the wait would run into its 60 seconds.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the server did not exit");
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void Help_and_version_are_printed_and_exit_zero()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        foreach (var option in new[] { "--postgres", "--sqlite", "--pool", "--port", "--host", "--player-rate", "EMBLEMA_RANKED_POSTGRES" })
            Assert.Contains(option, help.Out);
        var version = Run("--version");
        Assert.Equal(0, version.Code);
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Out);
    }

    [Theory]
    [InlineData("--port abc", "is not a number")]
    [InlineData("--port 70000", "is not a number")]
    [InlineData("--player-rate 0", "is not a number")]
    [InlineData("--postgres Host=x --sqlite a.db", "not both")]
    [InlineData("--postgres NoSuchKey=1", "cannot be read")]
    [InlineData("--pool missing.txt", "does not exist")]
    [InlineData("--no-such-flag", "no-such-flag")]
    public void Bad_configuration_is_refused_with_its_reason_and_exit_code_2(string args, string reason)
    {
        // Split at each space, so a case cannot hold a value that contains one.
        var result = Run(args.Split(' '));
        Assert.Equal(2, result.Code);
        Assert.Contains(reason, result.Error);
        Assert.Contains("--help", result.Error);
    }

    [Fact]
    public async Task It_starts_on_sqlite_answers_healthz_and_logs_one_line_per_request()
    {
        using var process = Start("--port", "0", "--sqlite", Path.Combine(folder, "ranked.db"), "--pool", Pool());
        try
        {
            // Port 0 lets the system pick a free port, so the address is known only from the
            // server's own line. Earlier lines are skipped; if the output ends first, the null
            // line stops the loop and the assertion fails.
            string? address = null;
            while (address is null && await process.StandardOutput.ReadLineAsync() is { } line)
                address = line.StartsWith("listening on ", StringComparison.Ordinal) ? line["listening on ".Length..] : null;
            Assert.NotNull(address);
            using var http = new HttpClient();
            Assert.Equal("ok\n", await http.GetStringAsync(address + "/healthz"));
            // Reading goes on where the loop stopped, so the request must be the very next line
            // logged.
            string requestLine = (await process.StandardOutput.ReadLineAsync())!;
            Assert.Matches(RequestLine(), requestLine);
        }
        finally
        {
            // Killed even after a failed assertion, and awaited because Dispose deletes the folder
            // whose database file a running server may hold open.
            process.Kill();
            await process.WaitForExitAsync();
        }
        Assert.True(File.Exists(Path.Combine(folder, "ranked.db")));
    }

    private string Pool()
    {
        string path = Path.Combine(folder, "pool.txt");
        File.WriteAllLines(path, ["# test pool", .. TestServer.Pool.Select(p => $"{p.Id}|{p.Answer}")]);
        return path;
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z 127\.0\.0\.1 GET /healthz 200 \d+ ms$")]
    private static partial Regex RequestLine();
}
