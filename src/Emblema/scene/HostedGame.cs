using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Scene;

/// <summary>
/// The game as a host sees it: the window and the benchmarks reach the game through this and the engine only, never
/// through the game's managers. The host steps the engine (frames, pause, quit); this says what the game wants from a
/// host beyond that, and what a benchmark may drive. Made by <see cref="GameScene.Build"/>; used on the frame thread.
/// </summary>
// partial: what the benchmarks drive is kept in a file of its own, apart from what every host uses.
public sealed partial class HostedGame
{
    private readonly Engine engine;
    private readonly Screens screens;

    internal HostedGame(Engine engine, GameSession session, Screens screens)
    {
        this.engine = engine;
        Session = session;
        this.screens = screens;
    }

    /// <summary>The game's state, for the game's own tests.</summary>
    internal GameSession Session { get; }


    /// <summary>The side, in window pixels, of a logo in its grid cell at the window's present size.</summary>
    public float GridLogoPixels => LogoGrid.CellMetrics(engine.Services.Device.ScreenHeight).Cell * LogoIcon.IconShare * engine.Scale;

    /// <summary>
    /// Reads the sizes of every level's pictures (a header from each file, once): safe on any thread, for the host to
    /// do in the background once the game is on screen, so that opening a level (with ten times the logos, over a
    /// thousand files) opens none.
    /// </summary>
    public void ReadPictureSizes()
    {
        foreach (var data in Session.Levels)
            data.Level?.ReadPictureSizes();
    }

    /// <summary>
    /// The grid pictures of the levels the player can open, the newest unlocked level first (the one most likely
    /// opened next), solved logos in their solved picture: what is worth preparing before the player asks.
    /// </summary>
    public IReadOnlyList<Picture> PicturesToPrefetch()
    {
        var list = new List<Picture>();
        int points = Session.Points;
        bool dark = Session.Settings.Skin.IsDark;
        var levels = Session.Levels;
        for (int k = levels.Length - 1; k >= 1; k--)
        {
            var data = levels[k];
            if (data.Level is not { } level || data.UnlockCount > points)
                continue;
            for (int i = 0; i < level.Logos.Length; i++)
            {
                bool done = data.Logos is { } records && i < records.Length && records[i].IsDone;
                if (level.Logos[i].GetSprite(done, dark) is { } picture)
                    list.Add(picture);
            }
        }
        return list;
    }
}
