namespace Emblema.Tests.Support;

/// <summary>
/// Copies of what a test runs as the unprivileged user nobody (the built game, the shipped assets), in a folder anyone
/// may enter and read: the checkout may lie where only its owner can enter (a 0700 home, /root), and its own
/// permissions are not the tests' to change.
/// </summary>
internal static class OpenToAnyone
{
    private const UnixFileMode Folder = (UnixFileMode)0b111_101_101;
    private const UnixFileMode ReadOnly = (UnixFileMode)0b110_100_100;
    private const UnixFileMode Runnable = (UnixFileMode)0b111_101_101;

    /// <summary>
    /// Copies a folder's files into target (made when missing), every folder open to anyone and every file readable,
    /// runnable where the source is; fails with the reason when nobody could still not reach the copy.
    /// </summary>
    public static void Copy(string source, string target)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("these tests need Unix file modes");
        Directory.CreateDirectory(target);
        File.SetUnixFileMode(target, Folder);
        foreach (var folder in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
        {
            var copy = Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, folder))).FullName;
            File.SetUnixFileMode(copy, Folder);
        }
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            File.Copy(file, copy);
            bool runnable = (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0;
            File.SetUnixFileMode(copy, runnable ? Runnable : ReadOnly);
        }
        RequireReachable(target);
    }

    /// <summary>
    /// Fails, saying which, when a folder above path is closed to others: a test running as nobody there would fail
    /// for a reason that has nothing to do with what it tests.
    /// </summary>
    public static void RequireReachable(string path)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("these tests need Unix file modes");
        for (var dir = new DirectoryInfo(Path.GetFullPath(path)).Parent; dir is not null; dir = dir.Parent)
        {
            if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0)
            {
                throw new InvalidOperationException(
                    $"the unprivileged user nobody cannot reach {path}: {dir.FullName} is closed to others; "
                    + "point TMPDIR at a folder anyone may enter (such as /tmp)");
            }
        }
    }
}
