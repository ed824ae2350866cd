using System.Globalization;

namespace Emblema.Tests.Desktop;

/// <summary>
/// What a level's grid puts into the picture atlas: only the cells shown and a column around them, never the whole
/// level in its first frame, and no more pages than the budget however many levels were visited.
/// </summary>
public sealed class AtlasWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("emblema-atlas-").FullName;

    private const string Tiles = "Root/UI/Menu/Pages/Page";
    private const string Viewport = "Root/UI/Level/Scroll";
    private const string Cells = Viewport + "/Content/LogoCell";

    [Fact]
    public void A_level_opened_the_first_time_uploads_only_the_cells_shown_and_a_column_beside_them()
    {
        using var game = Returning(display, []);
        game.Rest();
        int before = game.Atlas().Placed;
        game.Tap(Tiles + "0/Tile1");
        // Answered before the next frame: what the grid's first frame placed.
        int firstFrame = game.Atlas().Placed - before;
        game.Rest();
        int settled = game.Atlas().Placed - before;

        var tree = game.Tree();
        var view = tree.Single(o => o.Path == Viewport).Rect;
        var cells = tree.Where(o => o.Path == Cells).Select(o => o.Rect).ToList();
        int shown = cells.Count(c => Overlaps(c, view, 0));
        int near = cells.Count(c => Overlaps(c, view, c.Width));
        Assert.True(cells.Count > near, $"the level's {cells.Count} cells all fit beside the view: nothing to leave out");
        // A handful of the grid's own pictures (the solved and unsolved markers) come with the first cells.
        const int gridPictures = 4;
        Assert.InRange(firstFrame, 0, near + gridPictures);
        Assert.InRange(settled, shown, near + gridPictures);
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void After_every_level_was_visited_twice_the_atlas_holds_no_more_pages_than_its_budget()
    {
        // Twice the size: each logo is drawn from a copy four times as large, and the levels overflow the budget.
        using var large = XDisplay.Private(1200, 2000);
        using var game = Returning(large, ["--size", "1080x1920"]);
        for (int visit = 0; visit < 2; visit++)
        {
            for (int page = 0; page < 2; page++)
            {
                var tiles = game.Tree().Where(o => o.Path.StartsWith(Tiles + page + "/Tile", StringComparison.Ordinal)
                    && o.Path.Count(c => c == '/') == 5 && o.Interactable).Select(o => o.Path).ToList();
                foreach (var tile in tiles)
                {
                    game.Tap(tile);
                    if (!game.WaitFor(game.Tree, t => t.Any(o => o.Path == Cells) || t.Any(o => o.Path == tile), "the grid or the menu").Any(o => o.Path == Cells))
                        continue;
                    // Every shown cell has its picture once the window rests.
                    game.Rest();
                    var atlas = game.Atlas();
                    Assert.True(atlas.Pages <= atlas.Budget, $"{atlas.Pages} pages held after {tile}, the budget is {atlas.Budget}");
                    game.Key("Escape");
                    game.WaitFor(game.Tree, t => t.Any(o => o.Path == tile), "the menu");
                }
                game.Key("Next");
            }
            game.Key("Prior");
            game.Key("Prior");
        }
        var end = game.Atlas();
        Assert.True(end.Freed > 0, $"no page was ever let go ({end.Placed} pictures placed): the visits never outgrew the budget");
        Assert.InRange(end.Pages, 1, end.Budget);
        Assert.Equal(0, game.Quit());
    }

    private static bool Overlaps(ScreenRect r, ScreenRect view, int margin) =>
        r.X < view.X + view.Width + margin && view.X - margin < r.X + r.Width && r.Y < view.Y + view.Height && view.Y < r.Y + r.Height;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>A player who has solved levels 1 to 10, so every shipped level is open.</summary>
    private RunningGame Returning(XDisplay on, string[] arguments)
    {
        var levels = Enumerable.Range(1, StoredProgress.LogoCounts.Length - 1).Select(k => k <= 10 ? "3" : "2");
        StoredProgress.Seed(Path.Combine(data, "data"), "0/" + string.Join('/', levels));
        return RunningGame.Start(on, arguments, dataFolder: Path.Combine(data, "data"), cacheFolder: Path.Combine(data, "cache"));
    }
}
