using System.Diagnostics;
using System.Globalization;
using System.Text;
using Emblema.Tests.Support;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>
/// The loop around a parser under fuzzing: a fixed number of seeded inputs, each checked; the first failure names the
/// seed, the worker, the input's index and the input itself (escaped), so it can be replayed. A run that never reaches
/// one of the two outcomes (read, refused) exercised only half the parser and fails too.
/// </summary>
internal static class Fuzz
{
    public const int Inputs = 100_000;

    /// <summary>
    /// Generous: a worker needs seconds of processor time; this only stops a parser that has started to crawl. Its own
    /// thread's time, so a busy machine slows the run without failing it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <param name="check">Checks one input; true when it was read, false when it was refused as documented.</param>
    public static void Run<T>(ITestOutputHelper output, string what, int seed, Func<T> next, Func<T, bool> check, Func<T, string>? show = null) =>
        RunParallel(output, what, seed, 1, _ => (next, check), show);

    /// <summary>
    /// The inputs shared out to workers on threads of their own, for parsers that share no state. Worker w gets the
    /// input source and check that <paramref name="worker"/> makes for it (a mutator seeded with seed + w, a folder
    /// of its own).
    /// </summary>
    public static void RunParallel<T>(ITestOutputHelper output, string what, int seed, int workers,
        Func<int, (Func<T> Next, Func<T, bool> Check)> worker, Func<T, string>? show = null)
    {
        var clock = Stopwatch.StartNew();
        var results = new (int Read, int Refused, Exception? Failure)[workers];
        var parts = Enumerable.Range(0, workers).Select(worker).ToArray();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            var (next, check) = parts[w];
            int count = Inputs / workers + (w == 0 ? Inputs % workers : 0);
            var started = ThreadClock.Now();
            for (int i = 0; i < count; i++)
            {
                var input = next();
                try
                {
                    if (check(input))
                        results[w].Read++;
                    else
                        results[w].Refused++;
                }
                catch (Exception e)
                {
                    string name = workers == 1 ? "" : $", worker {w}";
                    results[w].Failure = new Xunit.Sdk.XunitException(
                        $"{what}: seed {seed}{name}, input {i}: {Escape(show is null ? input?.ToString() ?? "" : show(input))}\n{e}");
                    return;
                }
                if (ThreadClock.Now() - started > Limit)
                {
                    results[w].Failure = new Xunit.Sdk.XunitException($"{what}: worker {w} only reached input {i} of {count} in {Limit.TotalSeconds} s of processor time");
                    return;
                }
            }
        });
        if (results.FirstOrDefault(r => r.Failure is not null).Failure is { } failure)
            throw failure;
        int read = results.Sum(r => r.Read), refused = results.Sum(r => r.Refused);
        string threads = workers == 1 ? "" : $" on {workers} threads";
        output.WriteLine($"{what}: {read + refused} inputs (seed {seed}){threads} in {clock.Elapsed.TotalSeconds:F1} s: {read} read, {refused} refused");
        Assert.Equal(Inputs, read + refused);
        Assert.True(read >= Inputs / 100, $"{what}: only {read} inputs were read; the mutations are too coarse");
        Assert.True(refused >= Inputs / 100, $"{what}: only {refused} inputs were refused; the mutations are too timid");
    }

    /// <summary>An input made printable for a failure message: control characters and anything past ASCII as escapes.</summary>
    /// <summary>
    /// A stored number as the game writes it: an optional "-" and ASCII digits within 32 bits. The model the fuzzers
    /// hold the readers to, written apart from them.
    /// </summary>
    public static bool TryReadStoredNumber(string text, out int value)
    {
        value = 0;
        return System.Text.RegularExpressions.Regex.IsMatch(text, "^-?[0-9]+$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static string Escape(string s)
    {
        var b = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s.Length > 2000 ? s[..2000] : s)
        {
            if (c is >= ' ' and < (char)0x7F and not '"' and not '\\')
                b.Append(c);
            else
                b.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (s.Length > 2000)
            b.Append("...(").Append(s.Length).Append(" characters)");
        return b.Append('"').ToString();
    }

    public static string Escape(byte[] bytes) => Convert.ToHexString(bytes.Length > 4000 ? bytes[..4000] : bytes);

    /// <summary>A folder for one worker's files: on tmpfs where there is one, since a disk makes many small rewrites slow.</summary>
    public static string ScratchFolder(string name) => Directory.CreateDirectory(
        Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), $"emblema-{name}-{Guid.NewGuid():N}")).FullName;
}
