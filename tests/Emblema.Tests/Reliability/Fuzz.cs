using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Emblema.Tests.Reliability;

/// <summary>
/// The loop around a parser under fuzzing: a fixed number of seeded inputs, each checked; the first failure names the
/// seed, the input's index and the input itself (escaped), so it can be replayed. A run that never reaches one of
/// the two outcomes (read, refused) exercised only half the parser and fails too.
/// </summary>
internal static class Fuzz
{
    public const int Inputs = 100_000;

    /// <summary>Generous: the runs take seconds; this only stops a parser that has started to crawl.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <param name="check">Checks one input; true when it was read, false when it was refused as documented.</param>
    public static void Run<T>(ITestOutputHelper output, string what, int seed, Func<T> next, Func<T, bool> check, Func<T, string>? show = null)
    {
        int read = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Inputs; i++)
        {
            var input = next();
            bool accepted;
            try
            {
                accepted = check(input);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"{what}: seed {seed}, input {i}: {Escape(show is null ? input?.ToString() ?? "" : show(input))}\n{e}");
            }
            if (accepted)
                read++;
            else
                refused++;
            if (clock.Elapsed > Limit)
                Assert.Fail($"{what}: only {i + 1} of {Inputs} inputs in {Limit.TotalSeconds} s");
        }
        output.WriteLine($"{what}: {Inputs} inputs (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s: {read} read, {refused} refused");
        Assert.True(read >= Inputs / 100, $"{what}: only {read} inputs were read; the mutations are too coarse");
        Assert.True(refused >= Inputs / 100, $"{what}: only {refused} inputs were refused; the mutations are too timid");
    }

    /// <summary>An input made printable for a failure message: control characters and anything past ASCII as escapes.</summary>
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
}
