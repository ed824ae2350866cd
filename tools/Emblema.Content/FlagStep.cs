using Emblema.Content.Packaging;

namespace Emblema.Content;

/// <summary>
/// The downloadable "countryflags" level: each flag rendered at 512 px wide with rounded corners and a
/// faint rim (light for dark themes, dark for light themes, so white or black stripes keep an edge), packed
/// into the asset package. A flag never spells its country, so the unsolved picture is the flag itself.
/// </summary>
internal static class FlagStep
{
    public const string PackagePath = "DLC/Android/countryflags.zip";
    public const int Width = 512;
    public const int Height = 384;
    private const float Corner = 20;
    private const float RimWidth = 3;
    // The grid draws a flag at about a quarter of its size; 6 px stays a visible line there.
    private const float BorderWidth = 6;

    /// <summary>Whether a flag has near-white pixels along its edge (more than one in twenty).</summary>
    public static bool HasWhiteEdge(RgbaImage flag)
    {
        int white = 0, all = 0;
        for (int y = 0; y < flag.Height; y++)
        {
            for (int x = 0; x < flag.Width; x++)
            {
                if (InsideDistance(x + 0.5f, y + 0.5f, flag.Width, flag.Height) is < 2 or > 8)
                    continue;
                int o = (y * flag.Width + x) * 4;
                all++;
                if (flag.Pixels[o] >= 230 && flag.Pixels[o + 1] >= 230 && flag.Pixels[o + 2] >= 230)
                    white++;
            }
        }
        return white * 20 > all;
    }

    public static void Run(ContentPaths paths)
    {
        var rows = ListFile.Read(Path.Combine(paths.Lists, "flags.txt"));
        var logos = new LevelLogo[rows.Count];
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var rendered = new (string Id, byte[] White, byte[] Dark)[rows.Count];
        Parallel.For(0, rows.Count, i =>
        {
            var (answer, code) = rows[i];
            var flag = SvgRaster.Colour(File.ReadAllText(paths.Module("flag-icons", "flags", "4x3", code + ".svg")), Width, Height, Corner);
            // A white field would melt into a light tile: those flags get a clear border on light themes.
            var onLight = HasWhiteEdge(flag) ? WithRim(flag, Rgb.Black, 0.5, BorderWidth) : WithRim(flag, Rgb.Black, 0.22, RimWidth);
            rendered[i] = (ListFile.FileId(answer), PngWriter.Encode(WithRim(flag, Rgb.White, 0.35, RimWidth)), PngWriter.Encode(onLight));
        });
        for (int i = 0; i < rows.Count; i++)
        {
            var (id, white, dark) = rendered[i];
            string w = $"pictures/{id}.white.png", d = $"pictures/{id}.dark.png";
            if (!pictures.TryAdd(w, white) || !pictures.TryAdd(d, dark))
                throw new InvalidDataException($"flags: two answers give the file name {id}");
            logos[i] = new LevelLogo(rows[i].Answer, w, w, d, d);
        }
        string target = Path.Combine(paths.PackageOut, PackagePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var zip = PackageBuilder.Build(logos, pictures);
        File.WriteAllBytes(target, zip);
        Console.WriteLine($"flags: {rows.Count} countries, package {zip.Length / 1024} KiB");
    }

    // A rim of the given width just inside the rounded edge, blended over the flag.
    private static RgbaImage WithRim(RgbaImage flag, Rgb rim, double strength, float width)
    {
        var img = new RgbaImage(flag.Width, flag.Height, (byte[])flag.Pixels.Clone());
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                int o = (y * img.Width + x) * 4;
                if (img.Pixels[o + 3] == 0)
                    continue;
                float d = InsideDistance(x + 0.5f, y + 0.5f, img.Width, img.Height);
                double k = strength * Math.Clamp(width - d + 0.5, 0, 1);
                if (k <= 0)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    byte target = c == 0 ? rim.R : c == 1 ? rim.G : rim.B;
                    img.Pixels[o + c] = (byte)Math.Round(img.Pixels[o + c] + (target - img.Pixels[o + c]) * k);
                }
            }
        }
        return img;
    }

    // Distance from a point to the edge of the rounded rectangle, measured inward.
    private static float InsideDistance(float x, float y, int w, int h)
    {
        float cx = Math.Clamp(x, Corner, w - Corner), cy = Math.Clamp(y, Corner, h - Corner);
        if (cx != x && cy != y)
            return Corner - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Min(Math.Min(x, w - x), Math.Min(y, h - y));
    }
}
