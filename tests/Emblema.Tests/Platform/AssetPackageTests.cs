/*
 * Writes zip bytes to a temporary folder, opens them with AssetPackage.Open and checks either the
 * asset that comes back or the words of the refusal. Write and Load are the two steps the tests
 * share: one turns bytes into a path, the other starts a load and waits for its end. Faults show
 * at two points: a package that is not sound makes Open throw InvalidDataException, while a broken
 * level lets Open succeed and puts the reason in the load's Error. The theory tables pair a label
 * with a zip maker or a set of limits, and with a piece of the message expected.
 */
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

/// <summary>Asset packages opened from real zip files: the manifest, the level load and hostile contents.</summary>
[Collection(QuietCollection.Name)]
public sealed class AssetPackageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the GUID gives each its own
    /// folder and no file passes from one to the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "emblema-package-test-" + Guid.NewGuid().ToString("N"));

    public AssetPackageTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have closed the package. A
    /// zip still open would make this delete fail on Windows.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A new name for each call lets one test write several packages without replacing one that may
    /// be open.
    /// </summary>
    private string Write(byte[] zip)
    {
        string path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".zip");
        File.WriteAllBytes(path, zip);
        return path;
    }

    /// <summary>
    /// Waits for the load to end, so callers can read Asset and Error at once. There are three
    /// outcomes: an asset with an empty Error, no asset with a reason, or no asset with an empty
    /// Error when the manifest lists nothing under that name and type. The callback gets the JSON
    /// and returns the picture paths to decode.
    /// </summary>
    private static IAssetLoad Load(AssetPackage package, string name = "LevelData", string type = "Level")
    {
        // A level's pictures are the ones its reader finds; this test's other types name none.
        var load = package.LoadAssetAsync(name, type, json => type == LevelReader.AssetType ? LevelReader.PicturePaths(json, name) : []);
        Poll.Done(load);
        return load;
    }

    /// <summary>
    /// Five picture slots are written but two pictures are expected: p/it.png is named twice and
    /// counts once, and the null and the empty slot name nothing. The corrupt p/unused.png would
    /// fail the load if pictures that no logo names were decoded too.
    /// </summary>
    [Fact]
    public void A_level_delivers_its_json_and_each_distinct_picture_decoded_keyed_by_path()
    {
        const string json = """{"logos":[{"name":"Italy","white":"p/it.png","dark":"p/it.png","darkHidden":null},{"name":"Chad","whiteHidden":"p/td.png","dark":""}]}""";
        using var package = AssetPackage.Open(Write(TestPackages.LevelWith(json,
            ("p/it.png", TestPackages.Png(6, 4, 0, 146, 70)), ("p/td.png", TestPackages.Png(3, 2)), ("p/unused.png", TestPackages.CorruptPng()))));

        var load = Load(package);

        Assert.Equal("", load.Error);
        var asset = Assert.IsType<PackageAsset>(load.Asset);
        Assert.Equal(json, asset.Json);
        Assert.Equal(["p/it.png", "p/td.png"], asset.Pictures.Keys.Order());
        var italy = asset.Pictures["p/it.png"];
        Assert.True(italy.IsDecoded);
        // The picture's name is its path without folder and extension, so p/it.png becomes it.
        Assert.Equal((6, 4, "it"), (italy.Width, italy.Height, italy.Name));
        // One pixel is four bytes in the order red, green, blue, alpha. The colour 0, 146, 70 was
        // given without alpha and comes out opaque, with 255.
        Assert.Equal(new byte[] { 0, 146, 70, 255 }, italy.Decode()[..4]);
    }

    [Fact]
    public void A_manifest_and_a_level_file_that_begin_with_a_byte_order_mark_are_read()
    {
        // As some editors save JSON: the three bytes EF BB BF before the text.
        static byte[] WithMark(string text) => [0xEF, 0xBB, 0xBF, .. TestPackages.Utf8(text)];
        const string json = """{"logos":[{"name":"Peru","white":"p/pe.png"}]}""";
        using var package = AssetPackage.Open(Write(TestPackages.Zip(
            ("manifest.json", WithMark(TestPackages.LevelManifest)),
            (TestPackages.LevelFile, WithMark(json)),
            ("p/pe.png", TestPackages.Png(4, 4)))));

        var load = Load(package);

        Assert.Equal("", load.Error);
        // The mark must be gone from the text handed on: kept, it would be one more character at
        // the front and the strings would differ.
        Assert.Equal(json, load.Asset!.Json);
    }

    /// <summary>
    /// Guards the size check on inflated data against refusing honest pictures. A PNG row is one
    /// filter byte plus its pixels, so the RedGreenBlue row inflates to 11 × (1 + 37 × 3) = 1,232
    /// bytes, and that exact amount must pass.
    /// </summary>
    [Theory]
    [InlineData(StbImageWriteSharp.ColorComponents.Grey)]
    [InlineData(StbImageWriteSharp.ColorComponents.GreyAlpha)]
    [InlineData(StbImageWriteSharp.ColorComponents.RedGreenBlue)]
    [InlineData(StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha)]
    public void A_picture_of_any_colour_type_inflating_to_exactly_its_size_decodes(StbImageWriteSharp.ColorComponents components)
    {
        // Odd sizes, so rows of every colour type end partway through a word.
        const int width = 37, height = 11;
        // The enum's value is its number of channels, 1 to 4, so the buffer runs from 407 bytes
        // for Grey to 1,628 for RedGreenBlueAlpha. The fixed seed below gives the same pixels on
        // each run, so a failure can be repeated.
        var pixels = new byte[width * height * (int)components];
        new Random(5).NextBytes(pixels);
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, components, png);
        using var package = AssetPackage.Open(Write(TestPackages.LevelWith("""{"logos":[{"name":"Peru","white":"p/pe.png"}]}""", ("p/pe.png", png.ToArray()))));

        var load = Load(package);

        Assert.Equal("", load.Error);
        // Decoding gives four bytes a pixel whatever the file held: 37 × 11 × 4 = 1,628 for each
        // of the rows.
        Assert.Equal(width * height * 4, load.Asset!.Pictures["p/pe.png"].Decode().Length);
    }

    /// <summary>
    /// Name and type must match in the same manifest entry. Here LevelData exists only as a Theme
    /// and the one Level is called Extra, so asking for LevelData as a Level finds nothing, and
    /// that is reported as no asset without an error.
    /// </summary>
    [Fact]
    public void Only_an_asset_of_that_name_and_type_is_loaded_and_other_types_bring_no_pictures()
    {
        using var package = AssetPackage.Open(Write(TestPackages.Zip(
            ("manifest.json", TestPackages.Utf8(TestPackages.Manifest(("LevelData", "Theme", "theme.json"), ("Extra", "Level", "extra.json")))),
            ("theme.json", TestPackages.Utf8("""{"white":"p/missing.png"}""")),
            ("extra.json", TestPackages.Utf8("""{"logos":[]}""")))));

        var level = Load(package);
        var theme = Load(package, "LevelData", "Theme");
        // Differs from the entry only in case, which is enough for no match.
        var lowerCase = Load(package, "leveldata", "Theme");

        Assert.Equal((null, ""), (level.Asset, level.Error));
        Assert.Equal((null, ""), (lowerCase.Asset, lowerCase.Error));
        // The picture theme.json names is not in the zip, yet the load succeeds: for this type the
        // callback in Load returns no paths, so nothing looks for it.
        Assert.Equal("", theme.Error);
        Assert.Equal("""{"white":"p/missing.png"}""", theme.Asset!.Json);
        Assert.Empty(theme.Asset.Pictures);
    }

    // Each row's zip is made when it runs: xUnit serialises every argument of a row at discovery, and bytes cost it
    // dozens of times their size.
    public static TheoryData<string, Func<byte[]>, string> BrokenLevels()
    {
        const string one = """{"logos":[{"name":"Peru","white":"p/pe.png"}]}""";
        var good = ("p/pe.png", TestPackages.Png(4, 4));
        // Forty bytes keep the 8-byte PNG signature and the 25-byte header chunk and cut off 7
        // bytes into the next chunk. The size can still be read, so the fault appears only in
        // decoding.
        var truncated = TestPackages.Png(16, 16)[..40];
        // The inflation limits in the messages are the scanline bytes plus 1,024: 1 × (1 + 4) +
        // 1,024 = 1,029 for the 1×1 picture and 16 × (1 + 64) + 1,024 = 2,064 for the 16×16 one.
        // The 4097×1 picture is one pixel over the side limit and inflates to only 16 bytes, so it
        // is the side that gets it refused.
        return new()
        {
            { "bad json", () => TestPackages.LevelWith("""{"logos":[{"name":"Peru",""", good), "LevelData.json does not parse" },
            { "no logos", () => TestPackages.LevelWith("""{"levels":[]}"""), "LevelData.json: level LevelData has no list of logos" },
            { "logo not an object", () => TestPackages.LevelWith("""{"logos":["Peru"]}"""), "logo 0 is not an object" },
            { "path not a text", () => TestPackages.LevelWith("""{"logos":[{"name":"Peru","white":7}]}"""), "white of logo 0 is not a text" },
            { "missing picture", () => TestPackages.LevelWith(one), "p/pe.png is missing from the package" },
            { "corrupt picture", () => TestPackages.LevelWith(one, ("p/pe.png", TestPackages.CorruptPng())), "picture p/pe.png does not decode" },
            { "truncated picture", () => TestPackages.LevelWith(one, ("p/pe.png", truncated)), "picture p/pe.png does not decode" },
            { "not a picture", () => TestPackages.LevelWith(one, ("p/pe.png", TestPackages.Utf8("GIF89a............................"))), "picture p/pe.png: not a PNG picture" },
            { "escaping picture path", () => TestPackages.LevelWith("""{"logos":[{"name":"Peru","white":"../../etc/passwd"}]}"""), "picture path \"../../etc/passwd\" escapes the package" },
            { "absolute picture path", () => TestPackages.LevelWith("""{"logos":[{"name":"Peru","dark":"/etc/passwd"}]}"""), "picture path \"/etc/passwd\" escapes the package" },
            { "not UTF-8", () => TestPackages.Zip(("manifest.json", TestPackages.Utf8(TestPackages.LevelManifest)), (TestPackages.LevelFile, [0x7B, 0xFF, 0xFE, 0x7D])), "LevelData.json is not UTF-8 text" },
            // The header says 1×1 (5 bytes of scanline), or 16×16; the data inflates to megabytes.
            { "a 1x1 picture inflating to 64 MB", () => TestPackages.LevelWith(one, ("p/pe.png", HostileFiles.InflationBomb(1, 1, 64L << 20))), "inflates to more than the 1029 bytes its size needs" },
            { "a 16x16 picture inflating to 1 MB", () => TestPackages.LevelWith(one, ("p/pe.png", HostileFiles.InflationBomb(16, 16, 1 << 20))), "inflates to more than the 2064 bytes its size needs" },
            { "a picture larger than 4096 a side", () => TestPackages.LevelWith(one, ("p/pe.png", HostileFiles.InflationBomb(4097, 1, 16))), "larger than 4096 pixels a side" },
            { "level file missing", () => TestPackages.Zip(("manifest.json", TestPackages.Utf8(TestPackages.LevelManifest))), "LevelData.json is missing from the package" },
        };
    }

    /// <summary>
    /// Open must succeed for these rows, because the fault lies in the level and not in the
    /// package. The reason then has to reach both the load's Error and the onBroken callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_gives_no_asset_and_says_why(string fault, Func<byte[]> zip, string error)
    {
        var broken = new List<string>();
        using var package = AssetPackage.Open(Write(zip()), onBroken: broken.Add);

        var load = Load(package);

        Assert.Null(load.Asset);
        Assert.Contains(error, load.Error);
        Assert.StartsWith("asset LevelData: ", load.Error);
        // Comparing with a list of one requires exactly one call, with the same text as Error.
        // Assert.True is used so that a failure shows the row's label.
        Assert.True(broken.SequenceEqual([load.Error]), fault);
    }

    /// <summary>
    /// The zip header claims 40 bytes for a picture that has more. Reading stops at the claim, so
    /// the decoder gets a PNG cut short, as in the truncated row of BrokenLevels, and the load
    /// fails instead of taking the extra bytes.
    /// </summary>
    [Fact]
    public void A_picture_whose_zip_header_understates_its_size_is_read_only_as_far_as_claimed()
    {
        var png = TestPackages.Png(32, 32);
        var zip = TestPackages.LieAboutSize(
            TestPackages.LevelWith("""{"logos":[{"name":"Peru","white":"p/x.png"}]}""", ("p/x.png", png)), "p/x.png", 40);
        using var package = AssetPackage.Open(Write(zip));

        var load = Load(package);

        Assert.Null(load.Asset);
        Assert.Contains("picture p/x.png does not decode", load.Error);
    }

    // Just room for the package of the limit tests: four entries, two 30 × 30 pictures.
    private static readonly PackageLimits Roomy = new() { MaxEntryBytes = 4096, MaxTotalBytes = 20_000, MaxDecodedBytes = 2 * 30 * 30 * 4, MaxEntries = 4 };

    /// <summary>
    /// Each row tightens one limit of Roomy and leaves the others. A picture of over 3,600 bytes
    /// passes 3,000, two of them pass 6,000, four entries pass 3, and 7,200 decoded bytes pass
    /// 7,199 by one.
    /// </summary>
    public static TheoryData<string, PackageLimits, string> OverLimits() => new()
    {
        { "one picture too large", Roomy with { MaxEntryBytes = 3000 }, "entry p/a.png is larger than" },
        { "the entries together too large", Roomy with { MaxTotalBytes = 6000 }, "the entries add up to more than" },
        { "too many entries", Roomy with { MaxEntries = 3 }, "the package has 4 entries, more than 3" },
        { "the decoded pixels too many", Roomy with { MaxDecodedBytes = 2 * 30 * 30 * 4 - 1 }, "its pictures decode to more than" },
    };

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void A_package_beyond_a_limit_is_stopped_at_that_limit(string fault, PackageLimits limits, string error)
    {
        // Noise does not compress, so each picture is a little over its 3,600 pixel bytes.
        byte[] Noise(int seed)
        {
            var rgba = new byte[30 * 30 * 4];
            // The two seeds make two different pictures, each the same from run to run, so the
            // sizes measured against the limits do not drift.
            new Random(seed).NextBytes(rgba);
            using var png = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WritePng(rgba, 30, 30, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
            return png.ToArray();
        }
        string path = Write(TestPackages.LevelWith("""{"logos":[{"name":"Peru","white":"p/a.png","dark":"p/b.png"}]}""", ("p/a.png", Noise(1)), ("p/b.png", Noise(2))));
        // Just inside every limit the same package loads, so only the limit under test stops it.
        using (var fits = AssetPackage.Open(path, Roomy))
            Assert.Equal("", Load(fits).Error);

        // A limit may stop the package in Open, as an exception, or in the load, as its Error.
        // Both end up here, so a row need not say which.
        string failure;
        try
        {
            using var package = AssetPackage.Open(path, limits);
            var load = Load(package);
            // A failed assertion is not an InvalidDataException, so the catch below does not
            // swallow it.
            Assert.Null(load.Asset);
            failure = load.Error;
        }
        catch (InvalidDataException e)
        {
            failure = e.Message;
        }

        Assert.True(failure.Contains(error), $"{fault}: {failure}");
    }

    // Made when the row runs, as above: some of these are megabytes.
    public static TheoryData<string, Func<byte[]>, string> BadPackages()
    {
        // A sound level file goes into the manifest rows, which leaves the manifest as the only
        // thing wrong with them.
        var level = (TestPackages.LevelFile, TestPackages.Utf8("""{"logos":[]}"""));
        (string, byte[]) Manifest(string json) => ("manifest.json", TestPackages.Utf8(json));
        return new()
        {
            { "no manifest", () => TestPackages.Zip(level), "manifest.json is missing from the package" },
            { "manifest not an object", () => TestPackages.Zip(Manifest("[1]"), level), "manifest.json is not an object" },
            { "no format", () => TestPackages.Zip(Manifest("""{"assets":[]}"""), level), "manifest.json has no format number" },
            { "other format", () => TestPackages.Zip(Manifest("""{"format":2,"assets":[]}"""), level), "package format 2 is not supported" },
            { "no assets", () => TestPackages.Zip(Manifest("""{"format":1}"""), level), "manifest.json has no list of assets" },
            { "asset without file", () => TestPackages.Zip(Manifest("""{"format":1,"assets":[{"name":"LevelData","type":"Level"}]}"""), level), "asset 0 has no file" },
            { "asset with empty type", () => TestPackages.Zip(Manifest("""{"format":1,"assets":[{"name":"LevelData","type":"","file":"a.json"}]}"""), level), "asset 0 has no type" },
            { "half a surrogate pair in a name", () => TestPackages.Zip(Manifest("""{"format":1,"assets":[{"name":"Level\ud800Data","type":"Level","file":"a.json"}]}"""), level), "escape that is not a character" },
            { "escaping asset file", () => TestPackages.Zip(Manifest(TestPackages.Manifest(("LevelData", "Level", "../LevelData.json"))), level), "file \"../LevelData.json\" escapes the package" },
            { "more entries than allowed", () => HostileFiles.ManyEntries(2001), "the package has 2001 entries, more than 2000" },
            // Past 65,535 entries the count is only in the zip64 end record.
            { "a zip64 directory of 70,000 entries", () => HostileFiles.ManyEntries(70_000), "the package has 70000 entries, more than 2000" },
            { "an end record sending to a zip64 record that is not there", () => HostileFiles.Zip64(record: false), "zip64 end record is missing" },
            { "a zip64 locator pointing at itself, too close to the end record", () => HostileFiles.Zip64(locatorShift: 56), "zip64 end record is out of place" },
            { "a zip64 locator pointing past the end of the file", () => HostileFiles.Zip64(locatorShift: 1L << 40), "zip64 end record is out of place" },
            // 2^63 and more is negative as a signed offset.
            { "a zip64 locator pointing 2^63 bytes in", () => HostileFiles.Zip64(locatorShift: long.MinValue), "zip64 end record is out of place" },
            { "a zip64 end record with a wrong signature", () => HostileFiles.Zip64(signature: 0x06064b51), "zip64 end record is damaged" },
            // Read as a signed number it would be negative, and pass the entry limit.
            { "a zip64 entry count of 2^63", () => HostileFiles.Zip64(entries: 1UL << 63), "zip64 end record is out of range" },
            { "a directory larger than its end record says", () => HostileFiles.ManyEntries(60_000, claimedEntries: 1), "directory is" },
            { "a directory that does not end at its end record", () => HostileFiles.ManyEntries(60_000, claimedEntries: 1, claimedDirectoryBytes: 60), "does not end where its end record begins" },
            { "oversized entry", () => TestPackages.Zip(Manifest(TestPackages.LevelManifest), level, ("big.bin", new byte[8 * 1024 * 1024 + 1])), "entry big.bin is larger than 8 MB" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPackages))]
    public void A_package_that_is_not_sound_does_not_open(string fault, Func<byte[]> zip, string error)
    {
        // Built before the allocation count is read, so the megabytes some rows need to make their
        // zip are not charged to Open.
        string path = Write(zip());
        // Counts this thread alone, so work on other threads does not disturb the figure. The 1 MB
        // check below picks its rows by the word "directory" in their label; renaming a label can
        // add a row to it or drop one.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => AssetPackage.Open(path));
        Assert.True(e.Message.Contains(error), $"{fault}: {e.Message}");
        // Refused from its end record: not one of its 60,000 directory entries read.
        if (fault.Contains("directory"))
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 1024 * 1024, $"{fault}: the whole directory was read");
    }

    [Fact]
    public void Eight_pictures_that_inflate_to_half_a_gigabyte_each_cost_almost_nothing_to_refuse()
    {
        const string eight = """{"logos":[{"name":"Peru","white":"p/0.png","dark":"p/1.png","whiteHidden":"p/2.png","darkHidden":"p/3.png"},{"name":"Chad","white":"p/4.png","dark":"p/5.png","whiteHidden":"p/6.png","darkHidden":"p/7.png"}]}""";
        // One array serves for the eight entries. Together they would inflate to 4 GB, and the
        // bomb is built before the measuring starts.
        var bomb = HostileFiles.InflationBomb(1, 1, 512L << 20);
        using var package = AssetPackage.Open(Write(TestPackages.LevelWith(eight, [.. Enumerable.Range(0, 8).Select(i => ($"p/{i}.png", bomb))])));

        // Counts the allocations of the whole process, so work the load does on another thread is
        // included.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var load = Load(package);
        long cost = GC.GetTotalAllocatedBytes(precise: true) - allocated;

        Assert.Contains("inflates to more than", load.Error);
        // 64 MB is an eighth of what a single picture inflates to, so holding even one of them in
        // full would fail the test.
        Assert.True(cost < 64L << 20, $"refusing the pictures allocated {cost >> 20} MB");
    }

    /// <summary>
    /// The name is judged segment by segment: a segment that is exactly . or .. is refused, while
    /// a..b and ..c only contain dots and pass. An empty segment is refused at the start or in the
    /// middle, but the one after a final slash is allowed, as zip files name folders that way.
    /// Colons, backslashes and control characters are refused wherever they stand in these rows.
    /// </summary>
    [Theory]
    [InlineData("manifest.json", true)]
    [InlineData("pictures/france.white.png", true)]
    [InlineData("pictures/", true)]
    [InlineData("a..b/..c", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../evil", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("pictures/../../evil", false)]
    [InlineData("pictures/./a.png", false)]
    [InlineData("./a.png", false)]
    [InlineData("pictures//a.png", false)]
    [InlineData("C:/evil", false)]
    [InlineData("C:evil", false)]
    [InlineData("a.png:stream", false)]
    [InlineData("..\\evil", false)]
    [InlineData("pictures\\a.png", false)]
    [InlineData("a\0b", false)]
    [InlineData("a\nb", false)]
    public void Entry_names_are_plain_relative_paths(string name, bool safe)
    {
        Assert.Equal(safe, AssetPackage.IsSafeEntryName(name));
    }

    /// <summary>
    /// The limit includes its end: 260 characters pass and 261 do not.
    /// </summary>
    [Fact]
    public void Entry_names_longer_than_a_path_are_refused()
    {
        Assert.True(AssetPackage.IsSafeEntryName(new string('a', 260)));
        Assert.False(AssetPackage.IsSafeEntryName(new string('a', 261)));
    }

    [Fact]
    public void A_closed_package_loads_nothing()
    {
        // Not a using declaration, because the test closes the package halfway. The load that
        // follows shows the package was good, so the later refusal comes from closing it.
        var package = AssetPackage.Open(Write(TestPackages.LevelPackage()));
        Assert.Equal("", Load(package).Error);

        package.Dispose();
        // Loading after Dispose does not throw: the caller gets a finished load with the reason in
        // Error, as for other failures of a load.
        var late = Load(package);

        Assert.Null(late.Asset);
        Assert.Equal("the package is closed", late.Error);
    }
}
