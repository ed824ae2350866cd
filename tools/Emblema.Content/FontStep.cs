namespace Emblema.Content;

/// <summary>Copies the open font (Noto Sans: Latin, Greek and Cyrillic) and its licence into the assets.</summary>
internal static class FontStep
{
    public static void Run(ContentPaths paths)
    {
        string fonts = Path.Combine(paths.Assets, "fonts");
        Directory.CreateDirectory(fonts);
        string package = paths.Module("@expo-google-fonts", "noto-sans");
        File.Copy(Path.Combine(package, "400Regular", "NotoSans_400Regular.ttf"), Path.Combine(fonts, "regular.ttf"), overwrite: true);
        File.Copy(Path.Combine(package, "700Bold", "NotoSans_700Bold.ttf"), Path.Combine(fonts, "bold.ttf"), overwrite: true);
        File.Copy(Path.Combine(package, "LICENSE_FONT"), Path.Combine(fonts, "LICENSE.txt"), overwrite: true);
        Console.WriteLine("fonts: Noto Sans regular and bold");
    }
}
