using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

public class TopBarTests
{
    private const string Value = "UI/Global/Bar/Counter/Value", BackLabel = "UI/Global/Bar/Back/Label";

    private static UIGlobal Bar(GameFixture game) => game.Get<UIGlobal>("UI/Global");

    /// <summary>Runs frames until the next one whose count is a multiple of five has run.</summary>
    private static void ToCounterFrame(GameFixture game, float dt = HeadlessHost.DefaultFrameTime)
    {
        do
            game.Frame(dt);
        while (game.Engine.Clock.frameCount % 5 != 0);
    }

    [Fact]
    public void At_start_the_counter_goes_0_1_2_up_to_25_one_step_every_fifth_frame()
    {
        using var game = new GameFixture();
        // A fresh player: 25 coins set while the game woke, the counter still at its initial -1.
        Assert.Equal(25, UIGlobal.curentMoney);
        Assert.Equal(-1, UIGlobal.curentPoints);

        var seen = new List<string>();
        string last = game.Text(Value);
        for (int frame = 0; frame < 200; frame++)
        {
            game.Frame();
            string now = game.Text(Value);
            if (now != last)
            {
                Assert.Equal(0, game.Engine.Clock.frameCount % 5);
                seen.Add(now);
                last = now;
            }
        }
        Assert.Equal(Enumerable.Range(0, 26).Select(i => i.ToString()), seen);
        Assert.Equal(25, UIGlobal.curentPoints);
    }

    [Fact]
    public void Spending_counts_down_by_the_same_rule()
    {
        using var game = new GameFixture();
        game.FramesUntil(() => UIGlobal.curentPoints == 25, 400);
        GameManager.Money = 22;
        ToCounterFrame(game);
        Assert.Equal("24", game.Text(Value));
        game.Frames(4);
        Assert.Equal("24", game.Text(Value));
        ToCounterFrame(game);
        ToCounterFrame(game);
        Assert.Equal("22", game.Text(Value));
        ToCounterFrame(game);
        Assert.Equal("22", game.Text(Value));
    }

    [Fact]
    public void Ranked_mode_reads_Unranked_and_coming_back_counts_up_from_zero()
    {
        using var game = new GameFixture();
        game.FramesUntil(() => UIGlobal.curentPoints == 25, 400);
        UIGlobal.isMoney = false;
        game.Frame();
        Assert.Equal("25", game.Text(Value));
        ToCounterFrame(game);
        Assert.Equal("Unranked", game.Text(Value));
        Assert.Equal(0, UIGlobal.curentPoints);
        ToCounterFrame(game);
        Assert.Equal("Unranked", game.Text(Value));
        Assert.False(game.IsShown("UI/Global/Bar/Counter/Coin"));

        UIGlobal.isMoney = true;
        ToCounterFrame(game);
        Assert.Equal("1", game.Text(Value));
        Assert.True(game.IsShown("UI/Global/Bar/Counter/Coin"));
    }

