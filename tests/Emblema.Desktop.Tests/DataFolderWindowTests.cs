/*
 * Runs the game as its own process on prepared data and cache folders, then judges it by exit
 * code, messages and what is left on disk. Everything happens under one temporary folder, top,
 * which Dispose removes, while the X display is shared by the class. RunningGame.Start is used
 * where the game should come up and be played, Launch where it should refuse and exit by itself.
 * Tests that promise an untouched folder take a Snapshot once the folder is ready and compare it
 * with a second one after the exit, so everything that may write has to be done before the first.
 */
using Emblema.Tests.Support;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The real game on folders it cannot use as it would like: a data folder another game holds, one it may not write
/// (as the unprivileged user nobody, since root writes anywhere), a cache folder that is a file, a damaged cache.
/// </summary>
public sealed class DataFolderWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string Notice = "Root/UI/SaveNotice/Box/Label";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets a folder of its
    /// own. On Unix the folder is created open to its owner alone, which matters to the test that
    /// runs the game as another user.
    /// </summary>
    private readonly string top = Directory.CreateTempSubdirectory("emblema-folders-").FullName;

    public void Dispose()
    {
        // Removing entries from a folder needs write permission on it, and one test leaves data at
        // r-xr-xr-x. The mode goes back to rwxr-xr-x first, or the recursive delete would fail for
        // an ordinary user. The Exists check covers tests that never make a data folder.
        if (!OperatingSystem.IsWindows() && Directory.Exists(Path.Combine(top, "data")))
            File.SetUnixFileMode(Path.Combine(top, "data"), (UnixFileMode)0b111_101_101);
        Directory.Delete(top, recursive: true);
    }

    /// <summary>Every file under the folder with its bytes, to tell that nothing changed (the lock file, held and empty, by its size).</summary>
    private static SortedDictionary<string, string> Snapshot(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => Path.GetFileName(f) == "emblema.lock" ? new FileInfo(f).Length.ToString(System.Globalization.CultureInfo.InvariantCulture) : Convert.ToHexString(File.ReadAllBytes(f))),
        StringComparer.Ordinal);

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_exits_non_zero_and_changes_nothing()
    {
        string data = Path.Combine(top, "data");
        using var first = RunningGame.Start(display, dataFolder: data);
        // Progress the first game holds and saves when paused.
        first.Click("Root/UI/Menu/Pages/Page0/Tile1");
        // The pause brings the save forward, before the snapshot. A save by the first game after
        // it would look like a change made by the second.
        first.Pause(true);
        first.Pause(false);
        var before = Snapshot(data);

        using var second = RunningGame.Launch(display, dataFolder: data);
        int code = second.WaitForExit();

        Assert.NotEqual(0, code);
        Assert.Contains("Another Emblema is already running with the data folder " + data, second.Stderr);
        Assert.Equal(before, Snapshot(data));
        // The first plays on and saves; once it has gone, the folder is free again.
        Assert.Equal(0, first.Quit());
        // Start succeeds here only if the first game gave up its hold on the folder when it quit.
        using var third = RunningGame.Start(display, dataFolder: data);
        Assert.Equal(0, third.Quit());
    }

    /// <summary>
    /// The row's text is both the case selector and the wording expected in the error message, so
    /// changing it changes the assertion too. The FIFO row is the one that reaches the default
    /// branch.
    /// </summary>
    [Theory]
    [InlineData("a folder")]
    [InlineData("a link")]
    [InlineData("a FIFO (a named pipe)")]
    public void A_lock_place_that_holds_no_lock_file_is_refused_plainly_and_nothing_changes(string what)
    {
        string data = Path.Combine(top, "data");
        Directory.CreateDirectory(data);
        string lockPath = Path.Combine(data, "emblema.lock");
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(lockPath);
                // Snapshot lists files, not folders, so this file is what makes the folder visible
                // to it, as emblema.lock/inside compared by its bytes.
                File.WriteAllText(Path.Combine(lockPath, "inside"), "kept");
                break;
            case "a link":
                File.WriteAllText(Path.Combine(top, "elsewhere"), "kept");
                File.CreateSymbolicLink(lockPath, Path.Combine(top, "elsewhere"));
                break;
            default:
                Fifo.Make(lockPath);
                break;
        }
        // Snapshot goes by name and takes only the length of emblema.lock. That matters for the
        // FIFO, since reading its bytes would wait for a writer that never comes.
        var before = Snapshot(data);

        using var game = RunningGame.Launch(display, dataFolder: data);

        Assert.Equal(3, game.WaitForExit());
        Assert.Contains($"{lockPath} is {what}, not a lock file", game.Stderr);
        Assert.Equal(before, Snapshot(data));
        // File.Exists is false for a folder, so the first row depends on the second half of the
        // condition.
        Assert.True(File.Exists(lockPath) || Directory.Exists(lockPath), $"{what} in the lock's place was removed");
    }

    /// <summary>
    /// The refusal must not hang on the lock file still being found at its path: the first game
    /// keeps running after its file, or the whole folder, has been removed under it.
    /// </summary>
    [Theory]
    [InlineData("the lock file")]
    [InlineData("the whole data folder")]
    public void A_lock_file_or_data_folder_deleted_while_the_game_runs_still_refuses_a_second_game(string deleted)
    {
        string data = Path.Combine(top, "data");
        using var first = RunningGame.Start(display, dataFolder: data);
        if (deleted == "the lock file")
            File.Delete(Path.Combine(data, "emblema.lock"));
        else
            Directory.Delete(data, recursive: true);

        using var second = RunningGame.Launch(display, dataFolder: data);

        Assert.Equal(3, second.WaitForExit());
        Assert.Contains("Another Emblema is already running with the data folder " + data, second.Stderr);
        // The first plays on and saves where its folder was.
        first.Click("Root/UI/Menu/Pages/Page0/Tile1");
        Assert.Equal(0, first.Quit());
        // In the second row the folder was deleted, so finding the preferences shows that it was
        // made again and saved into.
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
        using var third = RunningGame.Start(display, dataFolder: data);
        Assert.Equal(0, third.Quit());
    }

    /// <summary>
    /// Opening a FIFO normally waits until the other end is opened too, so a plain open of one of
    /// these paths would hang the game. Each row is relative to top, and its first part picks the
    /// data or the cache folder.
    /// </summary>
    [Theory]
    [InlineData("data/preferences.json")]
    [InlineData("data/emblema.log")]
    [InlineData("cache/startup.jitprofile")]
    public void A_fifo_in_place_of_a_file_the_game_opens_never_holds_up_its_start(string place)
    {
        string data = Path.Combine(top, "data"), cache = Path.Combine(top, "cache");
        string fifo = Path.Combine(top, place);
        // Only the folder that holds the FIFO is made; the other one is left for the game to deal
        // with.
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        Fifo.Make(fifo);

        using var game = RunningGame.Start(display, dataFolder: data, cacheFolder: cache);
        game.Click("Root/UI/Menu/Pages/Page0/Tile1");

        Assert.Equal(0, game.Quit());
        // The native build keeps no start-up profile, so it never looks there.
        if (place != "cache/startup.jitprofile")
            Assert.Contains("is not a regular file but a FIFO", game.Stderr);
        else if (RunningGame.Executable == RunningGame.JitExecutable)
            Assert.Contains("was a FIFO (a named pipe), not a file", game.Stderr);
        // Saved all the same: the FIFO was moved aside or left alone, never written through.
        Assert.Equal(25, StoredProgress.In(data).Coins);
    }

    [Theory]
    [InlineData("a file of the player's")]
    [InlineData("the preferences")]
    public void A_start_up_profile_that_is_a_link_is_never_written_through(string target)
    {
        string data = Path.Combine(top, "data"), cache = Path.Combine(top, "cache");
        Directory.CreateDirectory(cache);
        // Seeding comes before the link, so that preferences.json exists as a target and holds a
        // known count of 17 coins.
        StoredProgress.Seed(data, StoredProgress.Fresh(17));
        string precious = target == "the preferences" ? Path.Combine(data, "preferences.json") : Path.Combine(top, "notes.txt");
        if (target != "the preferences")
            File.WriteAllText(precious, "a player's own notes");
        byte[] before = File.ReadAllBytes(precious);
        File.CreateSymbolicLink(Path.Combine(cache, "startup.jitprofile"), precious);

        using (var game = RunningGame.Start(display, dataFolder: data, cacheFolder: cache))
            Assert.Equal(0, game.Quit());

        // The game may rewrite its own preferences during the run, so their bytes can't be
        // compared; the 17 coins must still be readable. The player's notes have no such excuse
        // and must match byte for byte.
        if (target == "the preferences")
            Assert.Equal(17, StoredProgress.In(data).Coins);
        else
            Assert.Equal(before, File.ReadAllBytes(precious));
        // A second run starts from whatever the first one left in the link's place, and must come
        // up and quit normally as well.
        using var again = RunningGame.Start(display, dataFolder: data, cacheFolder: cache);
        Assert.Equal(0, again.Quit());
    }

    [Fact]
    public async Task A_second_game_started_by_the_player_says_so_in_a_message_box_and_exits_once_it_is_closed()
    {
        string data = Path.Combine(top, "data");
        using var first = RunningGame.Start(display, dataFolder: data);
        // Redirecting stderr and setting DISPLAY both require UseShellExecute to be false.
        var start = new System.Diagnostics.ProcessStartInfo(RunningGame.Executable) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "--data", data, "--cache", Path.Combine(top, "cache") })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var second = System.Diagnostics.Process.Start(start)!;
        // Reading starts before the wait, so a full pipe can't block the second game. The task
        // completes once the pipe is closed, which is why it is awaited only after the exit.
        var stderr = second.StandardError.ReadToEndAsync();
        try
        {
            var boxes = first.WaitFor(() => X11.TopLevelWindowsTitled(display.Name, "Emblema is already running"), ids => ids.Count > 0, "the message box");
            // Still running at this point means the process is waiting for its box, so the exit
            // checked below follows from closing it.
            Assert.False(second.HasExited);
            X11.RequestClose(display.Name, boxes[0]);
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(10)), "the second game did not exit once its box was closed");
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("Another Emblema is already running", await stderr);
        }
        finally
        {
            // Disposing a Process does not end it. If an assertion above fails while the box is
            // open, the game has to be killed here or it would outlive the test.
            if (!second.HasExited)
            {
                second.Kill(entireProcessTree: true);
                second.WaitForExit();
            }
        }
        Assert.Equal(0, first.Quit());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_shows_the_notice_and_the_game_plays_and_quits()
    {
        // A returning player with 40 coins; nobody may reach and read the folder, not write it.
        string data = Path.Combine(top, "data");
        using (var log = new FileLog(null, echoToStderr: false))
        {
            var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), log);
            prefs.SetInt("t2", 1);
            prefs.SetString("lang", "en");
            // The value is stored as the hex of its UTF-8 bytes: "40/2" becomes 34302F32. The 40
            // is what the counter must show below.
            prefs.SetString("datav3", Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes("40/2")));
            prefs.Flush();
        }
        var before = Snapshot(data);
        if (!OperatingSystem.IsWindows())
        {
            // Opening data is not enough, since every folder on the way must be searchable.
            // Execute without read lets the other user pass through top but not list it.
            File.SetUnixFileMode(top, File.GetUnixFileMode(top) | UnixFileMode.OtherExecute);
            // Read and search for everyone, write for no one, the owner included. This must follow
            // the flush and the snapshot, as nothing can be added to the folder afterwards.
            File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);
        }

        using var game = RunningGame.Start(display, dataFolder: data, asNobody: true);
        Assert.Equal("Progress cannot be saved", game.WaitForText(Notice, "Progress cannot be saved").Text);
        // The stored count on screen shows that the folder was read, so only saving is refused.
        game.WaitForText("Root/UI/Global/Bar/Counter/Value", "40");
        game.Click("Root/UI/Menu/Pages/Page0/Tile1");
        game.WaitFor(() => game.Tree().Any(o => o.Path.StartsWith("Root/UI/Level/", StringComparison.Ordinal)), shown => shown, "the logo grid");
        Assert.Equal(0, game.Quit());

        // The snapshot dates from before the game ran, so a newly created file fails the
        // comparison as surely as a changed one.
        Assert.Equal(before, Snapshot(data));
        Assert.Contains("progress cannot be saved to " + Path.Combine(data, "preferences.json"), game.Stderr);
        Assert.Contains("preferences could not be saved", game.Stderr);
    }

    [Fact]
    public void A_cache_folder_that_is_a_file_still_lets_the_game_start_and_says_why_downloads_fail()
    {
        string cache = Path.Combine(top, "cache");
        File.WriteAllText(cache, "not a folder");

        using var game = RunningGame.Start(display, cacheFolder: cache);
        Assert.Equal(0, game.Quit());

        Assert.Contains("download cache: cannot use " + cache, game.Log);
        // The same text read back proves that the file was neither overwritten nor replaced by a
        // folder.
        Assert.Equal("not a folder", File.ReadAllText(cache));
    }

    [Fact]
    public void The_jit_build_keeps_its_start_up_profile_in_the_cache_and_a_damaged_one_is_written_anew()
    {
        string cache = Path.Combine(top, "cache");
        string profile = Path.Combine(cache, "startup.jitprofile");
        // The cache folder does not exist yet, so this run has to create it. The profile is
        // examined only after the game has quit.
        using (var first = RunningGame.Start(display, executable: RunningGame.JitExecutable, cacheFolder: cache))
            Assert.Equal(0, first.Quit());
        // Length throws when the file is missing, so a profile that was never written fails here
        // as well.
        long written = new FileInfo(profile).Length;
        // Thousands of methods are compiled before the menu is up; a profile of a few is not one of this start.
        Assert.True(written > 4096, $"a profile of {written} bytes");

        // Seven bytes, far below the 4096 required at the end, so the last assertion can pass only
        // if the second run replaced the file.
        File.WriteAllText(profile, "damaged");
        using (var second = RunningGame.Start(display, executable: RunningGame.JitExecutable, cacheFolder: cache))
        {
            second.Click("Root/UI/Menu/Pages/Page0/Tile1");
            Assert.Equal(0, second.Quit());
        }
        Assert.True(new FileInfo(profile).Length > 4096);
    }
}
