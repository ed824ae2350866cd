using SkiaSharp;

namespace Emblema.Content;

/// <summary>The interface pictures: icon masks, drawing shapes and the language flags.</summary>
internal static class UiStep
{
    public const int IconSize = 128;

    /// <summary>Side of the nine-sliced shape masks (rounded, frame); their corner is a quarter of it.</summary>
    public const int SliceMask = 256;

    /// <summary>Each game icon and the open icon it is drawn from.</summary>
    public static readonly IReadOnlyList<(string Name, string Source)> Icons =
    [
        ("settings", "settings"), ("help", "circle-help"), ("back", "arrow-left"), ("quit", "log-out"),
        ("tool_firstlast", "brackets"), ("tool_answer", "lightbulb"), ("tool_errorhunter", "search-x"),
        ("tool_keyboard", "keyboard-off"), ("lock", "lock"), ("coin", "coins"), ("download", "download"),
        ("error", "circle-alert"), ("extracting", "package-open"), ("backspace", "delete"),
        ("accept", "corner-down-left"), ("clear", "eraser"), ("close", "x"), ("arrow", "arrow-up"),
        ("check", "check"), ("star", "star"), ("car", "car"), ("flag", "flag"), ("volume", "volume-2"),
        ("graphics", "image"), ("keyboard", "keyboard"), ("palette", "palette"), ("language", "languages"),
        ("reset", "rotate-ccw"),
    ];

    /// <summary>Interface language code and the country whose flag stands for it.</summary>
    public static readonly IReadOnlyList<(string Language, string Country)> LanguageFlags =
    [
        ("en", "gb"), ("es", "es"), ("it", "it"), ("ru", "ru"), ("uk", "ua"), ("de", "de"),
    ];

    public static void Run(ContentPaths paths)
    {
        string ui = Path.Combine(paths.Assets, "ui");
        Directory.CreateDirectory(Path.Combine(ui, "flags"));
        foreach (var (name, source) in Icons)
        {
            // Lucide draws with currentColor strokes; white makes a mask the themes can tint.
            string svg = File.ReadAllText(paths.Module("lucide-static", "icons", source + ".svg")).Replace("currentColor", "#ffffff");
            var mask = SvgRaster.Mask(svg, IconSize, IconSize, margin: 6);
            Write(Path.Combine(ui, name + ".png"), RgbaImage.FromMask(mask, IconSize, IconSize, Rgb.White));
        }

        // The nine-sliced masks are large enough that a corner of 64 px (a large window's) is drawn from a copy no
        // smaller than it; smaller corners are drawn from the renderer's reduced copies.
        Write(Path.Combine(ui, "rounded.png"), Shape(SliceMask, SliceMask, c => c.DrawRoundRect(0, 0, SliceMask, SliceMask, SliceMask / 4, SliceMask / 4, Fill())));
        // Large, and a pixel short of the edge: the ranked tile's badge draws it at over 200 px, and a disc that
        // touches its picture's edge loses its antialiased rim there and looks cut flat.
        Write(Path.Combine(ui, "circle.png"), Shape(CircleSize, CircleSize, c => c.DrawCircle(CircleSize / 2f, CircleSize / 2f, CircleSize / 2f - 1.5f, Fill())));
        Write(Path.Combine(ui, "frame.png"), Shape(SliceMask, SliceMask, c =>
        {
            const float k = SliceMask / 64f;
            using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 4 * k };
            c.DrawRoundRect(2 * k, 2 * k, 60 * k, 60 * k, 14 * k, 14 * k, ring);
        }));
        Write(Path.Combine(ui, "glow.png"), Glow(128));
        Write(Path.Combine(ui, "gradient.png"), Gradient(8, 128));

        foreach (var (language, country) in LanguageFlags)
        {
            string svg = File.ReadAllText(paths.Module("flag-icons", "flags", "4x3", country + ".svg"));
            Write(Path.Combine(ui, "flags", language + ".png"), SvgRaster.Colour(svg, IconSize, IconSize * 3 / 4, cornerRadius: 8));
        }
        Console.WriteLine($"ui: {Icons.Count} icons, 5 shapes, {LanguageFlags.Count} language flags");
    }

    public const int CircleSize = 256;

    public static void Write(string path, RgbaImage img) => File.WriteAllBytes(path, PngWriter.Encode(img));

    private static SKPaint Fill() => new() { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };

    /// <summary>A white shape drawn by Skia, returned as a white mask.</summary>
    public static RgbaImage Shape(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var px = bitmap.Bytes;
        var coverage = new byte[width * height];
        for (int i = 0; i < coverage.Length; i++)
            coverage[i] = px[i * 4 + 3];
        return RgbaImage.FromMask(coverage, width, height, Rgb.White);
    }

    // A soft disc: full at the centre, smoothly to nothing at the edge.
    private static RgbaImage Glow(int size)
    {
        var coverage = new byte[size * size];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
                float t = Math.Clamp(1 - d, 0, 1);
                coverage[y * size + x] = (byte)MathF.Round(255 * t * t * (3 - 2 * t));
            }
        }
        return RgbaImage.FromMask(coverage, size, size, Rgb.White);
    }

    // White at the top row, transparent at the bottom row.
    private static RgbaImage Gradient(int width, int height)
    {
        var coverage = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            byte a = (byte)MathF.Round(255f * (height - 1 - y) / (height - 1));
            for (int x = 0; x < width; x++)
                coverage[y * width + x] = a;
        }
        return RgbaImage.FromMask(coverage, width, height, Rgb.White);
    }
}
