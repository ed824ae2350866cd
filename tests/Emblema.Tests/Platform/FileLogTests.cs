/*
 * Checks FileLog against real files: what happens to writes after Dispose, and how a log that
 * outgrows its size bound is moved through numbered files. Each test works in its own temporary
 * folder, closes the log before reading the files back, and deletes the folder in a finally block
 * even when an assertion fails.
 */
namespace Emblema.Tests.Platform;

public class FileLogTests
{
    [Fact]
    public void A_line_after_the_log_was_closed_is_dropped_and_the_file_keeps_what_came_before()
    {
        var dir = Directory.CreateTempSubdirectory("emblema-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "emblema.log");
            var log = new FileLog(path, echoToStderr: false);
            log.Error("before closing");
            log.Dispose();
            // Late writes must not throw either, as an exception here would fail the test before
            // the file is read.
            log.Error("after closing");
            log.Info("after closing");
            var text = File.ReadAllText(path);
            Assert.Contains("error before closing", text);
            Assert.DoesNotContain("after closing", text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_full_log_moves_aside_and_only_a_few_files_of_bounded_size_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("emblema-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "emblema.log");
            // A log left over from an earlier run, already past the bound: the next run starts a fresh file.
            File.WriteAllText(path, new string('x', 2000) + "\n");
            const long bound = 1000;
            using (var log = new FileLog(path, echoToStderr: false, maxBytes: bound))
            {
                // Each message is 49 characters, so 200 of them come to at least 9800 bytes, over
                // twice what four files of about 1000 bytes hold; the oldest ones have to be
                // dropped.
                for (int i = 0; i < 200; i++)
                    log.Info($"line {i:D3} " + new string('y', 40));
            }
            var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray();
            Assert.Equal(["emblema.1.log", "emblema.2.log", "emblema.3.log", "emblema.log"], files);
            // The extra 100 bytes allow a file to end a little past the bound, by up to about one
            // line.
            Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length < bound + 100, f));
            // The newest lines are in the current file, the ones before them in .1, and the leftover is gone.
            Assert.Contains("line 199", File.ReadAllText(path));
            var previous = File.ReadAllText(Path.Combine(dir, "emblema.1.log"));
            var first = int.Parse(previous.Split("line ")[1][..3], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Contains($"line {first - 1:D3}", File.ReadAllText(Path.Combine(dir, "emblema.2.log")));
            Assert.DoesNotContain(Directory.GetFiles(dir), f => File.ReadAllText(f).Contains("xxxx", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
