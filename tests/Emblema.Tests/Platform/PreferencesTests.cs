/*
 * Runs FilePreferences against real files in a temporary folder. Constructing a store loads the
 * file and puts aside what it cannot use, so obstacles are laid down before the constructor runs,
 * or after it to make only the save fail. Setters change memory and Flush writes, so results are
 * read back through a second store on the same path, which can know only what reached the disk.
 * SaveProblem is empty while saving works and carries a text while it does not. The stores of a
 * test share one log, closed early where its text is checked.
 */
using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so no two cases share this
    /// folder, the log or the file names checked in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("emblema-prefs-").FullName;
    private readonly FileLog log;

    public PreferencesTests() => log = new FileLog(Path.Combine(folder, "log.txt"), echoToStderr: false);

    /// <summary>
    /// The names beside it are built from this one: ".tmp" for the file a save writes first,
    /// ".unreadable-" and a stamp for what was moved aside.
    /// </summary>
    private string PrefsPath => Path.Combine(folder, "preferences.json");

    /// <summary>
    /// The log's own file lies in the folder, so it is closed before the folder is deleted. Some
    /// tests have closed it already, so disposing the log twice has to be harmless.
    /// </summary>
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
        // JSON has no number literal for NaN, so this value fails to survive if floats are written
        // as plain JSON numbers.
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

    /// <summary>
    /// The key is first an int, then a string. After the flush a new store finds "x" as the string
    /// and the default 0 as the int, so the second setter has to drop the first one's entry and not
    /// just add its own.
    /// </summary>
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
        // Loading takes the old file and deletes the leftover. The half-written text is not
        // adopted, although it is the newer of the two.
        var b = new FilePreferences(PrefsPath, log);
        Assert.Equal("OLD", b.GetString("datav3"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Four ways to be unreadable: text that does not parse, valid JSON whose root is an array, a
    /// value of the wrong type under a known section, and a file of no bytes at all.
    /// </summary>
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
        // The log is closed before its file is read back.
        log.Dispose();
        Assert.Contains("moved aside", File.ReadAllText(Path.Combine(folder, "log.txt")));

        prefs.SetInt("skin", 1);
        prefs.Flush(); // the next save writes a fresh file and leaves the moved copy alone
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, new FilePreferences(PrefsPath, log).GetInt("skin"));
    }

    /// <summary>
    /// Each row carries an action that builds the obstacle at the path it is given. It runs inside
    /// the test, since the folder does not exist yet when the rows are listed.
    /// </summary>
    public static TheoryData<string, Action<string>> InTheWay => new()
    {
        { "a folder", p => Directory.CreateDirectory(Path.Combine(p, "inside")) },
        // Sparse: 200 MB long, nearly nothing on disk.
        { "a 200 MB file", p => { using var f = File.Create(p); f.SetLength(200L * 1024 * 1024); f.WriteByte((byte)'{'); } },
        // Opening it to read would wait for a writer for ever.
        { "a FIFO", Fifo.Make },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void What_cannot_be_a_preferences_file_is_moved_aside_unread_and_saving_works(string what, Action<string> make)
    {
        make(PrefsPath);
        // The counter covers this thread only, so it measures the load as long as the constructor
        // reads on the calling thread. Reading the 200 MB file whole would pass the 1 MB bound
        // many times over.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var prefs = new FilePreferences(PrefsPath, log);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 1024 * 1024, $"{what} was read into memory");

        Assert.False(prefs.HasKey("skin"));
        Assert.Equal("", prefs.SaveProblem);
        // Asks for file system entries, not files, because one of the obstacles is a folder, which
        // GetFiles would leave out.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, "preferences.json.unreadable-*"));
        if (what == "a folder")
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        else
            Assert.Equal(what == "a FIFO" ? 0 : 200L * 1024 * 1024, new FileInfo(aside).Length);

        prefs.SetInt("skin", 1);
        prefs.Flush();
        Assert.Equal("", prefs.SaveProblem);
        Assert.Equal(1, new FilePreferences(PrefsPath, log).GetInt("skin"));
        log.Dispose();
        Assert.Contains("moved aside", File.ReadAllText(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void A_flush_with_nothing_changed_writes_nothing()
    {
        var prefs = new FilePreferences(PrefsPath, log);
        prefs.Flush();
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("skin", 2);
        prefs.SetString("lang", "uk");
        prefs.Flush();
        var written = File.GetLastWriteTimeUtc(PrefsPath);
        // Set back an hour so that a rewrite shows in the time stamp even if it happens within the
        // clock's resolution of the first write.
        File.SetLastWriteTimeUtc(PrefsPath, written.AddHours(-1));
        // The same values again are no change.
        prefs.SetInt("skin", 2);
        prefs.SetString("lang", "uk");
        prefs.Flush();

        // Three flushes, one write: the first had no values, the second wrote two, the third had
        // been given the same two again.
        Assert.Equal(1, prefs.Writes);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Fact]
    public void A_save_that_fails_leaves_no_temporary_file_and_the_next_one_writes_the_values()
    {
        var prefs = new FilePreferences(PrefsPath, log);
        // A folder where the file goes, made after the start looked: the temporary file is written, the rename fails.
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        prefs.SetInt("skin", 1);
        prefs.Flush();

        Assert.NotEqual("", prefs.SaveProblem);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.True(Directory.Exists(Path.Combine(PrefsPath, "inside")));

        Directory.Delete(PrefsPath, recursive: true);
        // No setter is called in between. The failed save has to leave the value marked as
        // unsaved, or this flush would find nothing to do and the file would stay missing.
        prefs.Flush();
        Assert.Equal("", prefs.SaveProblem);
        Assert.Equal(1, new FilePreferences(PrefsPath, log).GetInt("skin"));
    }

    [Fact]
    public void A_file_that_begins_with_a_byte_order_mark_is_read()
    {
        // The three bytes are the UTF-8 byte order mark, which is not part of the JSON that
        // follows. A load that does not skip it would treat a good file as damaged and move it
        // aside.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"format\": 1, \"ints\": {\"skin\": 2}, \"strings\": {\"lang\": \"de\"}}"u8]);

        var prefs = new FilePreferences(PrefsPath, log);

        Assert.Equal(2, prefs.GetInt("skin"));
        Assert.Equal("de", prefs.GetString("lang"));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "preferences.json.unreadable-*"));
    }

    /// <summary>
    /// Saves go through the temporary name, so whatever sits there would block them all. Three
    /// rounds show that the way stays clear, and the single entry found at the end that the
    /// obstacle was moved once, with its content.
    /// </summary>
    [Theory]
    [InlineData("a folder")]
    [InlineData("a FIFO")]
    public void Something_in_the_place_of_the_temporary_file_is_moved_aside_and_every_save_works(string what)
    {
        string temp = PrefsPath + ".tmp";
        if (what == "a folder")
            Directory.CreateDirectory(Path.Combine(temp, "inside"));
        else
            Fifo.Make(temp);
        var prefs = new FilePreferences(PrefsPath, log);
        Assert.Equal("", prefs.SaveProblem);
        for (int i = 1; i <= 3; i++)
        {
            prefs.SetInt("skin", i);
            prefs.Flush();
            Assert.Equal("", prefs.SaveProblem);
            Assert.Equal(i, new FilePreferences(PrefsPath, log).GetInt("skin"));
        }
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, "preferences.json.tmp.unusable-*"));
        Assert.Equal(what == "a folder", Directory.Exists(Path.Combine(aside, "inside")));
    }

    [Fact]
    public void A_preferences_file_that_is_a_link_is_written_through_to_its_target_beside_it()
    {
        // A dotfiles set-up: the real file in another folder, a link in the data folder.
        string dotfiles = Directory.CreateDirectory(Path.Combine(folder, "dotfiles")).FullName;
        string target = Path.Combine(dotfiles, "emblema.json");
        File.WriteAllText(target, "{\"format\": 1, \"ints\": {\"skin\": 1}}");
        // The link's target is relative, so it is resolved against the folder the link lies in,
        // not the working directory.
        File.CreateSymbolicLink(PrefsPath, Path.Combine("dotfiles", "emblema.json"));

        var prefs = new FilePreferences(PrefsPath, log);
        Assert.Equal(1, prefs.GetInt("skin"));
        prefs.SetInt("skin", 2);
        prefs.Flush();

        // Renaming a new file onto the link's own path would replace the link with a plain file
        // and leave the target at 1. The link must still be a link, and both paths must read 2.
        Assert.Equal(Path.Combine("dotfiles", "emblema.json"), new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(2, new FilePreferences(target, log).GetInt("skin"));
        Assert.Equal(2, new FilePreferences(PrefsPath, log).GetInt("skin"));
        // No temporary file may stay behind next to the target.
        Assert.Equal(["emblema.json"], Directory.GetFileSystemEntries(dotfiles).Select(Path.GetFileName));
    }

    [Fact]
    public void Damaged_files_put_aside_within_the_same_millisecond_are_all_kept()
    {
        // Each load takes far less than a millisecond, so many of these share a time stamp.
        for (int i = 0; i < 40; i++)
        {
            File.WriteAllText(PrefsPath, "damaged " + i);
            _ = new FilePreferences(PrefsPath, log);
        }
        // Two files given the same name would leave fewer than 40. Both sides are sorted as text,
        // since the folder listing promises no order and "damaged 10" sorts before "damaged 2".
        var kept = Directory.GetFiles(folder, "preferences.json.unreadable-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "damaged " + i).Order(), kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_found_at_start_logged_and_tried_again_at_every_save()
    {
        Unprivileged.LetThrough(folder);
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        string path = Path.Combine(data, "preferences.json");
        var start = new FilePreferences(path, log);
        start.SetString("datav3", "OLD");
        start.Flush();
        FilePreferences? prefs = null;
        // The store is made inside the closed phase, so the problem is found by the constructor,
        // before any save. The old value still loads, because only writing is barred.
        ClosedThenOpen(data, whileClosed: () =>
        {
            prefs = new FilePreferences(path, log);
            Assert.Equal("OLD", prefs.GetString("datav3"));
            Assert.NotEqual("", prefs.SaveProblem);

            prefs.SetString("datav3", "NEW");
            prefs.Flush(); // no exception: logged, kept in memory
            Assert.NotEqual("", prefs.SaveProblem);
            Assert.Equal(["preferences.json"], Directory.GetFiles(data).Select(Path.GetFileName));
        }, onceOpen: () =>
        {
            // Nothing is set again here: "NEW" was kept in memory through the failed flush and
            // goes out with this one.
            prefs!.Flush();
            Assert.Equal("", prefs.SaveProblem);
        });
        Assert.Equal("NEW", new FilePreferences(path, log).GetString("datav3"));
        log.Dispose();
        var lines = File.ReadAllText(Path.Combine(folder, "log.txt"));
        Assert.Contains("progress cannot be saved", lines);
        Assert.Contains("could not be saved", lines);
        Assert.Contains("saved to " + path + " again", lines);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        Unprivileged.LetThrough(folder);
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        string path = Path.Combine(data, "preferences.json");
        File.WriteAllText(path, "{ damaged");
        // The file may be written, the folder not: a rename is impossible, an overwrite in place would not be.
        Unprivileged.LetAnyoneWrite(path);
        FilePreferences? prefs = null;
        ClosedThenOpen(data, whileClosed: () =>
        {
            prefs = new FilePreferences(path, log);
            Assert.Contains("nor moved aside", prefs.SaveProblem);
            prefs.SetInt("skin", 1);
            prefs.Flush();
            Assert.NotEqual("", prefs.SaveProblem);
            Assert.Equal("{ damaged", File.ReadAllText(path));
        }, onceOpen: () =>
        {
            // The same store recovers without a restart: this flush first moves the damaged file
            // aside, which the open folder now allows, and then writes the new one.
            prefs!.Flush();
            Assert.Equal("", prefs.SaveProblem);
        });
        var aside = Assert.Single(Directory.GetFiles(data, "preferences.json.unreadable-*"));
        Assert.Equal("{ damaged", File.ReadAllText(aside));
        Assert.Equal(1, new FilePreferences(path, log).GetInt("skin"));
    }

    /// <summary>Steps as nobody while the folder is closed to nobody, then more steps as nobody once it is open again.</summary>
    private static void ClosedThenOpen(string data, Action whileClosed, Action onceOpen)
    {
        Unprivileged.SetWritable(data, writable: false);
        // The steps run as nobody because root is not held back by permission bits. The folder is
        // opened again even when an assertion fails, so that the clean-up can delete it.
        try
        {
            Unprivileged.Run(whileClosed);
            Unprivileged.SetWritable(data, writable: true);
            Unprivileged.Run(onceOpen);
        }
        finally
        {
            Unprivileged.SetWritable(data, writable: true);
        }
    }
}
