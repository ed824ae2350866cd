namespace Emblema.Desktop;

/// <summary>
/// The two font files the game draws and measures text with: the shipped ones in assets/fonts, or DejaVu Sans from
/// the system while a checkout has none. Drawing and layout always read the same files, so wrapping matches.
/// </summary>
public sealed record FontFiles(string Regular, string Bold)
{
    private const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    public static FontFiles Find(string assetsFolder)
    {
        var shipped = new FontFiles(Path.Combine(assetsFolder, "fonts", "regular.ttf"), Path.Combine(assetsFolder, "fonts", "bold.ttf"));
        if (File.Exists(shipped.Regular))
            return File.Exists(shipped.Bold) ? shipped : shipped with { Bold = shipped.Regular };
        var system = new FontFiles(Path.Combine(SystemFolder, "DejaVuSans.ttf"), Path.Combine(SystemFolder, "DejaVuSans-Bold.ttf"));
        if (File.Exists(system.Regular))
            return File.Exists(system.Bold) ? system : system with { Bold = system.Regular };
        throw new FileNotFoundException($"no font: neither {shipped.Regular} nor {system.Regular} exists");
    }

    /// <summary>Both files' bytes, read once for the layout's metrics and the drawing faces alike (one array when one file).</summary>
    public (byte[] Regular, byte[] Bold) Read()
    {
        var regular = RegularFile.ReadAllBytes(Regular);
        return (regular, Bold == Regular ? regular : RegularFile.ReadAllBytes(Bold));
    }
}
