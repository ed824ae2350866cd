namespace Emblema.Platform;

/// <summary>Blocking reads from the file system.</summary>
public sealed class DiskFileReader : IFileReader
{
    public string ReadAllText(string path) => File.ReadAllText(path, System.Text.Encoding.UTF8);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
}
