namespace Emblema.Platform.Packages;

/// <summary>One cache request; polled once per frame by the routine that started it.</summary>
public interface IDownloadRequest : IAsyncOperation, IDisposable
{
    /// <summary>0 to 1.</summary>
    float Progress { get; }

    /// <summary>Empty when the request succeeded; a short description otherwise.</summary>
    string Error { get; }

    /// <summary>The package, once done without error.</summary>
    IAssetPackage? Package { get; }
}
