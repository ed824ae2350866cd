/*
 * Follows a level tile from locked to open and back, and the overlay that shows how far the player
 * has come. A test builds a menu whose levels have chosen unlock counts, sets the points, calls
 * Menu.UpdateData to hand them to the tiles and then steps frames to let time pass. The overlay
 * has two bars: ProgressFill jumps to the target at once, while ProgressBar climbs to it one point
 * at a time. The order matters: points set without UpdateData are not passed on by the test, and
 * without frames the climbing bar stands still.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;
using static Emblema.Tests.Menus.MenuWorld;

namespace Emblema.Tests.Menus;

/// <summary>The unlock rule of the level tiles and the lock overlay that counts the player's points up.</summary>
public class LevelLockTests
{
    /// <summary>
    /// Seconds the climbing bar takes for one point, so a frame of this length moves it by 1 /
    /// unlock count: 0.01 for a level that asks for 100.
    /// </summary>
    private const float Step = 0.1f;

    /// <summary>
    /// The rule is points &lt; unlock count. Equal is enough (30 of 30 is open), and a count of
    /// zero or below is open to everyone, as no player has fewer than 0 points.
    /// </summary>
    public static TheoryData<int, int, bool> UnlockCases => new()
    {
        // unlock count, player's points, locked
        { -1, 0, false },
        { -40, 500, false },
        { 0, 0, false },
        { 100, 0, true },
        { 100, 99, true },
        { 30, 30, false },
        { 30, 31, false },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void A_tile_is_locked_exactly_while_the_points_are_below_its_unlock_count(int unlockCount, int points, bool locked)
    {
        // Only tile 5 gets the count under test; the other levels ask for 0 and stay open.
        using var game = Game(Levels(unlock: i => i == 5 ? unlockCount : 0));
        SetPoints(game, points);
        game.Menu.UpdateData();
        game.Frame();

        var tile = Tile(game, 5);
        Assert.Equal(locked, IsLocked(game, 5));
        // Three signs of the lock have to agree: the tile's own state, its disabled button and the
        // Locker child, which is in the scene only while the tile is locked.
        Assert.Equal(!locked, tile.GetComponent<Button>()!.Enabled);
        Assert.Equal(locked, game.Find(TilePath(5)).Find("Locker") is not null);
    }

    [Fact]
    public void With_no_points_a_locked_level_shows_empty_bars_and_zero_in_the_level_colour()
    {
        using var game = Game(Levels(unlock: i => i == 3 ? 100 : 0));
        var locker = Tile(game, 3).Locker!;

        Assert.Equal(0f, locker.ProgressFill!.FillAmount);
        Assert.Equal(0f, locker.ProgressBar!.FillAmount);
        // Only the player's points carry the colour tag; the slash and the unlock count keep the
        // label's own colour.
        Assert.Equal("<color=#" + locker.PointsColor.ToHexRgb() + ">0</color>/100", locker.Text!.Text);
        Assert.Equal("0/100", locker.Text.PlainText);
        // The level colour itself, lightened only as far as the shade asks.
        Assert.Equal(LevelColor(3).ReadableOn(locker.Shade.Color, game.Settings.Skin.MenuLevelLockerElements, LevelLocker.PointsContrast), locker.PointsColor);
        // Three seconds of counting time: with a target of 0 the bar must not creep up.
        game.Frames(30, Step);
        Assert.Equal(0f, locker.ProgressBar.FillAmount);
    }

    [Fact]
    public void The_points_read_on_every_locked_tile_of_the_shipped_levels_in_every_theme_and_keep_the_level_hue()
    {
        using var game = new GameFixture();
        // Fetched once, before the themes change: a theme recolours the overlays in place, so the
        // same tiles serve for the whole loop.
        var tiles = game.Menu.Tiles;
        for (int theme = 0; theme < game.Settings.Skins.Length; theme++)
        {
            game.Settings.ChangeSkin(theme);
            var white = game.Settings.Skin.MenuLevelLockerElements;
            // Tiles that are already open have no overlay and are passed over.
            foreach (var tile in tiles.Where(t => Component.Exists(t.Locker)))
            {
                var locker = tile.Locker!;
                var points = locker.PointsColor;
                string where = $"theme {theme}, level {tile.LevelId}";
                Assert.True(Color.ContrastRatio(points, locker.Shade.Color) >= LevelLocker.PointsContrast, where);
                // A contrast ratio of 1 means equal brightness, so slightly more than 1 shows that
                // the lightening stopped short of white.
                Assert.True(Color.ContrastRatio(points, white) > 1.05f, where + ": the points turned plain white");
                Assert.StartsWith("<color=#" + points.ToHexRgb() + ">", locker.Text.Text);
                // Lightened toward white, so the strongest channel of the level colour stays the strongest.
                var level = tile.LevelData!.Color;
                // The highest of the three channels, used to tell whether red leads before and
                // after the lightening.
                float Strongest(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B));
                Assert.Equal(Strongest(level) == level.R, Strongest(points) == points.R);
            }
        }
    }

    [Fact]
    public void The_bars_take_the_level_colour_mixed_toward_grey_and_toward_white()
    {
        using var game = Game(Levels(unlock: i => i == 4 ? 50 : 0));
        var locker = Tile(game, 4).Locker!;
        var c = LevelColor(4);

        AssertColor(Color.LerpUnclamped(c, Color.Gray, 0.25f), locker.ProgressBar!.Color);
        // The fill is brightened by a quarter first and then moved a quarter of the way to white.
        // A channel of 0.4 becomes 0.5 and then 0.5 + 0.5 * 0.25 = 0.625; in the other order the
        // result would differ.
        AssertColor(Color.LerpUnclamped(c * 1.25f, Color.White, 0.25f), locker.ProgressFill!.Color);
        Assert.Equal(c, locker.Color);
        Assert.Equal(50, locker.PointsToUnlock);
        // The overlay hides the tile under an opaque shade of the same colour.
        Assert.Equal(1f, locker.Shade!.Color.A);
        Assert.Equal(LevelLocker.ShadeOf(c, game.Settings.Skin), locker.Shade.Color);
    }

    [Fact]
    public void A_new_overlay_jumps_the_target_bar_and_counts_one_point_every_tenth_of_a_second()
    {
        using var game = Game(Levels());
        var tile = Tile(game, 7);
        Assert.False(IsLocked(game, 7));
        // The level now asks for 100 points while the player has 35: the tile makes a new overlay.
        tile.LevelData!.UnlockCount = 100;
        // Passes the points straight to this one tile. It was open a moment ago, so the overlay is
        // made here and its climbing bar has to start from 0.
        tile.UpdateData(35);
        var locker = tile.Locker!;

        // 35 of 100 points: the target bar is there before any frame has run.
        Assert.Equal(0.35f, locker.ProgressFill!.FillAmount, 4);
        Assert.Equal(0f, locker.ProgressBar!.FillAmount);
        // Half a step moves nothing, and the second half completes it: time adds up across frames,
        // so the pace does not hang on the frame rate.
        game.Frame(0.05f);
        Assert.Equal(0f, locker.ProgressBar.FillAmount);
        game.Frame(0.05f);
        Assert.Equal(0.01f, locker.ProgressBar.FillAmount, 4);
        // The text gives the full total from the start; only the bar lags behind.
        Assert.Equal("35/100", locker.Text!.PlainText);

        // Collects each distinct value of the bar. It begins with 0.01, and 34 more steps lead to
        // 0.35, which makes 35 values: no point is skipped or counted twice. The 40 frames leave
        // six to spare, in which the bar must stay on its target.
        var seen = new List<float> { locker.ProgressBar.FillAmount };
        for (int i = 0; i < 40; i++)
        {
            game.Frame(Step);
            if (locker.ProgressBar.FillAmount != seen[^1])
                seen.Add(locker.ProgressBar.FillAmount);
        }
        Assert.Equal(35, seen.Count);
        Assert.Equal(0.35f, seen[^1], 4);
        Assert.Equal(0.35f, locker.ProgressFill.FillAmount, 4);
        Assert.Equal("35/100", locker.Text.PlainText);
    }

    [Fact]
    public void Coming_back_with_more_points_counts_on_from_the_previous_total()
    {
        using var game = Game(Levels(unlock: i => i == 2 ? 100 : 0));
        SetPoints(game, 10);
        game.Menu.UpdateData();
        // Ten points need ten steps; the two extra show that the bar rests at 0.10.
        game.Frames(12, Step);
        var locker = Tile(game, 2).Locker!;
        Assert.Equal(0.10f, locker.ProgressBar!.FillAmount, 4);

        SetPoints(game, 13);
        game.Menu.UpdateData();
        // The target moves on the update itself, while the climbing bar keeps its old value until
        // the next step, then goes to 0.11 instead of starting over from 0.
        Assert.Equal(0.13f, locker.ProgressFill!.FillAmount, 4);
        Assert.Equal(0.10f, locker.ProgressBar.FillAmount, 4);
        game.Frame(Step);
        Assert.Equal(0.11f, locker.ProgressBar.FillAmount, 4);
        game.Frames(5, Step);
        Assert.Equal(0.13f, locker.ProgressBar.FillAmount, 4);
        Assert.Equal("13/100", locker.Text!.PlainText);
    }

    [Fact]
    public void A_count_cut_short_by_leaving_the_menu_goes_on_when_the_menu_is_back()
    {
        using var game = Game(Levels(unlock: i => i == 9 ? 100 : 0));
        SetPoints(game, 30);
        game.Menu.UpdateData();
        // One second covers 10 of the 30 points, so the count is left unfinished.
        game.Frames(10, Step);
        var locker = Tile(game, 9).Locker!;
        Assert.Equal(0.10f, locker.ProgressBar!.FillAmount, 4);

        game.Click(TilePath(1));
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        // Three seconds on the level screen would be enough to finish the count, so an unchanged
        // 0.10 shows that it stands still while the menu is away.
        game.Frames(30, Step);
        Assert.Equal(0.10f, locker.ProgressBar.FillAmount, 4);

        game.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        // The remaining 20 points need 20 steps; 25 are given.
        game.Frames(25, Step);
        Assert.Equal(0.30f, locker.ProgressBar.FillAmount, 4);
        Assert.Equal("30/100", locker.Text!.PlainText);
    }

    [Fact]
    public void Reaching_the_unlock_count_removes_the_overlay_and_the_tile_opens_its_level()
    {
        using var game = Game(Levels(unlock: i => i == 6 ? 40 : 0));
        // Held from before the unlock, so that the test can ask afterwards whether this very
        // object was destroyed.
        var overlay = game.Find(TilePath(6) + "/Locker");
        // One point short: the click must leave the player on the menu.
        SetPoints(game, 39);
        game.Menu.UpdateData();
        game.Click(TilePath(6));
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.True(IsLocked(game, 6));

        SetPoints(game, 40);
        // The update removes the overlay and enables the button at once; no frame is run before
        // the checks.
        game.Menu.UpdateData();
        Assert.False(overlay.IsAlive);
        Assert.False(IsLocked(game, 6));
        Assert.True(Tile(game, 6).GetComponent<Button>()!.Enabled);

        game.Click(TilePath(6));
        Assert.Equal(Position.Level, game.Session.CurrentPosition);
        Assert.Equal(6, game.Session.CurrentLevel);
    }

    [Fact]
    public void A_tap_anywhere_on_a_locked_tile_never_opens_it_but_shakes_the_lock_and_says_what_is_missing()
    {
        using var game = Game(Levels(unlock: i => i == 4 ? 100 : 0));
        SetPoints(game, 37);
        game.Menu.UpdateData();
        game.Frame();
        var locker = Tile(game, 4).Locker!;
        var rect = game.Find(TilePath(4)).Rect.World;
        var lockIcon = locker.LockIcon!.Rect;
        float rest = lockIcon.AnchoredPosition.X;
        Assert.False(locker.Hint!.GameObject.ActiveSelf);

        // Positions as fractions of the tile: its centre, near two opposite corners, and the
        // middle close to one edge. Together they show that the overlay takes the tap all over the
        // tile and not just on the lock icon.
        foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.1f, 0.1f), (0.9f, 0.9f), (0.5f, 0.85f) })
        {
            // The length of the log before the tap is the index of the first sound that the tap
            // itself plays.
            int sounds = game.Played.Count;
            game.Host.Tap(new Vector2(rect.X + rect.Width * fx, rect.Y + rect.Height * fy));
            Assert.Equal(Position.Menu, game.Session.CurrentPosition);
            Assert.Equal(-1, game.Session.CurrentLevel);
            Assert.Equal("keyboardCancel", game.Played[sounds].Clip);
            Assert.True(locker.Hint.GameObject.ActiveInHierarchy);
            // The hint shows what is missing and not the total: 100 - 37 = 63.
            Assert.Equal("Points to go: 63", locker.Hint.Text);
            Assert.True(locker.LockShake!.IsShaking);
        }

        // The shake is stepped by frame time: it swings both ways and is back at rest after 24 frames at 60 fps.
        var (frames, least, most) = Support.ShakeSteps.ToRest(game, locker.LockShake!);
        Assert.InRange(frames, 23, 25);
        // A swing of more than 2 units to each side of the resting place; a shake to one side only
        // would fail.
        Assert.True(least < rest - 2 && most > rest + 2, $"swung from {least} to {most} around {rest}");
        Assert.Equal(rest, lockIcon.AnchoredPosition.X);

        // The missing points stay two seconds, then the tile shows its count alone again.
        game.Frames(100, 1 / 60f);
        // The shake's 24 frames and these 100 make 124 / 60, about 2.07 seconds since the last
        // tap, just past the two seconds the hint stays.
        Assert.False(locker.Hint.GameObject.ActiveSelf);
        Assert.Equal("37/100", locker.Text!.PlainText);
    }

    [Fact]
    public void The_lock_speaks_the_players_language_and_wears_the_themes_locker_colours()
    {
        using var game = Game(Levels(unlock: i => i == 2 ? 30 : 0));
        game.Settings.SetLanguage("ru");
        var skin = game.Settings.Skin;
        // The theme object is changed in place, which the overlay does not notice by itself.
        // Choosing the current theme again below applies the new values.
        skin.MenuLevelLockerColor = new Color(0.4f, 0.4f, 0.4f, 0.5f);
        skin.MenuLevelLockerElements = new Color(1, 1, 0.9f, 1);
        game.Settings.ChangeSkin(game.Settings.SkinId);
        var locker = Tile(game, 2).Locker!;

        game.Click(TilePath(2));
        Assert.Equal("Ещё нужно очков: 30", locker.Hint!.Text);
        var c = LevelColor(2);
        // The locker colour has an alpha of 0.5, so the shade is the mean of it and the level
        // colour: a level channel of 0.8 gives (0.8 + 0.4) / 2 = 0.6. The shade itself is opaque,
        // with an alpha of 1.
        AssertColor(new Color((c.R + 0.4f) / 2, (c.G + 0.4f) / 2, (c.B + 0.4f) / 2, 1), locker.Shade!.Color);
        Assert.Equal(skin.MenuLevelLockerElements, locker.Hint.Color);
        Assert.Equal(skin.MenuLevelLockerElements, locker.LockIcon!.Color);
    }

    [Fact]
    public void A_progress_reset_relocks_the_levels_and_they_count_again_from_zero()
    {
        // With 50 points, level 3 is open and level 4 is halfway, so one reset covers both a tile
        // that must get its lock back and one that never lost it.
        using var game = Game(Levels(unlock: i => i switch { 3 => 20, 4 => 100, _ => 0 }));
        SetPoints(game, 50);
        game.Menu.UpdateData();
        game.Frames(60, Step);
        Assert.False(IsLocked(game, 3));
        Assert.Equal(0.5f, Tile(game, 4).Locker!.ProgressBar!.FillAmount, 4);

        // The test does not call UpdateData after this: the reset has to reach the tiles on its
        // own.
        game.Progress.ResetLogos();
        game.Frame();
        Assert.Equal(0, game.Session.Points);
        Assert.True(IsLocked(game, 3));
        Assert.Equal("0/20", Tile(game, 3).Locker!.Text!.PlainText);
        var locker4 = Tile(game, 4).Locker!;
        Assert.Equal(0f, locker4.ProgressBar!.FillAmount);
        Assert.Equal(0f, locker4.ProgressFill!.FillAmount);
        Assert.Equal("0/100", locker4.Text!.PlainText);

        SetPoints(game, 3);
        game.Menu.UpdateData();
        game.Frame(Step);
        Assert.Equal(0.01f, locker4.ProgressBar.FillAmount, 4);
        game.Frames(5, Step);
        // Both tiles count the same 3 points at the same pace, but a point is worth 1/100 on one
        // and 1/20 on the other, so their bars end at 0.03 and 0.15.
        Assert.Equal(0.03f, locker4.ProgressBar.FillAmount, 4);
        Assert.Equal(3 / 20f, Tile(game, 3).Locker!.ProgressBar!.FillAmount, 4);
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_count_leaves_the_bars_empty()
    {
        using var game = Game(Levels(unlock: i => i == 5 ? 100 : 0));
        SetPoints(game, 40);
        game.Menu.UpdateData();
        game.Frames(10, Step);
        var locker = Tile(game, 5).Locker!;
        Assert.Equal(0.10f, locker.ProgressBar!.FillAmount, 4);

        game.Progress.ResetLogos();
        // Five steps are run after the reset because a count still under way would move the bar on
        // towards the old target of 40.
        game.Frames(5, Step);

        // The tile was locked before and after, so its overlay is kept and emptied rather than
        // replaced; references held to it stay good.
        Assert.Same(locker, Tile(game, 5).Locker);
        Assert.Equal(0f, locker.ProgressBar.FillAmount);
        Assert.Equal(0f, locker.ProgressFill!.FillAmount);
        Assert.Equal("0/100", locker.Text!.PlainText);
    }

    /// <summary>
    /// Mixed colours are the result of float arithmetic, so they are compared within a small
    /// tolerance instead of exactly, and the message names both.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.True(expected.Approximately(actual, 1e-5f), $"expected {expected}, got {actual}");
    }
}
