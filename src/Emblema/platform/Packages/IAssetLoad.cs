namespace Emblema.Platform.Packages;

/// <summary>The background load of one asset from a package.</summary>
public interface IAssetLoad : IAsyncOperation
{
    /// <summary>The loaded asset; null when the package has no asset of that name and type, or it failed to load.</summary>
    PackageAsset? Asset { get; }

    /// <summary>Empty when the asset loaded (or simply is not there); a description when it is broken.</summary>
    string Error { get; }
}
