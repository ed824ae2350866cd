/*
 * Runs the real game frame by frame and checks its top bar: the number in the counter, the width
 * and colour of the counter's box, the labels, the theme colours, the layout and the buttons. The
 * counter is only brought up to date on frames whose count is a multiple of five, while the width
 * and colour blend on single frames, so tests of the number step with ToCounterFrame and tests of
 * the blends pass a chosen frame time. Each test builds its own game and shares no state with the
 * others. Most set the bar's target or mode directly, run frames, then read the text on screen or
 * the bar's parts.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

[Collection(QuietCollection.Name)]
public class TopBarTests
{
    private const string Value = "UI/Global/Bar/Counter/Value", BackLabel = "UI/Global/Bar/Back/Label";

    /// <summary>
    /// The bar component sits on the parent of the paths above, so its parts and refresh methods
    /// are reached from here.
    /// </summary>
    private static TopBar Bar(GameFixture game) => game.Get<TopBar>("UI/Global");

    /// <summary>Runs frames until the next one whose count is a multiple of five has run.</summary>
    private static void ToCounterFrame(GameFixture game, float dt = HeadlessHost.DefaultFrameTime)
    {
        // The loop body runs before the test, so a call made on a counter frame goes on to the
        // next one: from count 5 it runs frames 6 to 10. The given frame time applies to each
        // frame on the way, not only to the last.
        do
            game.Frame(dt);
        while (game.Engine.Clock.FrameCount % 5 != 0);
    }

    [Fact]
    public void At_start_the_counter_goes_0_1_2_up_to_25_one_step_every_fifth_frame()
    {
        using var game = new GameFixture();
        // A fresh player: 25 coins set while the game woke, the counter still at its initial -1.
        Assert.Equal(25, game.Bar.CurrentMoney);
        // CurrentMoney is the target and CurrentPoints the number the counter has reached, so the
        // two differ until the counting is over.
        Assert.Equal(-1, game.Bar.CurrentPoints);

        // Before the first counter frame the box already reads 0, never an empty box.
        Assert.Equal("0", game.Text(Value));
        // Seeded with 0 because the step from -1 to 0 leaves the text as it was, and the loop
        // records only changes.
        var seen = new List<string> { "0" };
        string last = game.Text(Value);
        // Going from -1 to 25 takes 26 counter frames, about 130 frames; the rest of the 200 show
        // that the counter stops at its target.
        for (int frame = 0; frame < 200; frame++)
        {
            game.Frame();
            string now = game.Text(Value);
            if (now != last)
            {
                Assert.Equal(0, game.Engine.Clock.FrameCount % 5);
                seen.Add(now);
                last = now;
            }
        }
        // Comparing the whole sequence catches a skipped, repeated or overshot number, which a
        // check of the last value alone would miss.
        Assert.Equal(Enumerable.Range(0, 26).Select(i => i.ToString()), seen);
        Assert.Equal(25, game.Bar.CurrentPoints);
    }

    [Fact]
    public void Spending_counts_down_by_the_same_rule()
    {
        using var game = new GameFixture();
        // The wait ends on the counter frame that reached 25, so the next step is five frames
        // away.
        game.FramesUntil(() => game.Bar.CurrentPoints == 25, 400);
        game.Session.Money = 22;
        ToCounterFrame(game);
        Assert.Equal("24", game.Text(Value));
        // Four frames stop just short of the next counter frame, so the text must not move; the
        // call after them then needs only one frame.
        game.Frames(4);
        Assert.Equal("24", game.Text(Value));
        ToCounterFrame(game);
        ToCounterFrame(game);
        Assert.Equal("22", game.Text(Value));
        // The path is 25, 24, 23, 22; one more counter frame shows that counting down does not run
        // past the balance.
        ToCounterFrame(game);
        Assert.Equal("22", game.Text(Value));
    }

    [Fact]
    public void Ranked_mode_reads_Unranked_and_coming_back_counts_up_from_zero()
    {
        using var game = new GameFixture();
        game.FramesUntil(() => game.Bar.CurrentPoints == 25, 400);
        game.Bar.IsMoney = false;
        // A change of mode also waits for a counter frame: this one comes right after the frame
        // that reached 25, so the old number is still shown.
        game.Frame();
        Assert.Equal("25", game.Text(Value));
        ToCounterFrame(game);
        Assert.Equal("Unranked", game.Text(Value));
        // Entering the mode without a rating resets the number reached, which is why the first
        // counter frame after coming back reads 1 and not 25.
        Assert.Equal(0, game.Bar.CurrentPoints);
        ToCounterFrame(game);
        Assert.Equal("Unranked", game.Text(Value));
        Assert.False(game.IsShown("UI/Global/Bar/Counter/Coin"));

        game.Bar.IsMoney = true;
        ToCounterFrame(game);
        Assert.Equal("1", game.Text(Value));
        Assert.True(game.IsShown("UI/Global/Bar/Counter/Coin"));
    }

    [Fact]
    public void A_rating_is_shown_as_it_is_and_the_balance_comes_back_at_once()
    {
        using var game = new GameFixture();
        game.FramesUntil(() => game.Bar.CurrentPoints == 25, 400);
        // The fraction is rounded for display, 1523.6 to 1524, and the rating appears in one step
        // instead of being counted up to.
        game.Bar.SetRating(1523.6);
        game.Bar.IsMoney = false;
        ToCounterFrame(game);
        Assert.Equal("1524", game.Text(Value));
        game.Bar.IsMoney = true;
        ToCounterFrame(game);
        // With a rating set, the balance is back in full on the first counter frame; without one
        // it would restart from zero and read 1.
        Assert.Equal("25", game.Text(Value));
        // A null rating takes the player back to unrated, so the word replaces the number again.
        game.Bar.SetRating(null);
        game.Bar.IsMoney = false;
        ToCounterFrame(game);
        Assert.Equal("Unranked", game.Text(Value));
    }

    [Fact]
    public void Unranked_is_said_in_the_players_language_and_follows_a_change_of_it()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["lang"] = "de" } });
        game.Bar.IsMoney = false;
        ToCounterFrame(game);
        Assert.Equal("Unbewertet", game.Text(Value));
        game.Settings.SetLanguage("uk");
        // No frame runs between the change of language and this check, so the word must be
        // replaced by the language change itself.
        Assert.Equal("Без рангу", game.Text(Value));
        game.Bar.IsMoney = true;
        ToCounterFrame(game);
        Assert.Equal("1", game.Text(Value));
    }

    [Fact]
    public void A_balance_of_zero_reads_0()
    {
        using var game = new GameFixture();
        game.Session.Money = 0;
        // Counter and target are equal here, so there is nothing to count, and the text must still
        // be a 0.
        game.Bar.CurrentPoints = 0;
        ToCounterFrame(game);
        Assert.Equal("0", game.Text(Value));
    }

    /// <summary>
    /// The expected values fit a step of one for each full 0.2 seconds of the frame, at least one,
    /// and never past the target. So 0.5 s moves 2, from 0 to 2 or from 10 to 8; 0.19 s still moves
    /// 1; 1 s moves 5 towards 50 but only 3 towards 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 10, 2)]
    [InlineData(0.5f, 0, 1, 1)]
    [InlineData(1.0f, 0, 3, 3)]
    [InlineData(1.0f, 0, 50, 5)]
    [InlineData(0.19f, 0, 50, 1)]
    [InlineData(0.5f, 10, 0, 8)]
    public void A_long_frame_takes_a_longer_step(float dt, int from, int to, int expected)
    {
        using var game = new GameFixture();
        // Lines the frame count up on a multiple of five, so that the four ordinary frames below
        // change nothing and the long frame is the counter frame.
        ToCounterFrame(game);
        game.Bar.CurrentPoints = from;
        game.Session.Money = to;
        game.Frames(4);
        Assert.Equal(from, game.Bar.CurrentPoints);
        game.Frame(dt);
        Assert.Equal(0, game.Engine.Clock.FrameCount % 5);
        Assert.Equal(expected, game.Bar.CurrentPoints);
        Assert.Equal(expected.ToString(), game.Text(Value));
    }

    [Fact]
    public void The_counter_box_widens_fast_and_narrows_slowly()
    {
        using var game = new GameFixture();
        var fitter = Bar(game).Parts.MoneyVerticalScale;
        Assert.Equal(2f, fitter.AspectRatio);
        game.Frames(3);
        Assert.Equal(2f, fitter.AspectRatio);
        // The height stays the same throughout, so the expected width is this height times the
        // aspect ratio, 2 for the normal box and 3 for the wide one.
        float height = game.Find("UI/Global/Bar/Counter").Rect.World.Height;
        Assert.Equal(2f * height, game.Find("UI/Global/Bar/Counter").Rect.World.Width, 0.5f);

        game.Bar.IsLarge = true;
        game.Frame(0.05f);
        // Widening covers ten times the frame time of the remaining distance: 0.05 s gives half,
        // so 2 becomes 2.5.
        Assert.Equal(2f + (3f - 2f) * 0.5f, fitter.AspectRatio, 4);
        game.Frames(120);
        Assert.Equal(3f, fitter.AspectRatio, 2);
        Assert.True(fitter.AspectRatio <= 3f);
        Assert.Equal(3f * height, game.Find("UI/Global/Bar/Counter").Rect.World.Width, 1f);

        game.Bar.IsLarge = false;
        float r = fitter.AspectRatio;
        game.Frame(0.05f);
        // Narrowing uses three times the frame time, so 0.05 s covers 0.15 of the distance, from
        // about 3 to about 2.85.
        Assert.Equal(r + (2f - r) * 0.15f, fitter.AspectRatio, 4);
        // A frame long enough to clamp the blend lands on the target.
        game.Frame(1f);
        Assert.Equal(2f, fitter.AspectRatio);
    }

    [Fact]
    public void The_rating_takes_the_wide_box_and_the_coins_give_it_back()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["lang"] = "de" } });
        var fitter = Bar(game).Parts.MoneyVerticalScale;
        float height = game.Find("UI/Global/Bar/Counter").Rect.World.Height;
        // IsLarge is left alone here: leaving the coin mode is enough to widen the box.
        game.Bar.IsMoney = false;
        game.Frames(120);
        // Compared without a tolerance, so the blend has to end exactly on its target and not just
        // close to it.
        Assert.Equal(3f, fitter.AspectRatio);
        Assert.Equal("Unbewertet", game.Text(Value));
        Assert.Equal(3f * height, game.Find("UI/Global/Bar/Counter").Rect.World.Width, 1f);
        game.Bar.IsMoney = true;
        // More frames than on the way out, because narrowing is the slower direction.
        game.Frames(200);
        Assert.Equal(2f, fitter.AspectRatio);
    }

    [Fact]
    public void The_counter_box_blends_to_the_ranked_colour_and_back()
    {
        using var game = new GameFixture();
        var skin = game.Settings.Skin;
        var box = Bar(game).Parts.ImagePoints;
        Assert.Equal(skin.GlobalMoneyBackground, box.Color);

        game.Bar.IsMoney = false;
        game.Frame(0.02f);
        // The colour blends at ten times the frame time, so 0.02 s covers a fifth of the way to
        // the ranked colour.
        Assert.True(box.Color.Approximately(Color.Lerp(skin.GlobalMoneyBackground, skin.GlobalMoneyRatingBackground, 0.2f), 1e-4f));
        game.Frames(120);
        Assert.True(box.Color.Approximately(skin.GlobalMoneyRatingBackground));
        var settled = box.Color;
        game.Frames(10);
        // An exact comparison: once settled, the colour must not drift by even a rounding error.
        Assert.Equal(settled, box.Color);

        game.Bar.IsMoney = true;
        game.Frames(120);
        Assert.True(box.Color.Approximately(skin.GlobalMoneyBackground));
    }

    [Fact]
    public void A_theme_colours_every_part_of_the_bar_from_its_slots()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        var skins = game.Settings.Skins;
        Assert.True(skins.Length >= 2);
        var skin = skins[1];
        // Set before the theme is applied, so the checks cover a bar that is in ranked mode when
        // its theme changes.
        game.Bar.IsMoney = false;
        bar.RefreshTheme(skin);

        Assert.Equal(skin.GlobalMoneyRatingBackground, game.Bar.PointsColorRating);
        Assert.Equal(skin.GlobalMoneyBackground, game.Bar.PointsColorMoney);
        Assert.Equal(skin.GlobalMoneyContent, bar.Parts.PointsText.Color);
        // At once, whatever the mode; the ranked blend then moves it.
        Assert.Equal(skin.GlobalMoneyBackground, bar.Parts.ImagePoints.Color);
        Assert.Equal(skin.GlobalButtonBackground, bar.Parts.ImageSettings.Color);
        Assert.Equal(skin.GlobalButtonContent, bar.Parts.SettingsIcon.Color);
        Assert.Equal(skin.GlobalButtonBackground, bar.Parts.ImageInfo.Color);
        Assert.Equal(skin.GlobalButtonContent, bar.Parts.InfoIcon.Color);
        Assert.Equal(skin.GlobalButtonBackground, bar.Parts.ImageBack.Color);
        Assert.Equal(skin.GlobalButtonContent, bar.Parts.BackText.Color);
        Assert.Equal(skin.GlobalButtonContent, bar.Parts.BackIcon.Color);
        Assert.Equal(skin.GlobalMoneyContent, bar.Parts.CoinIcon.Color);
        // Ties the parts to the images on the buttons in the scene; otherwise the colours above
        // could be right on objects that are not the ones shown.
        Assert.Same(bar.Parts.ImageBack, game.Get<Image>("UI/Global/Bar/Back"));
        Assert.Same(bar.Parts.ImageSettings, game.Get<Image>("UI/Global/Bar/Settings"));
        Assert.Same(bar.Parts.ImageInfo, game.Get<Image>("UI/Global/Bar/Help"));
    }

    /// <summary>
    /// The label is replaced only if it equals the back or quit text of the language being left.
    /// Any other text, the empty one included, stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Back", "Zurück")]
    [InlineData("Quit", "Beenden")]
    [InlineData("Something else", "Something else")]
    [InlineData("", "")]
    public void A_new_language_relabels_the_back_button_only_when_it_shows_an_old_label(string shown, string expected)
    {
        using var game = new GameFixture();
        Assert.Equal("Back", game.Bar.BackLabel);
        Assert.Equal("Quit", game.Bar.QuitLabel);
        Bar(game).Parts.BackText.Text = shown;

        game.Bar.RefreshLanguage(new LanguagePack { GlobalBack = "Zurück", GlobalQuit = "Beenden" });

        Assert.Equal(expected, game.Text(BackLabel));
        // The stored labels change in each case, even where the shown text was kept, so the next
        // UpBack call writes the new language.
        Assert.Equal("Zurück", game.Bar.BackLabel);
        Assert.Equal("Beenden", game.Bar.QuitLabel);
        Bar(game).UpBack(true);
        Assert.Equal("Zurück", game.Text(BackLabel));
        Bar(game).UpBack(false);
        Assert.Equal("Beenden", game.Text(BackLabel));
    }

    [Fact]
    public void The_system_language_labels_the_bar_from_the_start()
    {
        using var game = new GameFixture(new GameOptions { SystemLanguage = System.Globalization.CultureInfo.GetCultureInfo("de-DE") });
        // The game starts with the quit label; the second check makes sure that it is not simply
        // the English default.
        Assert.Equal(game.Settings.Language.GlobalQuit, game.Text(BackLabel));
        Assert.NotEqual("Quit", game.Text(BackLabel));
    }

    [Fact]
    public void The_bar_keeps_the_top_eight_percent_for_every_keyboard_height()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        for (int level = 0; level <= 6; level++)
        {
            game.Settings.ChangeLayout(level);
            // Spoils the anchors first, so a RefreshLayout that did nothing would fail the checks
            // below.
            bar.Parts.ButtonsRect.SetAnchors(0.1f, 0.5f, 0.2f, 0.6f);
            bar.RefreshLayout();
            Assert.Equal(new Vector2(0f, 0.92f), bar.Parts.ButtonsRect.AnchorMin);
            Assert.Equal(new Vector2(1f, 1f), bar.Parts.ButtonsRect.AnchorMax);
        }
        game.Frame();
        var world = bar.Parts.ButtonsRect.World;
        // The anchors from 0.92 to 1 leave 0.08 of the 960 high screen, 76.8 units, with the upper
        // edge at the very top.
        Assert.Equal(960f * 0.08f, world.Height, 0.5f);
        Assert.Equal(540f, world.Width, 0.5f);
        Assert.Equal(960f, world.YMax, 0.5f);
    }

    [Fact]
    public void Help_and_settings_buttons_open_their_screens_with_their_sounds()
    {
        using var game = new GameFixture();
        game.Click("UI/Global/Bar/Settings");
        Assert.True(game.IsShown("UI/Settings"));
        // The last sound played is the one read, so each check belongs to the click just before
        // it.
        Assert.Equal("keyboardType", game.Played[^1].Clip);
        game.Get<SettingsScreen>("UI/Settings").Close();
        game.Frame();

        game.Click("UI/Global/Bar/Help");
        Assert.Equal("clickSilent", game.Played[^1].Clip);
    }

    [Fact]
    public void The_bar_fits_the_screen_and_its_buttons_do_not_overlap_even_when_the_counter_is_wide()
    {
        using var game = new GameFixture();
        game.Bar.IsLarge = true;
        game.Frames(120);
        // Listed from left to right, because the loop compares each part with the one before it
        // and asks for a gap of at least 8.
        string[] parts = ["Back", "Counter", "Help", "Settings"];
        var rects = parts.Select(p => game.Find("UI/Global/Bar/" + p).Rect.World).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.True(rects[i].X >= 0 && rects[i].XMax <= 540, parts[i] + " leaves the screen");
            if (i > 0)
                Assert.True(rects[i - 1].XMax + 8 <= rects[i].X, $"{parts[i - 1]} and {parts[i]} touch");
        }
        // Every control is hit where it is drawn.
        foreach (var p in parts)
            Assert.Same(game.Find("UI/Global/Bar/" + p), game.Host.HitAt(game.Find("UI/Global/Bar/" + p).Rect.World.Center));
    }

    [Fact]
    public void Stepping_the_bar_and_the_game_manager_allocates_nothing_once_warm()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        game.Bar.IsLarge = true;
        // A balance past the numbers the runtime keeps ready-made; warm: each number shown has been built once.
        game.Session.Money = 425;
        // Counting from 400 to 425 here builds the same number texts that the measured loop will
        // show again.
        game.Bar.CurrentPoints = 400;
        game.FramesUntil(() => game.Bar.CurrentPoints == 425, 400);
        game.Bar.IsMoney = false;
        game.FramesUntil(() => game.Bar.CurrentPoints == 0 && game.Text(Value) == "Unranked", 400);
        game.Bar.IsMoney = true;
        // Puts the counter back and, with the next line, starts the box narrowing, so the measured
        // loop has counting and blending to do.
        game.Bar.CurrentPoints = 400;
        game.Bar.IsLarge = false;

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Counting, blending the width and colour, and the back key's check: the per-frame work of both.
            game.Engine.Clock.FrameCount++;
            bar.Update();
            game.Game.Update();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the loop really counted, since an idle bar would also allocate nothing.
        Assert.Equal(425, game.Bar.CurrentPoints);
        Assert.Equal(0, allocated);
    }
}
