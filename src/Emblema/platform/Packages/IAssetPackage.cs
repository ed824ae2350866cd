namespace Emblema.Platform.Packages;

/// <summary>An opened asset package: a zip whose manifest names each asset's type and file.</summary>
public interface IAssetPackage : IDisposable
{
    /// <summary>Starts loading the asset of this name and type in the background.</summary>
    IAssetLoad LoadAssetAsync(string name, string type);
}
