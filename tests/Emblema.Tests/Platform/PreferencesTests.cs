namespace Emblema.Tests.Platform;

public class PreferencesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("emblema-prefs-").FullName;
    private readonly FileLog log;

    public PreferencesTests() => log = new FileLog(Path.Combine(folder, "log.txt"), echoToStderr: false);

    private string PrefsPath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_written_and_flushed_survive_a_new_store_on_the_same_file()
    {
        var a = new FilePreferences(PrefsPath, log);
        a.SetInt("skin", 2);
        a.SetFloat("audio", 0.65f);
        a.SetFloat("odd", float.NaN);
        a.SetString("datav3", "32352F322F33");
        a.SetString("lang", "uk");
        a.Flush();

        var b = new FilePreferences(PrefsPath, log);
        Assert.Equal(2, b.GetInt("skin"));
        Assert.Equal(0.65f, b.GetFloat("audio"));
        Assert.True(float.IsNaN(b.GetFloat("odd")));
        Assert.Equal("32352F322F33", b.GetString("datav3"));
        Assert.True(b.HasKey("lang"));
        Assert.False(b.HasKey("graphics"));
        Assert.Equal(7, b.GetInt("graphics", 7));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_a_flush_and_a_key_keeps_only_its_last_type()
    {
        var a = new FilePreferences(PrefsPath, log);
        a.SetInt("t2", 1);
        Assert.False(File.Exists(PrefsPath));
        a.SetString("t2", "x");
        a.Flush();
        var b = new FilePreferences(PrefsPath, log);
        Assert.Equal("x", b.GetString("t2"));
        Assert.Equal(0, b.GetInt("t2"));
    }

    [Fact]
    public void A_torn_write_leaves_the_previous_file_readable()
    {
        var a = new FilePreferences(PrefsPath, log);
        a.SetString("datav3", "OLD");
        a.Flush();
        // A process killed after writing the temporary file but before the rename leaves this behind.
        File.WriteAllText(PrefsPath + ".tmp", "{\"strings\":{\"datav3\":\"NE");
        var b = new FilePreferences(PrefsPath, log);
        Assert.Equal("OLD", b.GetString("datav3"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"skin\":\"two\"}}")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = new FilePreferences(PrefsPath, log);
        Assert.False(prefs.HasKey("skin"));
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        log.Dispose();
        Assert.Contains("moved aside", File.ReadAllText(Path.Combine(folder, "log.txt")));

        prefs.SetInt("skin", 1);
        prefs.Flush(); // the next save writes a fresh file and leaves the moved copy alone
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, new FilePreferences(PrefsPath, log).GetInt("skin"));
    }
}
