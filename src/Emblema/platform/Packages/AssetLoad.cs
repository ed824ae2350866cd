namespace Emblema.Platform.Packages;

/// <summary>
/// An asset load filled in by a background task and polled from the frame thread: the result and the
/// error are published before the done flag, so a reader that sees done sees them too.
/// </summary>
internal sealed class AssetLoad : IAssetLoad
{
    private volatile PackageAsset? asset;
    private volatile string error = "";
    private volatile bool done;

    public bool IsDone => done;

    public PackageAsset? Asset => asset;

    public string Error => error;

    /// <summary>Done; a null asset means the package has none of that name and type.</summary>
    internal void Succeed(PackageAsset? result)
    {
        asset = result;
        done = true;
    }

    internal void Fail(string message)
    {
        error = message;
        done = true;
    }
}
