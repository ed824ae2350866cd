using System.Globalization;

namespace Emblema.Bench.Ranked;

/// <summary>
/// How the server side spent a stretch of time, from Linux's scheduler statistics of every thread of the given
/// processes (the server instances, the database's postmaster and its backends): the CPU time its work took, and the
/// time its threads were ready to run but waited for a CPU. Much waiting means the machine was short of CPU, not that
/// the server's work was slow. A thread that ended within the stretch is not counted. Empty where /proc is missing.
/// </summary>
public sealed class CpuShare
{
    private readonly Func<IEnumerable<int>> processes;
    private Dictionary<int, (long Run, long Wait)> start = [];

    public CpuShare(Func<IEnumerable<int>> processes) => this.processes = processes;

    private static bool IsAvailable => File.Exists("/proc/self/schedstat");

    public void Start() => start = Threads();

    /// <summary>Nanoseconds run and waited for a CPU since <see cref="Start"/>, over the threads alive now.</summary>
    public (long Run, long Wait) Elapsed()
    {
        long run = 0, wait = 0;
        foreach (var (thread, now) in Threads())
        {
            var before = start.GetValueOrDefault(thread);
            run += now.Run - before.Run;
            wait += now.Wait - before.Wait;
        }
        return (run, wait);
    }

    /// <summary>The postmaster of a cluster folder's data and every process it started.</summary>
    public static IEnumerable<int> Cluster(string dataFolder)
    {
        string pidFile = Path.Combine(dataFolder, "postmaster.pid");
        if (!File.Exists(pidFile) || !int.TryParse(File.ReadLines(pidFile).First(), CultureInfo.InvariantCulture, out int postmaster))
            yield break;
        yield return postmaster;
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), CultureInfo.InvariantCulture, out int pid) || Parent(pid) != postmaster)
                continue;
            yield return pid;
        }
    }

    // The parent's id from /proc/PID/stat: the fourth field, after the name in parentheses (which may hold spaces).
    private static int Parent(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }

    // "run-ns wait-ns slices" for every thread of the processes; a process or thread gone meanwhile is skipped.
    private Dictionary<int, (long Run, long Wait)> Threads()
    {
        var threads = new Dictionary<int, (long, long)>();
        if (!IsAvailable)
            return threads;
        foreach (int pid in processes())
        {
            try
            {
                foreach (string task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
                {
                    var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    threads[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] =
                        (long.Parse(fields[0], CultureInfo.InvariantCulture), long.Parse(fields[1], CultureInfo.InvariantCulture));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
            }
        }
        return threads;
    }
}
