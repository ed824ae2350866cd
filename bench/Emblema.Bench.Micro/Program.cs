/*
 * Runs the benchmark classes in turn under one shared configuration and turns their reports into
 * JSON lines. Main composes each name from the method name, put through Snake, and any parameter
 * values, then has Line format the figure. StderrLogger is the configuration's only logger.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Emblema.Bench.Micro;

/// <summary>
/// Micro-benchmarks with BenchmarkDotNet, in process and short (bench/run keeps to minutes). Prints BenchmarkDotNet's
/// table on stderr and one JSON line per benchmark on stdout: micro.&lt;name&gt; in ns, and its allocation in bytes.
/// </summary>
internal static class Program
{
    public static int Main()
    {
        // The emit toolchain runs the benchmarks inside this process, so no separate project is
        // built and started for them.
        var job = Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance);
        // BenchmarkDotNet's own log goes to stderr, so stdout carries only the figures.
        var config = ManualConfig.CreateEmpty().AddJob(job).AddLogger(new StderrLogger())
            .AddColumnProvider(DefaultColumnProviders.Instance).WithOptions(ConfigOptions.DisableLogFile);
        foreach (var type in new[] { typeof(RecordCodecBenchmarks), typeof(LayoutBenchmarks) })
        {
            var summary = BenchmarkRunner.Run(type, config);
            foreach (var report in summary.Reports)
            {
                // A benchmark without measurements has null statistics and gets no line.
                if (report.ResultStatistics is not { } stats)
                    continue;
                var c = report.BenchmarkCase;
                string name = "micro." + Snake(c.Descriptor.WorkloadMethod.Name);
                // Parameter values keep cases of one method apart: LayoutPass with Screen "answer"
                // becomes micro.layout_pass.answer.
                if (c.HasParameters)
                    name += "." + string.Join('.', c.Parameters.Items.Select(p => p.Value?.ToString()));
                Console.WriteLine(Line(name, stats.Median, "ns"));
                // The suffix follows the parameters, as in micro.layout_pass.answer_alloc; without
                // a byte count the line is left out.
                if (report.GcStats.GetBytesAllocatedPerOperation(c) is { } bytes)
                    Console.WriteLine(Line(name + "_alloc", bytes, "bytes"));
            }
        }
        return 0;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, as JSON needs, with at most three
    /// decimals. The name goes in unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Line(string name, double value, string unit) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"{name}\",\"value\":{value:0.###},\"unit\":\"{unit}\"}}");

    /// <summary>
    /// Puts an underscore before each capital but a leading one: LogoRecordWrite becomes
    /// logo_record_write.
    /// </summary>
    private static string Snake(string name) =>
        string.Concat(name.Select((ch, i) => char.IsUpper(ch) && i > 0 ? "_" + char.ToLowerInvariant(ch) : char.ToLowerInvariant(ch).ToString()));

    private sealed class StderrLogger : ILogger
    {
        public string Id => "stderr";

        public int Priority => 0;

        public void Write(LogKind logKind, string text) => Console.Error.Write(text);

        public void WriteLine() => Console.Error.WriteLine();

        public void WriteLine(LogKind logKind, string text) => Console.Error.WriteLine(text);

        public void Flush() => Console.Error.Flush();
    }
}
