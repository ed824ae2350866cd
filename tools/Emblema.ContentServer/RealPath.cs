namespace Emblema.ContentServer;

/// <summary>
/// A path with every link along it resolved, as the system would open it, so what a request reaches can be
/// compared with the served folder: a link inside the folder may point anywhere.
/// </summary>
public static class RealPath
{
    // The system's own limit on links met while resolving one path.
    private const int MaxLinks = 40;

    /// <summary>The resolved absolute path, or null when it loops or runs through more links than the system allows.</summary>
    public static string? Of(string path)
    {
        var rest = new Stack<string>(Parts(Path.GetFullPath(path)).Reverse());
        string current = Path.GetPathRoot(Path.GetFullPath(path))!;
        int links = 0;
        while (rest.Count > 0)
        {
            string part = rest.Pop();
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            // The target's parts take the link's place; an absolute target starts again from the root.
            if (Path.IsPathRooted(target))
                current = Path.GetPathRoot(target)!;
            foreach (var p in Parts(target).Reverse())
                rest.Push(p);
        }
        return current;
    }

    private static IEnumerable<string> Parts(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries)
            .Skip(Path.IsPathRooted(path) && Path.GetPathRoot(path)!.Length > 1 ? 1 : 0);
}