    [Fact]
    public void A_balance_of_zero_reads_0()
    {
        using var game = new GameFixture();
        GameManager.Money = 0;
        UIGlobal.curentPoints = 0;
        ToCounterFrame(game);
        Assert.Equal("0", game.Text(Value));
    }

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
        ToCounterFrame(game);
        UIGlobal.curentPoints = from;
        GameManager.Money = to;
        game.Frames(4);
        Assert.Equal(from, UIGlobal.curentPoints);
        game.Frame(dt);
        Assert.Equal(0, game.Engine.Clock.frameCount % 5);
        Assert.Equal(expected, UIGlobal.curentPoints);
        Assert.Equal(expected.ToString(), game.Text(Value));
    }

    [Fact]
    public void The_counter_box_widens_fast_and_narrows_slowly()
    {
        using var game = new GameFixture();
        var fitter = Bar(game).monetVerticalScale!;
        Assert.Equal(2f, fitter.aspectRatio);
        game.Frames(3);
        Assert.Equal(2f, fitter.aspectRatio);
        float height = game.Find("UI/Global/Bar/Counter").Rect.World.height;
        Assert.Equal(2f * height, game.Find("UI/Global/Bar/Counter").Rect.World.width, 0.5f);

        UIGlobal.isLarge = true;
        game.Frame(0.05f);
        Assert.Equal(2f + (3f - 2f) * 0.5f, fitter.aspectRatio, 4);
        game.Frames(120);
        Assert.Equal(3f, fitter.aspectRatio, 2);
        Assert.True(fitter.aspectRatio <= 3f);
        Assert.Equal(3f * height, game.Find("UI/Global/Bar/Counter").Rect.World.width, 1f);

        UIGlobal.isLarge = false;
        float r = fitter.aspectRatio;
        game.Frame(0.05f);
        Assert.Equal(r + (2f - r) * 0.15f, fitter.aspectRatio, 4);
        // A frame long enough to clamp the blend lands on the target.
        game.Frame(1f);
        Assert.Equal(2f, fitter.aspectRatio);
    }

    [Fact]
    public void The_counter_box_blends_to_the_ranked_colour_and_back()
    {
        using var game = new GameFixture();
        var skin = SettingsManager.Skin;
        var box = Bar(game).imagePoints!;
        Assert.Equal(skin.globalMoneyBackground, box.color);

        UIGlobal.isMoney = false;
        game.Frame(0.02f);
        Assert.True(box.color.Approximately(Color.Lerp(skin.globalMoneyBackground, skin.globalMoneyMMRBackground, 0.2f), 1e-4f));
        game.Frames(120);
        Assert.True(box.color.Approximately(skin.globalMoneyMMRBackground));
        var settled = box.color;
        game.Frames(10);
        Assert.Equal(settled, box.color);

        UIGlobal.isMoney = true;
        game.Frames(120);
        Assert.True(box.color.Approximately(skin.globalMoneyBackground));
    }

    [Fact]
    public void A_theme_colours_every_part_of_the_bar_from_its_slots()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        var skins = game.Game.objUi!.uiSkins;
        Assert.True(skins.Length >= 2);
        var skin = skins[1];
        UIGlobal.isMoney = false;
        bar.RefreshTheme(skin);

        Assert.Equal(skin.globalMoneyMMRBackground, UIGlobal.pointsColorMMR);
        Assert.Equal(skin.globalMoneyBackground, UIGlobal.pointsColorMoney);
        Assert.Equal(skin.globalMoneyContent, bar.pointeText!.color);
        // At once, whatever the mode; the ranked blend then moves it.
        Assert.Equal(skin.globalMoneyBackground, bar.imagePoints!.color);
        Assert.Equal(skin.globalButtonBackground, bar.imageSettings!.color);
        Assert.Equal(skin.globalButtonContent, bar.settingsIcon!.color);
        Assert.Equal(skin.globalButtonBackground, bar.imageInfo!.color);
        Assert.Equal(skin.globalButtonContent, bar.infoIcon!.color);
        Assert.Equal(skin.globalButtonBackground, bar.imageBack!.color);
        Assert.Equal(skin.globalButtonContent, bar.backText!.color);
        Assert.Equal(skin.globalButtonContent, bar.backIcon!.color);
        Assert.Equal(skin.globalMoneyContent, bar.coinIcon!.color);
        Assert.Same(bar.imageBack, game.Get<Image>("UI/Global/Bar/Back"));
        Assert.Same(bar.imageSettings, game.Get<Image>("UI/Global/Bar/Settings"));
        Assert.Same(bar.imageInfo, game.Get<Image>("UI/Global/Bar/Help"));
    }

    [Theory]
    [InlineData("Back", "Zurück")]
    [InlineData("Quit", "Beenden")]
    [InlineData("Something else", "Something else")]
    [InlineData("", "")]
    public void A_new_language_relabels_the_back_button_only_when_it_shows_an_old_label(string shown, string expected)
    {
        using var game = new GameFixture();
        Assert.Equal("Back", UIGlobal.lBack);
        Assert.Equal("Quit", UIGlobal.lQuit);
        Bar(game).backText!.Text = shown;

        UIGlobal.RefreshLanguage(new LanguagePack { global_back = "Zurück", global_quit = "Beenden" });

        Assert.Equal(expected, game.Text(BackLabel));
        Assert.Equal("Zurück", UIGlobal.lBack);
        Assert.Equal("Beenden", UIGlobal.lQuit);
        Bar(game).UpBack(true);
        Assert.Equal("Zurück", game.Text(BackLabel));
        Bar(game).UpBack(false);
        Assert.Equal("Beenden", game.Text(BackLabel));
    }

    [Fact]
    public void The_system_language_labels_the_bar_from_the_start()
    {
        using var game = new GameFixture(new GameOptions { SystemLanguage = System.Globalization.CultureInfo.GetCultureInfo("de-DE") });
        Assert.Equal(SettingsManager.language.global_quit, game.Text(BackLabel));
        Assert.NotEqual("Quit", game.Text(BackLabel));
    }

    [Fact]
    public void The_bar_keeps_the_top_eight_percent_for_every_keyboard_height()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        for (int level = 0; level <= 6; level++)
        {
            SettingsManager.ChangeLayout(level);
            bar.buttonsRect!.SetAnchors(0.1f, 0.5f, 0.2f, 0.6f);
            bar.RefreshLayout();
            Assert.Equal(new Vector2(0f, 0.92f), bar.buttonsRect.AnchorMin);
            Assert.Equal(new Vector2(1f, 1f), bar.buttonsRect.AnchorMax);
        }
        game.Frame();
        var world = bar.buttonsRect!.World;
        Assert.Equal(960f * 0.08f, world.height, 0.5f);
        Assert.Equal(540f, world.width, 0.5f);
        Assert.Equal(960f, world.yMax, 0.5f);
    }

    [Fact]
    public void Help_and_settings_buttons_open_their_screens_with_their_sounds()
    {
        using var game = new GameFixture();
        game.Click("UI/Global/Bar/Settings");
        Assert.True(game.IsShown("UI/Settings"));
        Assert.Equal("keyboardType", game.Played[^1].Clip);
        game.Get<UISettings>("UI/Settings").Close();
        game.Frame();

        game.Click("UI/Global/Bar/Help");
        Assert.Equal("clickSilent", game.Played[^1].Clip);
    }

    [Fact]
    public void The_bar_fits_the_screen_and_its_buttons_do_not_overlap_even_when_the_counter_is_wide()
    {
        using var game = new GameFixture();
        UIGlobal.isLarge = true;
        game.Frames(120);
        string[] parts = ["Back", "Counter", "Help", "Settings"];
        var rects = parts.Select(p => game.Find("UI/Global/Bar/" + p).Rect.World).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.True(rects[i].x >= 0 && rects[i].xMax <= 540, parts[i] + " leaves the screen");
            if (i > 0)
                Assert.True(rects[i - 1].xMax + 8 <= rects[i].x, $"{parts[i - 1]} and {parts[i]} touch");
        }
        // Every control is hit where it is drawn.
        foreach (var p in parts)
            Assert.Same(game.Find("UI/Global/Bar/" + p), game.Host.HitAt(game.Find("UI/Global/Bar/" + p).Rect.World.center));
    }

    [Fact]
    public void Stepping_the_bar_and_the_game_manager_allocates_nothing_once_warm()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        UIGlobal.isLarge = true;
        // A balance past the numbers the runtime keeps ready-made; warm: each number shown has been built once.
        GameManager.Money = 425;
        UIGlobal.curentPoints = 400;
        game.FramesUntil(() => UIGlobal.curentPoints == 425, 400);
        UIGlobal.isMoney = false;
        game.FramesUntil(() => UIGlobal.curentPoints == 0 && game.Text(Value) == "Unranked", 400);
        UIGlobal.isMoney = true;
        UIGlobal.curentPoints = 400;
        UIGlobal.isLarge = false;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Counting, blending the width and colour, and the back key's check: the per-frame work of both.
            game.Engine.Clock.frameCount++;
            bar.Update();
            game.Game.Update();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(425, UIGlobal.curentPoints);
        Assert.Equal(0, allocated);
    }
}
