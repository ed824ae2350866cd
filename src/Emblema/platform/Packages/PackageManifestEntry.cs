namespace Emblema.Platform.Packages;

/// <summary>One line of a package manifest: an asset's name and type and the zip entry holding its JSON.</summary>
internal sealed record PackageManifestEntry(string Name, string Type, string File);
