namespace Emblema.Platform.Packages;

/// <summary>An opened asset package: a zip whose manifest names each asset's type and file.</summary>
public interface IAssetPackage : IDisposable
{
    /// <summary>
    /// Starts loading the asset of this name and type in the background, with the pictures
    /// <paramref name="picturePaths"/> finds named in its text (it throws a <see cref="System.Text.Json.JsonException"/>
    /// or <see cref="FormatException"/> for text that is no such asset).
    /// </summary>
    IAssetLoad LoadAssetAsync(string name, string type, Func<string, IReadOnlyList<string>> picturePaths);
}
