using StbImageWriteSharp;

namespace Emblema.Desktop.Developer;

/// <summary>Back-buffer pixels (RGBA bytes, top row first) to a PNG file, written whole or not at all.</summary>
internal static class Screenshot
{
    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        // The back buffer's alpha is not part of the picture the player sees.
        for (int i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = path + ".part";
        using (var stream = File.Create(temp))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        File.Move(temp, path, overwrite: true);
    }
}
