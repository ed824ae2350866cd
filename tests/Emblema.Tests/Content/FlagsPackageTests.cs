/*
 * Checks the flags zip from both ends: rebuilt from its own contents it must give the same bytes,
 * and opened through the game's asset loader it must yield the level and its pictures. Two further
 * tests need no package; they hand the builder and the level file reader small made-up input and
 * look for the offending name in the error. The tests share no state, so they can run in any
 * order.
 */
using System.IO.Compression;
using System.Text;
using Emblema.Content.Packaging;
using Emblema.Core;
using StbImageSharp;

namespace Emblema.Tests.Content;

/// <summary>The downloadable flags package as committed, as the game loads it, and as the builder rebuilds it.</summary>
public sealed class FlagsPackageTests
{
    [Fact]
    public void The_committed_package_is_what_the_builder_makes_from_its_contents_every_time()
    {
        byte[] committed = File.ReadAllBytes(ShippedContent.FlagsPackage);
        var read = PackageReader.Read(committed);
        byte[] first = PackageBuilder.Build(read.Logos, read.Pictures);
        byte[] second = PackageBuilder.Build(read.Logos, read.Pictures);
        // Comparing two builds first tells output that varies from run to run apart from a
        // committed file that no longer matches the builder. A change to the builder's output
        // fails the second comparison until the package is built again.
        Assert.Equal(first, second);
        Assert.Equal(committed, first);
    }

    [Fact]
    public void The_zip_is_deterministic_sorted_with_one_timestamp_and_stored_pictures()
    {
        using var zip = ZipFile.OpenRead(ShippedContent.FlagsPackage);
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Single(zip.Entries.Select(e => e.LastWriteTime).Distinct());
        // A stored entry shows by its compressed length being equal to its full length.
        Assert.All(zip.Entries.Where(e => e.FullName.EndsWith(".png", StringComparison.Ordinal)), e => Assert.Equal(e.Length, e.CompressedLength));
        using var manifest = new StreamReader(zip.GetEntry("manifest.json")!.Open(), Encoding.UTF8);
        Assert.Equal("{\"format\":1,\"assets\":[{\"name\":\"LevelData\",\"type\":\"Level\",\"file\":\"LevelData.json\"}]}", manifest.ReadToEnd().Trim());
        Assert.True(new FileInfo(ShippedContent.FlagsPackage).Length < 8 * 1024 * 1024, "the flags package should stay small");
    }

    [Fact]
    public void The_game_loader_takes_the_level_and_every_flag_picture_from_the_package()
    {
        using var package = AssetPackage.Open(ShippedContent.FlagsPackage);
        var load = package.LoadAssetAsync("LevelData", LevelReader.AssetType, json => LevelReader.PicturePaths(json, "LevelData"));
        // The wait gives up after 30 seconds and returns false, so a load that never finishes
        // fails here instead of hanging the run.
        Assert.True(SpinWait.SpinUntil(() => load.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Equal("", load.Error);
        var asset = load.Asset!;
        var logos = LevelFile.Read(Encoding.UTF8.GetBytes(asset.Json));
        Assert.Equal(ShippedContent.FlagLogos().Select(l => l.Name), logos.Select(l => l.Name));
        foreach (var logo in logos)
        {
            foreach (var path in new[] { logo.White, logo.WhiteHidden, logo.Dark, logo.DarkHidden })
            {
                var picture = asset.Pictures[path];
                Assert.Equal((512, 384), (picture.Width, picture.Height));
            }
        }
        var france = ImageResult.FromMemory(PackageReader.Open(ShippedContent.FlagsPackage).Files[logos[0].White], ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(0, france.Data[3]);
        // Four bytes a pixel with alpha last: pixel (256, 192), the middle of 512 by 384, has its
        // alpha at (192 * 512 + 256) * 4 + 3 = 394243. It must be opaque, while the corner pixel's
        // alpha at index 3 must be 0.
        Assert.Equal(255, france.Data[(192 * 512 + 256) * 4 + 3]);
    }

    [Fact]
    public void The_builder_refuses_a_logo_without_its_pictures_and_pictures_without_a_logo()
    {
        // The plain and hidden paths are the same on purpose, so this logo needs two pictures, not
        // four.
        var logo = new LevelLogo("France", "pictures/france.png", "pictures/france.png", "pictures/france.dark.png", "pictures/france.dark.png");
        var png = new byte[] { 1, 2, 3 };
        var missing = Assert.Throws<ArgumentException>(() => PackageBuilder.Build([logo], new Dictionary<string, byte[]> { ["pictures/france.png"] = png }));
        Assert.Contains("pictures/france.dark.png", missing.Message, StringComparison.Ordinal);
        var extra = new Dictionary<string, byte[]> { ["pictures/france.png"] = png, ["pictures/france.dark.png"] = png, ["pictures/spain.png"] = png };
        var unused = Assert.Throws<ArgumentException>(() => PackageBuilder.Build([logo], extra));
        Assert.Contains("pictures/spain.png", unused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_file_round_trips_and_a_broken_one_says_what_is_missing()
    {
        var logos = new[] { new LevelLogo("Procter & Gamble", "a.png", "b.png", "c.png", "d.png") };
        byte[] json = LevelFile.Write(logos);
        // The ampersand must stand in the JSON as itself; System.Text.Json would by default write
        // it as an escape.
        Assert.Contains("Procter & Gamble", Encoding.UTF8.GetString(json), StringComparison.Ordinal);
        Assert.Equal(logos, LevelFile.Read(json));
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Read("{\"logos\":[{\"name\":\"X\",\"white\":\"a.png\"}]}"u8));
        Assert.Contains("whiteHidden", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => LevelFile.Read("{\"levels\":[]}"u8));
    }
}
