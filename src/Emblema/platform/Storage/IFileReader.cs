namespace Emblema.Platform.Storage;

/// <summary>Blocking reads of shipped files.</summary>
public interface IFileReader
{
    /// <summary>The whole file as UTF-8 text; throws IOException when it cannot be read.</summary>
    string ReadAllText(string path);

    byte[] ReadAllBytes(string path);
}
