/*
 * Checks the four pictures of each brand logo: a white and a dark one, each with a hidden version
 * for the unsolved state. The first test decodes them in parallel and measures the colour found by
 * Ink against the theme backgrounds of matching darkness. The second compares each hidden picture
 * with its solved partner in colour and outline, and the third matches the level folders with the
 * paths in the level files.
 */
using System.Collections.Concurrent;
using Emblema.Content.Packaging;
using StbImageSharp;

namespace Emblema.Tests.Content;

/// <summary>Every picture of every brand logo: present, decodable, at size, and visible on the themes that show it.</summary>
public sealed class LogoPictureTests
{
    private const int Size = 512;

    // Each theme's cell colour and logo area colour; a cell tile's faint pattern lets 12% of the screen
    // background through, so that blend counts as a background too.
    private static List<(string Hex, bool Dark)> Backgrounds()
    {
        // Each theme adds four entries: two slots, each plain and blended. With a base channel of
        // 0 and a slot channel of 100, the blend gives 88.
        var list = new List<(string, bool)>();
        foreach (var t in ShippedContent.Themes())
        {
            bool dark = t.GetProperty("isDark").GetBoolean();
            var baseColour = ShippedContent.Rgb(t.GetProperty("baseBackgroundColor").GetString()!);
            foreach (var slot in new[] { "levelIconBackground", "logoBackground" })
            {
                var c = ShippedContent.Rgb(t.GetProperty(slot).GetString()!);
                list.Add((Hex(c), dark));
                list.Add((Hex(ShippedContent.Mix(baseColour, c, 0.88)), dark));
            }
        }
        return list;
    }

    private static string Hex((int R, int G, int B) c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";

    [Fact]
    public void Every_logo_picture_decodes_at_512_px_on_a_transparent_background_and_stands_out()
    {
        var backgrounds = Backgrounds();
        // Filled from several threads by Parallel.ForEach, so it must be a concurrent collection.
        // Gathering problems instead of asserting at once lets one run list them for all logos.
        var problems = new ConcurrentBag<string>();
        var logos = ShippedContent.BrandLevels().SelectMany(l => l.Logos).ToList();
        Assert.NotEmpty(logos);
        Parallel.ForEach(logos, logo =>
        {
            // The flag pairs a picture with the themes it is judged on: white pictures with dark
            // themes, dark pictures with light ones.
            foreach (var (path, forDark) in new[] { (logo.White, true), (logo.WhiteHidden, true), (logo.Dark, false), (logo.DarkHidden, false) })
            {
                string file = Path.Combine(ShippedContent.Assets, path);
                if (!File.Exists(file))
                {
                    problems.Add($"{logo.Name}: {path} is missing");
                    continue;
                }
                var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
                if (img.Width != Size || img.Height != Size)
                {
                    problems.Add($"{path} is {img.Width}x{img.Height}");
                    continue;
                }
                var (colour, opaque) = Ink(img);
                // 512 * 512 / 50 is 5242 in integer division, so about 2% of the pixels must be
                // fully opaque.
                if (opaque < Size * Size / 50)
                    problems.Add($"{path} is nearly empty");
                // With four bytes per pixel, index 3 is the alpha of the top-left pixel and the
                // last byte that of the bottom-right one.
                if (img.Data[3] != 0 || img.Data[^1] != 0)
                    problems.Add($"{path} has an opaque corner");
                // Null means several colours or no fully opaque pixel at all; either way there is
                // no single colour to measure.
                if (colour is null)
                {
                    problems.Add($"{path} is not a one-colour mark");
                    continue;
                }
                foreach (var (bg, dark) in backgrounds)
                {
                    double ratio = ShippedContent.Contrast(colour.Value, ShippedContent.Rgb(bg));
                    if (dark == forDark && ratio < 3)
                        problems.Add($"{path}: {Hex(colour.Value)} on {bg} is only {ratio:F2}:1");
                }
            }
        });
        Assert.Empty(problems);
    }

    [Fact]
    public void Unsolved_pictures_are_grey_silhouettes_and_solved_ones_differ_from_them()
    {
        foreach (var logo in ShippedContent.BrandLevels().SelectMany(l => l.Logos))
        {
            foreach (var (hiddenPath, solvedPath) in new[] { (logo.WhiteHidden, logo.White), (logo.DarkHidden, logo.Dark) })
            {
                // Value throws if Ink finds no single colour, so the test then stops with an
                // exception instead of an assertion message.
                var hidden = Ink(Decode(hiddenPath)).Colour!.Value;
                var solved = Ink(Decode(solvedPath)).Colour!.Value;
                // The spread between the strongest and weakest channel measures greyness: (120,
                // 130, 140) has a spread of 20 and passes, (120, 130, 160) has 40 and fails.
                Assert.True(Math.Max(hidden.R, Math.Max(hidden.G, hidden.B)) - Math.Min(hidden.R, Math.Min(hidden.G, hidden.B)) < 40, $"{hiddenPath}: the silhouette is coloured");
                double apart = Math.Sqrt(Math.Pow(hidden.R - solved.R, 2) + Math.Pow(hidden.G - solved.G, 2) + Math.Pow(hidden.B - solved.B, 2));
                Assert.True(apart >= 120, $"{solvedPath} looks like its silhouette ({apart:F0} apart)");
                // Equal alpha at every pixel means that solving a logo changes its colour but not
                // its outline.
                Assert.Equal(Alphas(Decode(hiddenPath)), Alphas(Decode(solvedPath)));
            }
        }
    }

    [Fact]
    public void Each_level_folder_holds_exactly_the_pictures_its_file_names()
    {
        foreach (var (index, logos) in ShippedContent.BrandLevels())
        {
            var named = logos.SelectMany(l => new[] { l.White, l.WhiteHidden, l.Dark, l.DarkHidden })
                .Select(p => Path.GetFullPath(Path.Combine(ShippedContent.Assets, p))).ToHashSet();
            // The set drops repeated paths, so a count of four per logo proves that no two
            // pictures share a file.
            Assert.Equal(logos.Count * 4, named.Count);
            string folder = Path.Combine(ShippedContent.Assets, "levels", $"level{index:00}");
            // Both sides are sorted full paths, so a stray file in the folder fails just as a
            // missing one does.
            Assert.Equal(named.Order(), Directory.GetFiles(folder).Select(Path.GetFullPath).Order());
        }
    }

    private static ImageResult Decode(string path) =>
        ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(ShippedContent.Assets, path)), ColorComponents.RedGreenBlueAlpha);

    private static byte[] Alphas(ImageResult img)
    {
        var a = new byte[img.Width * img.Height];
        // Alpha is the fourth byte of each RGBA pixel.
        for (int i = 0; i < a.Length; i++)
            a[i] = img.Data[i * 4 + 3];
        return a;
    }

    /// <summary>The one colour of the fully opaque pixels (null if they hold several) and how many there are.</summary>
    private static ((int R, int G, int B)? Colour, int Opaque) Ink(ImageResult img)
    {
        (int, int, int)? colour = null;
        int opaque = 0;
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            // Partly transparent pixels, such as smoothed edges, are left out of both the colour
            // and the count.
            if (img.Data[i + 3] != 255)
                continue;
            opaque++;
            // The first opaque pixel sets the colour; the first one that differs ends the scan, so
            // the count returned with null covers only the pixels read up to there.
            var c = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            if (colour is null)
                colour = c;
            else if (colour != c)
                return (null, opaque);
        }
        return (colour, opaque);
    }
}
