using System.Text.Json;
using SkiaSharp;

namespace Emblema.Content;

/// <summary>
/// A swatch board of the shipped themes for checking them by eye: each theme's top bar, level tiles, letter
/// slots, keyboard, settings header and tutorial bubble in their slot colours, drawn from the theme files.
/// </summary>
internal static class ThemeSheet
{
    private const int W = 300;
    private const int H = 600;

    public static void Run(ContentPaths paths, string outFolder, SKFont font)
    {
        string folder = Path.Combine(paths.Assets, "themes");
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "manifest.json")));
        var files = manifest.RootElement.GetProperty("themes").EnumerateArray().Select(f => f.GetString()!).ToList();
        var levelColours = LevelTable.Rows.Select(r => SKColor.Parse(r.Colour)).ToList();
        using var surface = SKSurface.Create(new SKImageInfo(W * files.Count, H));
        var c = surface.Canvas;
        for (int t = 0; t < files.Count; t++)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, files[t])));
            var s = doc.RootElement;
            SKColor Slot(string name) => Colour(s.GetProperty(name).GetString()!);
            string Hex(string name) => s.GetProperty(name).GetString()![..7];
            c.Save();
            c.Translate(t * W, 0);
            Box(c, 0, 0, W, H, Slot("baseBackgroundColor"), 0);
            Text(c, font, s.GetProperty("Name").GetString()!, 12, 22, Slot("tutorialColorText"));

            // Top bar: settings and help buttons, the coin box and the ranked box.
            Box(c, 10, 34, 40, 30, Slot("globalButtonBackground"), 8);
            Text(c, font, "⚙", 22, 55, Slot("globalButtonContent"));
            Box(c, 56, 34, 40, 30, Slot("globalButtonBackground"), 8);
            Text(c, font, "?", 70, 55, Slot("globalButtonContent"));
            Box(c, 150, 34, 65, 30, Slot("globalMoneyBackground"), 15);
            Text(c, font, "125", 165, 55, Slot("globalMoneyContent"));
            Box(c, 222, 34, 68, 30, Slot("globalMoneyRatingBackground"), 15);
            Text(c, font, "Unr.", 234, 55, Slot("globalMoneyContent"));

            // Level tiles: each level colour with the theme's modifier mixed in.
            var modifier = Slot("menuMainColorModifier");
            for (int i = 0; i < levelColours.Count; i++)
            {
                var l = levelColours[i];
                float k = modifier.Alpha / 255f;
                var tile = new SKColor(Lerp(l.Red, modifier.Red, k), Lerp(l.Green, modifier.Green, k), Lerp(l.Blue, modifier.Blue, k));
                int x = 10 + i % 5 * 56, y = 76 + i / 5 * 56;
                Box(c, x, y, 50, 50, tile, 8);
                Text(c, font, LevelTable.Rows[i].Symbol, x + 8, y + 22, Slot("cellContentColor"));
                Text(c, font, "3/27", x + 8, y + 42, Slot("cellContentColor"));
            }

            // Answer screen: logo area, letter slots (one under the cursor), hint tools.
            Box(c, 10, 250, 280, 80, Slot("logoBackground"), 10);
            Box(c, 20, 260, 60, 60, Slot("levelIconBackground"), 8);
            string word = "APPLE";
            for (int i = 0; i < word.Length; i++)
            {
                Box(c, 60 + i * 36, 340, 32, 38, Slot(i == 3 ? "logoCharBgActive" : "logoCharBg"), 6);
                Text(c, font, i < 3 ? word[i].ToString() : "", 70 + i * 36, 365, Slot("logoCharText"));
            }
            for (int i = 0; i < 4; i++)
            {
                Box(c, 20 + i * 68, 388, 60, 28, Slot("toolBackground"), 8);
                Text(c, font, "T" + (i + 1), 38 + i * 68, 408, Slot("toolContent"));
            }

            // Keyboard: the band, letter keys, back and accept keys and the line.
            Box(c, 0, 424, W, 96, Slot("keyboardBackground"), 0);
            Box(c, 0, 424, W, 3, Slot("keyBackgroundAccept"), 0);
            string keys = "QWERTYUIO";
            for (int i = 0; i < keys.Length; i++)
            {
                Box(c, 6 + i * 32, 434, 28, 36, Slot("keyBackground"), 5);
                Text(c, font, keys[i].ToString(), 14 + i * 32, 458, Slot("keyText"));
            }
            // The leave and accept keys carry symbols in whichever key colour stands out more, as the game draws them.
            SKColor SymbolOn(string key) =>
                Rgb.Contrast(Rgb.Parse(Hex("keyText")), Rgb.Parse(Hex(key))) >= Rgb.Contrast(Rgb.Parse(Hex("keyBackground")), Rgb.Parse(Hex(key)))
                    ? Slot("keyText") : Slot("keyBackground");
            Box(c, 6, 476, 60, 36, Slot("keyBackBackground"), 5);
            Text(c, font, "Leave", 12, 500, SymbolOn("keyBackBackground"));
            Box(c, 72, 476, 150, 36, Slot("keyBackground"), 5);
            Box(c, 228, 476, 66, 36, Slot("keyBackgroundAccept"), 5);
            Text(c, font, "OK", 248, 500, SymbolOn("keyBackgroundAccept"));

            // Settings header and a tile, and a tutorial bubble with its button.
            Box(c, 0, 526, W, 30, Slot("setHeaderBackground"), 0);
            Box(c, 0, 554, W, 2, Slot("setElementsColor"), 0);
            Text(c, font, "Settings", 12, 547, Slot("setHeaderElements"));
            Box(c, 150, 562, 140, 32, Slot("tutorialTextArea"), 8);
            Text(c, font, "Tap a key", 160, 583, Slot("tutorialText"));
            Box(c, 10, 562, 60, 32, Slot("tutorialColorMain"), 8);
            Text(c, font, "Next", 20, 583, Slot("tutorialButtonTextColor"));
            c.Restore();
        }
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100);
        string path = Path.Combine(outFolder, "themes.png");
        using (var file = File.Create(path))
            png.SaveTo(file);
        Console.WriteLine($"sheet: {path} ({files.Count} themes)");
    }

    // Theme files write "#RRGGBBAA"; Skia would read eight digits as AARRGGBB.
    private static SKColor Colour(string hex)
    {
        var rgb = Rgb.Parse(hex[..7]);
        byte alpha = hex.Length == 9 ? Convert.ToByte(hex[7..], 16) : (byte)255;
        return new SKColor(rgb.R, rgb.G, rgb.B, alpha);
    }

    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Round(a + (b - a) * t);

    private static void Box(SKCanvas c, float x, float y, float w, float h, SKColor colour, float radius)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawRoundRect(x, y, w, h, radius, radius, paint);
    }

    private static void Text(SKCanvas c, SKFont font, string text, float x, float y, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }
}
