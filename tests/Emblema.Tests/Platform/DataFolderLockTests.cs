/*
 * Exercises DataFolderLock.Take on a real temporary folder. Take answers in one of three ways
 * here: null while another lock holds the folder, a lock with an empty Problem, or a lock whose
 * Problem says why the lock file could not be made. The read-only cases run through Unprivileged,
 * because folder permissions do not stop a privileged user.
 */
using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

/// <summary>The data folder's lock on real files: one holder at a time, and a folder that cannot be written still runs.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("emblema-lock-").FullName;

    public DataFolderLockTests() => Unprivileged.LetThrough(root);

    public void Dispose()
    {
        // Write access comes back first: removing a folder's entries needs it, so the recursive
        // delete would fail on a folder left read-only.
        foreach (var folder in Directory.GetDirectories(root))
            Unprivileged.SetWritable(folder, writable: true);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_folder_is_held_by_one_lock_at_a_time_and_free_again_once_it_is_let_go()
    {
        var data = Path.Combine(root, "data");

        var first = DataFolderLock.Take(data);
        Assert.NotNull(first);
        Assert.Equal("", first.Problem);
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        Assert.Null(DataFolderLock.Take(data));

        first.Dispose();
        using var again = DataFolderLock.Take(data);
        Assert.NotNull(again);
        Assert.Equal("", again.Problem);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "cannot be made")]
    public void A_folder_that_cannot_be_written_is_locked_through_its_lock_file_or_runs_saying_why(bool lockFileThere, string problem)
    {
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        // Taking and letting go once leaves the lock file behind. It has to happen before the
        // folder turns read-only, when no new file can be made there.
        if (lockFileThere)
            DataFolderLock.Take(data)!.Dispose();
        Unprivileged.SetWritable(data, writable: false);

        Unprivileged.Run(() =>
        {
            using var taken = DataFolderLock.Take(data);
            Assert.NotNull(taken);
            if (problem == "")
                Assert.Equal("", taken.Problem);
            else
                Assert.Contains(Path.Combine(data, DataFolderLock.FileName) + " " + problem, taken.Problem);
            // Even read-only, the lock is the folder's: a second game is turned away.
            if (lockFileThere)
                Assert.Null(DataFolderLock.Take(data));
        });
    }
}
