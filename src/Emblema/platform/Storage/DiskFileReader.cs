namespace Emblema.Platform.Storage;

/// <summary>
/// Blocking reads from the file system. A file the user may not read is an <see cref="IOException"/> like any other
/// unreadable file, so callers that handle one handle both.
/// </summary>
public sealed class DiskFileReader : IFileReader
{
    public string ReadAllText(string path) => Read(path, p => RegularFile.ReadAllText(p));

    public byte[] ReadAllBytes(string path) => Read(path, p => RegularFile.ReadAllBytes(p));

    private static T Read<T>(string path, Func<string, T> read)
    {
        try
        {
            return read(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{path} cannot be read: {e.Message}", e);
        }
    }
}
