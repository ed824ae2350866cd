namespace Emblema.Platform.Packages;

/// <summary>
/// One asset taken from a package: its JSON text and every picture it refers to, already decoded in the
/// background, keyed by their path inside the package.
/// </summary>
public sealed record PackageAsset(string Name, string Type, string Json, IReadOnlyDictionary<string, Picture> Pictures);
