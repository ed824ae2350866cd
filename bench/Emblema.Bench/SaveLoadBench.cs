using System.Diagnostics;
using Emblema.Scene;

namespace Emblema.Bench;

/// <summary>
/// The progress store at scale, on the real game: the scene is built headless, its levels replaced by a list of the
/// given number of records, and then
///   save = the game's pause (settings, tutorial flag, progress text, hex blob) with the preferences file written and
///          synced, as on every pause;
///   load = reading and parsing that file, then the game manager's own load (blob, text, records).
/// Each is the median of several repetitions; the loaded records are checked against the saved ones.
/// </summary>
public static class SaveLoadBench
{
    private const int Repetitions = 15;

    public static Figure Run(int records, string assets)
    {
        var data = Directory.CreateTempSubdirectory("emblema-bench-progress-").FullName;
        try
        {
            double save = Save(records, assets, data, out string saved);
            double load = Load(records, assets, data, saved);
            return new Figure($"save_load.{records}", save + load, "ms");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double Save(int records, string assets, string data, out string saved)
    {
        using var host = NewGame(records, assets, data, out var game);
        var levels = game.Levels;
        ProgressFixture.Play(levels, records);
        saved = ProgressFixture.Texts(levels);
        var times = new double[Repetitions];
        for (int i = 0; i < Repetitions; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Engine.Pause(true);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.Engine.Pause(false);
        }
        return Median(times);
    }

    private static double Load(int records, string assets, string data, string saved)
    {
        using var host = NewGame(records, assets, data, out var game);
        if (ProgressFixture.Texts(game.Levels) != saved)
            throw new InvalidOperationException($"the progress of {records} records did not load back as it was saved");
        string file = host.Preferences.FilePath;
        using var log = new FileLog(null, echoToStderr: false);
        var times = new double[Repetitions];
        for (int i = 0; i < Repetitions; i++)
        {
            long start = Stopwatch.GetTimestamp();
            _ = new FilePreferences(file, log);
            game.LoadProgress();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return Median(times);
    }

    private static HeadlessHost NewGame(int records, string assets, string data, out HostedGame game)
    {
        var host = new HeadlessHost(new HeadlessOptions { AssetsFolder = assets, DataFolder = data });
        game = GameScene.Build(host.Engine);
        game.UseLevels(ProgressFixture.Levels(records));
        host.Start();
        host.Frame();
        return host;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
