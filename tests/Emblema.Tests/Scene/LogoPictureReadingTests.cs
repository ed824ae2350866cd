using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Scene;

/// <summary>
/// Logo pictures are read when their level opens, not at start: with every logo file gone the game starts without a
/// word and shows the same menu; opening a level reads that level's files and no other's. A logo whose file is
/// missing or damaged is logged once with the path, shows another of its pictures (or none) and plays as any other.
/// </summary>
public sealed class LogoPictureReadingTests
{
    private const int Level = 2;
    private const string Unreadable = "could not be read";

    private static GameOptions Options(AssetsCopy? assets) => new()
    {
        AssetsFolder = assets?.Folder,
        // The editor's tutorial done, so it does not cover the answer screen.
        Preferences = new Dictionary<string, object> { ["t2"] = 1 },
    };

    private static int LinesNaming(string log, string path) =>
        log.Split('\n').Count(line => line.Contains(Unreadable) && line.Contains(path));

    [Fact]
    public void Starting_opens_no_logo_picture_and_opening_a_level_reads_its_own_pictures_only()
    {
        using var assets = new AssetsCopy();
        var pictures = Directory.GetFiles(assets["levels"], "*.png", SearchOption.AllDirectories);
        Assert.True(pictures.Length > 1000, $"only {pictures.Length} logo pictures shipped");
        foreach (var file in pictures)
            File.Delete(file);
        using var intact = new GameFixture(Options(null));
        intact.Frames(10);
        string intactMenu = intact.Describe();

        using var game = new GameFixture(Options(assets));
        game.Frames(10);

        // Had anything opened a logo file, or looked for one, it would have said so.
        Assert.DoesNotContain(Unreadable, game.ReadLog());
        Assert.Equal(intactMenu, game.Describe());

        game.Navigation.SelectLevel(Level);
        game.Frames(3);
        var log = game.ReadLog();
        var own = game.Session.Levels[Level].Level!.Logos;
        Assert.All(own, logo => Assert.All(new[] { logo.White, logo.WhiteHidden, logo.Dark, logo.DarkHidden }, picture =>
            Assert.Equal(1, LinesNaming(log, Path.Combine(assets["levels"], "level02", picture!.Name + ".png")))));
        Assert.Equal(4 * own.Length, log.Split('\n').Count(line => line.Contains(Unreadable)));

        // Nothing to show, yet the level keeps its logos and a logo still plays.
        Assert.Equal(own.Length, game.Grid.Cells.Length);
        Assert.All(game.Grid.Cells, cell => Assert.Null(cell.Icon!.Picture));
        Solve(game, 0);
        Assert.True(game.Session.Levels[Level].Logos![0].IsDone);
    }

    public static TheoryData<string> Damages => ["missing", "not a PNG", "cut short", "too large"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_logo_picture_is_logged_once_and_another_of_the_logos_pictures_shown(string damage)
    {
        using var assets = new AssetsCopy();
        using var probe = new GameFixture(Options(assets));
        var logos = probe.Session.Levels[Level].Level!.Logos;
        string PathOf(Picture? p) => Path.Combine(assets["levels"], "level02", p!.Name + ".png");
        // The first logo loses the picture a dark theme shows before it is solved; the second loses all four.
        var hidden = PathOf(logos[0].WhiteHidden);
        var all = new[] { logos[1].White, logos[1].WhiteHidden, logos[1].Dark, logos[1].DarkHidden }.Select(PathOf).ToList();
        foreach (var path in all.Prepend(hidden))
            Damage(path, damage);

        using var game = new GameFixture(Options(assets));
        Assert.True(game.Settings.Skin.IsDark);
        int points = game.Session.Points, money = game.Session.Money;
        Assert.DoesNotContain(Unreadable, game.ReadLog());

        game.Navigation.SelectLevel(Level);
        game.Frames(3);
        var first = game.Session.Levels[Level].Level!.Logos[0];
        // As when a picture was left out of its level: the solved one stands in for the one not solved yet.
        Assert.Same(first.White, game.Grid.Cells[0].Icon!.Picture);
        Assert.Null(game.Grid.Cells[1].Icon!.Picture);
        Assert.Equal(logos.Length, game.Grid.Cells.Length);
        Assert.Equal(logos.Length, game.Session.Levels[Level].LogoCount);

        game.Navigation.OpenLogo(0);
        game.Frame();
        Assert.Same(first.White, game.Answer.Icon!.Picture);
        game.Press(Key.Escape);
        Solve(game, 0);
        Solve(game, 1);
        Assert.Same(first.White, game.Grid.Cells[0].Icon!.Picture);
        Assert.Null(game.Grid.Cells[1].Icon!.Picture);
        Assert.Equal((points + 2, money + 2), (game.Session.Points, game.Session.Money));

        // Back on the menu and in again: the files are not read, nor reported, a second time.
        game.Press(Key.Escape);
        game.Navigation.SelectLevel(Level);
        game.Frames(3);
        var log = game.ReadLog();
        Assert.All(all.Prepend(hidden), path => Assert.Equal(1, LinesNaming(log, path)));
        Assert.Equal(5, log.Split('\n').Count(line => line.Contains(Unreadable)));
    }

    private static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "not a PNG":
                File.WriteAllText(path, "GIF89a, or anything but a PNG picture");
                break;
            case "cut short":
                File.WriteAllBytes(path, bytes[..12]);
                break;
            case "too large":
                // The header's width, past the 8192 pixels a side the game draws.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16, 4), 9000);
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    /// <summary>Opens a logo of the open level, types its answer and waits until the game is back on the grid.</summary>
    private static void Solve(GameFixture game, int logo)
    {
        game.Navigation.OpenLogo(logo);
        game.Frame();
        game.Type(game.Answer.LogoName);
        game.FramesUntil(() => game.Session.CurrentPosition == Position.Level);
        Assert.True(game.Session.Levels[Level].Logos![logo].IsDone);
    }
}
