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
}
