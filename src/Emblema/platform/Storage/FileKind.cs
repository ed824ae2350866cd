namespace Emblema.Platform.Storage;

/// <summary>What a path names, without following a link there.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Fifo,
    Device,
    Socket,
    Other,
}
