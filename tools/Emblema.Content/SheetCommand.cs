/*
 * Draws the review sheets into a folder from content that must already have been generated. Run
 * pairs each level's logos with a function that reads a picture by its relative path, from the
 * assets folder or, for the flags, from the opened package, so Draw need not know the source.
 * ThemeSheet draws its board with the same font, then Draw lays out and saves one sheet per level.
 */
using Emblema.Content.Packaging;
using SkiaSharp;

namespace Emblema.Content;

/// <summary>
/// Contact sheets for checking the pictures by eye: one PNG per level, every logo unsolved and solved on
/// the cell background of each shipped theme, as the logo grid shows them. Reads the generated assets and
/// the package, so it shows exactly what ships. Also a swatch board of the themes.
/// </summary>
internal static class SheetCommand
{
    private const int Cell = 64;
    private const int Gap = 6;
    private const int Label = 170;
    private const int Columns = 2;

    public static void Run(ContentPaths paths, string outFolder)
    {
        Directory.CreateDirectory(outFolder);
        using var font = new SKFont(SKTypeface.FromFile(Path.Combine(paths.Assets, "fonts", "bold.ttf")), 15);
        var levels = new List<(string Name, IReadOnlyList<LevelLogo> Logos, Func<string, byte[]> Read)>();
        foreach (var row in LevelTable.Rows)
        {
            // Rows without a list have no logo file to read, and the flags are added from the
            // package after the loop.
            if (row.List is null || row.List == "flags")
                continue;
            string file = Path.Combine(paths.Assets, "levels", row.List + ".json");
            levels.Add((row.List, LevelFile.Read(File.ReadAllBytes(file)), rel => File.ReadAllBytes(Path.Combine(paths.Assets, rel))));
        }
        var package = PackageReader.Open(Path.Combine(paths.PackageOut, FlagStep.PackagePath));
        levels.Add(("flags", package.Logos, rel => package.Files[rel]));

        ThemeSheet.Run(paths, outFolder, font);
        foreach (var (name, logos, read) in levels)
        {
            string path = Path.Combine(outFolder, name + ".png");
            Draw(path, logos, read, font);
            Console.WriteLine($"sheet: {path} ({logos.Count} logos)");
        }
    }

    private static void Draw(string path, IReadOnlyList<LevelLogo> logos, Func<string, byte[]> read, SKFont font)
    {
        var themes = ThemeStep.Palettes;
        // Two cells with a gap before, between and after them: 2 * 64 + 3 * 6 = 146 pixels per
        // theme.
        int group = 2 * Cell + 3 * Gap;
        int blockWidth = Label + themes.Count * group;
        // Rounds up so an odd last logo still gets a row: 27 logos in 2 columns need 14 rows.
        int rows = (logos.Count + Columns - 1) / Columns;
        int rowHeight = Cell + 2 * Gap;
        int header = 28;
        using var surface = SKSurface.Create(new SKImageInfo(blockWidth * Columns, header + rows * rowHeight));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x30, 0x30, 0x34));
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int c = 0; c < Columns; c++)
        {
            for (int t = 0; t < themes.Count; t++)
                canvas.DrawText(themes[t].Name, c * blockWidth + Label + t * group + Gap, 20, SKTextAlign.Left, font, ink);
        }
        for (int i = 0; i < logos.Count; i++)
        {
            var logo = logos[i];
            // Logos run down the first column before the second: with 14 rows, index 14 lands at
            // the top of column two. An empty list makes rows 0, but then the loop never divides
            // by it.
            int x0 = i / rows * blockWidth, y0 = header + i % rows * rowHeight;
            // Drawn before the theme backgrounds, so a name too long for its label space goes
            // under the first one instead of over the pictures.
            canvas.DrawText($"{i + 1}. {logo.Name}", x0 + Gap, y0 + rowHeight / 2 + 5, SKTextAlign.Left, font, ink);
            for (int t = 0; t < themes.Count; t++)
            {
                var p = themes[t];
                int gx = x0 + Label + t * group;
                using var bg = new SKPaint { Color = SKColor.Parse(p.Base) };
                // Fills the whole group without gaps, so the rows of one theme join into a
                // continuous band.
                canvas.DrawRect(gx, y0, group, rowHeight, bg);
                using var cellPaint = new SKPaint { Color = SKColor.Parse(p.Surface), IsAntialias = true };
                // Dark themes take the white variants of a logo and light themes the dark ones.
                string hidden = p.IsDark ? logo.WhiteHidden : logo.DarkHidden;
                string solved = p.IsDark ? logo.White : logo.Dark;
                // The unsolved picture goes on the left and the solved one on the right, 70 pixels
                // further along.
                for (int k = 0; k < 2; k++)
                {
                    var rect = SKRect.Create(gx + Gap + k * (Cell + Gap), y0 + Gap, Cell, Cell);
                    canvas.DrawRoundRect(rect, 8, 8, cellPaint);
                    using var img = SKImage.FromEncodedData(read(k == 0 ? hidden : solved));
                    canvas.DrawImage(img, Fit(rect, img.Width, img.Height), new SKSamplingOptions(SKCubicResampler.Mitchell));
                }
            }
        }
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>
    /// Scales by the tighter side to keep the proportions, then centres: a 128 x 64 picture in a 64
    /// pixel box becomes 64 x 32 with 16 pixels free above and below. Smaller pictures are enlarged
    /// the same way.
    /// </summary>
    private static SKRect Fit(SKRect box, int w, int h)
    {
        float s = Math.Min(box.Width / w, box.Height / h);
        float fw = w * s, fh = h * s;
        return SKRect.Create(box.MidX - fw / 2, box.MidY - fh / 2, fw, fh);
    }
}
