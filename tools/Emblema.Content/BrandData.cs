/*
 * Reads the icon list from the installed npm package once, at construction, into a dictionary that
 * the indexer then answers from.
 */
using System.Text.Json;

namespace Emblema.Content;

/// <summary>The simple-icons catalogue: each icon's title, brand colour and, where given, its own licence.</summary>
internal sealed class BrandData
{
    private readonly Dictionary<string, (string Title, Rgb Colour, string? Licence)> bySlug = new(StringComparer.Ordinal);

    public BrandData(ContentPaths paths)
    {
        // Throws when the package is not installed, so ContentPaths.EnsureNodeModules has to come
        // first.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(paths.Module("simple-icons", "data", "simple-icons.json")));
        foreach (var icon in doc.RootElement.EnumerateArray())
        {
            string slug = icon.GetProperty("slug").GetString()!;
            // Stays null when the icon has no license object or that object has no type.
            string? licence = icon.TryGetProperty("license", out var l) && l.TryGetProperty("type", out var t) ? t.GetString() : null;
            bySlug[slug] = (icon.GetProperty("title").GetString()!, Rgb.Parse(icon.GetProperty("hex").GetString()!), licence);
        }
    }

    /// <summary>
    /// Slugs match by exact case; an unknown one throws, so a misspelt name stops the caller.
    /// </summary>
    public (string Title, Rgb Colour, string? Licence) this[string slug] =>
        bySlug.TryGetValue(slug, out var b) ? b : throw new InvalidDataException($"simple-icons has no icon \"{slug}\"");
}
