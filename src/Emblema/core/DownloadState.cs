namespace Emblema.Core;

/// <summary>Where the download of a level's package stands, as its tile shows it.</summary>
public enum DownloadState
{
    /// <summary>No download, nor a failed one waiting to be cleared.</summary>
    None,

    /// <summary>Started; waiting for the download cache.</summary>
    Starting,

    /// <summary>Fetching the package from the content server.</summary>
    Downloading,

    /// <summary>Loading the package from the download cache.</summary>
    Loading,

    /// <summary>Taking the level out of the package.</summary>
    Extracting,

    /// <summary>Failed; stays until the next tap on the tile clears it.</summary>
    Failed,
}
