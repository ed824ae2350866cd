/*
 * Writes a generated flags zip into a temporary folder, starts the game with that folder as its
 * content server and taps the flags tile to load it. The case's description is both its label and
 * the key by which Build picks the zip's contents. Each case waits for the level's grid or the
 * overlay's error text, then reads the peak memory while the process still runs, and quits last.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Emblema.Tests.Support;
using Xunit.Abstractions;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The real game loading hostile flags packages (from a file address, so the bytes arrive at once): its peak resident
/// memory, read from the system, stays under 1.5 GB; it ends the load in the overlay's error state, or plays the
/// level when the package is merely as large as allowed; and it quits normally afterwards.
/// </summary>
public sealed class HostilePackageWindowTests(XDisplay display, ITestOutputHelper output) : IClassFixture<XDisplay>, IDisposable
{
    private const string Tile = "Root/UI/Menu/Pages/Page1/Tile12";
    /// <summary>
    /// 1536 shifted by 20 bits is 1,610,612,736 bytes; the peak must stay strictly below it.
    /// </summary>
    private const long Limit = 1536L << 20;

    /// <summary>
    /// xUnit makes a new instance for each case, so no case meets progress or a package left by
    /// another.
    /// </summary>
    private readonly string data = DownloadedLevelWindowTests.SeededData();
    private readonly string server = Directory.CreateTempSubdirectory("emblema-hostile-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        Directory.Delete(server, recursive: true);
    }

    /// <summary>
    /// Build matches the start of these texts ("60,000", "eight", "four") and gives the 8192-pixel
    /// picture for anything else, so rewording one can change the package tested.
    /// </summary>
    public static TheoryData<string, bool> Packages() => new()
    {
        { "eight 1x1 pictures inflating to 1 GB each", false },
        { "four 4096x4096 pictures, as much as a package may decode", true },
        { "a picture of 8192x8192", false },
        { "60,000 zip entries", false },
    };

    [Theory]
    [MemberData(nameof(Packages))]
    public void A_hostile_package_never_takes_the_game_past_1_5_GB_and_ends_in_error_or_the_level(string what, bool loads)
    {
        string package = Path.Combine(server, "DLC", "Android", "countryflags.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(package)!);
        File.WriteAllBytes(package, Build(what));

        using var game = RunningGame.Start(display, ["--content-server", new Uri(server).AbsoluteUri], dataFolder: data);
        game.Key("Next");
        var tile = game.WaitFor(() => game.Find(Tile), t => t.Rect.X > 0 && t.Rect.X + t.Rect.Width < 540, "the flags tile in view");
        game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
        if (loads)
        {
            // The overlay is also absent before the download begins, so the log line is needed to
            // keep this wait from passing at once.
            game.WaitFor(game.Tree, t => game.Log.Contains("stored ") && !t.Any(o => o.Path.StartsWith(Tile + "/Downloader", StringComparison.Ordinal)),
                "the level loaded", seconds: 60);
            game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
            game.WaitFor(game.Tree, t => t.Count(o => o.Path == "Root/UI/Level/Scroll/Content/LogoCell") == 4, "the grid of four", seconds: 30);
        }
        else
        {
            game.WaitForText(Tile + "/Downloader/Text", "error", seconds: 60);
        }

        // Read before quitting, since the /proc entry goes away with the process. The kernel keeps
        // this figure as a high-water mark, so a spike during the load counts even if the memory
        // was freed since.
        long peak = PeakResidentBytes(game.ProcessId);
        output.WriteLine($"{what}: peak resident {peak >> 20} MB");
        Assert.True(peak < Limit, $"{what}: the game reached {peak >> 20} MB");
        Assert.Equal(0, game.Quit());
    }

    private static long PeakResidentBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            // The value is in kB: "VmHWM: 204800 kB" gives 204800 * 1024 = 209,715,200 bytes.
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException("no VmHWM line");
    }

    /// <summary>
    /// A full picture inflates to one filter byte plus four bytes a pixel for each row: side 4096
    /// gives 4096 * 16385 = 67,112,960 bytes. The "eight" case instead pairs a side of 1 with
    /// 1,073,741,824 bytes.
    /// </summary>
    private static byte[] Build(string what)
    {
        if (what.StartsWith("60,000", StringComparison.Ordinal))
            return HostileFiles.ManyEntries(60_000);
        (string Name, int Side, long Inflated)[] logos = what switch
        {
            _ when what.StartsWith("eight", StringComparison.Ordinal) =>
                [.. Enumerable.Range(0, 8).Select(i => ("Flag" + (char)('A' + i), 1, 1L << 30))],
            // Zeros are a valid picture: every row's filter byte 0 and its pixels transparent black.
            _ when what.StartsWith("four", StringComparison.Ordinal) =>
                [.. new[] { "France", "Japan", "Peru", "Chile" }.Select(n => (n, 4096, 4096L * (1 + 4 * 4096)))],
            _ => [("France", 8192, 8192L * (1 + 4 * 8192))],
        };
        // One picture of each kind is built once and stored under every name.
        var pictures = logos.Select(l => (l.Side, l.Inflated)).Distinct().ToDictionary(k => k, k => HostileFiles.InflationBomb(k.Side, k.Side, k.Inflated));
        using var bytes = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // the bytes are taken.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, "manifest.json", Encoding.UTF8.GetBytes("""{"format":1,"assets":[{"name":"LevelData","type":"Level","file":"LevelData.json"}]}"""));
            var entries = logos.Select(l => $$"""{"name":"{{l.Name}}","white":"p/{{l.Name}}.png","dark":"p/{{l.Name}}.png"}""");
            Add(zip, "LevelData.json", Encoding.UTF8.GetBytes("{\"logos\":[" + string.Join(",", entries) + "]}"));
            foreach (var l in logos)
                Add(zip, $"p/{l.Name}.png", pictures[(l.Side, l.Inflated)]);
        }
        return bytes.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] content)
    {
        // An archive being created allows one open entry at a time; disposing the stream here lets
        // the next Add begin.
        using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        s.Write(content);
    }
}
