using Emblema.Platform.Storage;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Emblema.ContentServer;

/// <summary>
/// The served folder as the static files see it. The root's real path is looked up again on every request, so a
/// release link swapped to a new folder (current → v2) serves the new release at once. A file is found only when no
/// part of its path starts with "." (no dot-files, nothing in a dot-folder, no "..") and its real path lies inside the
/// root's, and only when it is a regular file: a FIFO or a device would hold a request (and a thread) for ever. There
/// is no listing, and the file is opened without following a link or blocking.
/// </summary>
public sealed class ServedFiles(string root) : IFileProvider
{
    public IFileInfo GetFileInfo(string subpath)
    {
        var parts = subpath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (part.StartsWith('.') || part.Contains('\\') || part.Contains('\0'))
                return new NotFoundFileInfo(subpath);
        }
        string? realRoot = RealPath.Of(root);
        string? real = realRoot is null || parts.Length == 0 ? null : RealPath.Of(Path.Combine([realRoot, .. parts]));
        if (real is null || !IsInside(real, realRoot!) || RegularFile.KindOf(real) != FileKind.Regular)
            return new NotFoundFileInfo(subpath);
        return new ServedFile(new FileInfo(real));
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private static bool IsInside(string path, string root) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>No physical path, so the static files read it through <see cref="CreateReadStream"/>, which opens it safely.</summary>
    private sealed class ServedFile(FileInfo file) : IFileInfo
    {
        public bool Exists => true;

        public long Length => file.Length;

        public string? PhysicalPath => null;

        public string Name => file.Name;

        public DateTimeOffset LastModified => file.LastWriteTimeUtc;

        public bool IsDirectory => false;

        public Stream CreateReadStream() => RegularFile.Open(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, followLinks: false, bufferSize: 1);
    }
}
