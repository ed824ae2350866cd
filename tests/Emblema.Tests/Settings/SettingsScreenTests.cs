/*
 * Drives the settings screen inside a running GameFixture, by clicks and key presses on scene
 * paths or by setting its sliders directly, and checks the screen, the stored settings, the sounds
 * and the colours. Time moves only when a test asks for frames, so the preview and the reset
 * notice can be timed by counting them. The keyboard slider changes just a preview until the
 * screen is closed, while graphics, sound, language and theme act at once. The helpers at the end
 * open the screen, walk to a starting position, split a click into two frames and collect what was
 * played.
 */
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

/// <summary>
/// Test classes that share a collection name do not run in parallel with each other.
/// </summary>
[Collection(QuietCollection.Name)]
public class SettingsScreenTests
{
    private const string Panel = "UI/Settings";
    private const string Rows = Panel + "/Rows";
    private const string KeyboardSlider = Rows + "/KeyboardSize/Slider";
    private const string GraphicsSlider = Rows + "/Graphics/Slider";
    private const string AudioSlider = Rows + "/Audio/Slider";

    // An exact binary fraction, so 2 seconds are exactly 32 frames.
    private const float Dt = 1f / 16f;

    private static SettingsScreen Settings(GameFixture game) => game.SettingsScreen;

    /// <summary>
    /// The settings screen lies over the current one: opening and closing it must leave
    /// CurrentPosition as it was, whichever screen is below.
    /// </summary>
    [Theory]
    [InlineData(Position.Menu)]
    [InlineData(Position.Level)]
    [InlineData(Position.Answer)]
    public void The_settings_button_opens_the_screen_over_any_screen_without_moving(Position screen)
    {
        using var game = new GameFixture();
        game.Session.IsTutorialDone = true;
        GoTo(game, screen);
        Assert.False(game.IsShown(Panel));

        game.Click("UI/Global/Bar/Settings");

        Assert.True(game.IsShown(Panel));
        Assert.Equal(screen, game.Session.CurrentPosition);

        // Counted after the opening click, so the difference of one belongs to the back button
        // alone.
        int cancels = Count(game, "keyboardCancel");
        game.Click(Panel + "/Header/Back");

        Assert.False(game.IsShown(Panel));
        Assert.Equal(screen, game.Session.CurrentPosition);
        Assert.Equal(cancels + 1, Count(game, "keyboardCancel"));
    }

    /// <summary>
    /// The preview's anchors are fractions of the screen height. It moves a fixed share of the
    /// remaining way per frame: at 1/16 s that is 0.375 while rising and 0.5625 while sinking, so
    /// the expected numbers hold only for frames of length Dt.
    /// </summary>
    [Fact]
    public void The_keyboard_preview_rises_at_once_and_slides_away_two_seconds_after_the_last_move()
    {
        using var game = new GameFixture();
        Open(game);
        var preview = Settings(game).KeyboardRect!;
        Assert.True(preview.Owner.ActiveInHierarchy);
        // Hidden means parked just below the bottom edge, from -0.34 to 0, and still active. Its
        // height is that of level 3, the level in use at the start.
        Assert.Equal(new Vector2(0, -0.34f), preview.AnchorMin);
        Assert.Equal(new Vector2(1, 0), preview.AnchorMax);

        // Press the right end of the slider: level 5, a preview 0.40 of the screen high, rising in this very frame.
        PressAt(game, RightEnd(game, KeyboardSlider));
        Assert.Equal(5, Settings(game).SliderKeyboardSize!.Value);
        // The levels checked in this class are 0.03 apart: 1 gives 0.28, 3 gives 0.34, 4 gives
        // 0.37 and 5 gives 0.40.
        Assert.Equal(0.40f, Settings(game).KeyboardScale, 5);
        // The top goes from 0 toward 0.40 and reaches 0.15 in the first frame. The bottom goes
        // from -0.34 toward 0 and reaches -0.2125.
        Assert.Equal(0.40f * 0.375f, preview.AnchorMax.Y, 5);
        Assert.Equal(-0.34f * 0.625f, preview.AnchorMin.Y, 5);
        float last = preview.AnchorMax.Y;
        // The release takes a frame of its own, which is frame 2 of the count. The loop below
        // therefore runs no frame on its first pass.
        ReleaseFrame(game);

        // Frames 2 to 31 after the press: still rising toward 0.40.
        for (int frame = 2; frame <= 31; frame++)
        {
            if (frame > 2)
                game.Frame(Dt);
            Assert.True(Settings(game).IsShowKeyboard, $"frame {frame}");
            Assert.True(preview.AnchorMax.Y > last && preview.AnchorMax.Y <= 0.40f, $"frame {frame}");
            last = preview.AnchorMax.Y;
        }
        Assert.Equal(0.40f, preview.AnchorMax.Y, 4);
        Assert.Equal(0f, preview.AnchorMin.Y, 4);

        // Frame 32: the two seconds are over and it sinks, faster than it rose.
        game.Frame(Dt);
        Assert.False(Settings(game).IsShowKeyboard);
        // Sinking takes 0.5625 of the height away in one frame, so from about 0.40 the top drops
        // to about 0.175.
        Assert.Equal(last * (1 - 0.5625f), preview.AnchorMax.Y, 4);
        game.Frames(30, Dt);
        Assert.Equal(0f, preview.AnchorMax.Y, 4);
        // The resting place follows the new height: it now parks at -0.40, where it started at
        // -0.34.
        Assert.Equal(-0.40f, preview.AnchorMin.Y, 4);

        // All this time the answer screen kept its keyboard; closing applies the new level.
        Assert.Equal(3, game.Settings.KeyboardLevel);
        game.Click(Panel + "/Header/Back");
        Assert.Equal(5, game.Settings.KeyboardLevel);
        Assert.Equal(0.40f, game.Answer.Keyboard!.Rect.AnchorMax.Y, 5);
    }

    /// <summary>
    /// Update moves the preview in every frame, so an allocation there would be repeated garbage.
    /// The screen's Update is called directly to keep the rest of the frame out of the measurement.
    /// </summary>
    [Fact]
    public void Moving_the_preview_allocates_nothing()
    {
        using var game = new GameFixture();
        Open(game);
        Settings(game).SliderKeyboardSize!.Value = 5;
        // One update runs before measuring, so what happens only on the first pass after the
        // slider change is not counted.
        Settings(game).Update();
        // Steps of 5 ms: all 200 fit in the two seconds the preview stays up.
        game.Engine.Clock.DeltaTime = 0.005f;

        // This counter covers the current thread only, so work on other threads cannot change the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            Settings(game).Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // If the preview had already gone down, the loop would have measured the wrong branch.
        Assert.True(Settings(game).IsShowKeyboard);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Each_move_of_the_slider_restarts_the_two_seconds()
    {
        using var game = new GameFixture();
        Open(game);
        var slider = Settings(game).SliderKeyboardSize!;
        slider.Value = 5;
        // 20 frames are 1.25 s, so 12 more would end the first wait. Staying up for 31 frames
        // after the second move is possible only if the count began anew.
        game.Frames(20, Dt);

        slider.Value = 1;
        Assert.Equal(0.28f, Settings(game).KeyboardScale, 5);
        game.Frames(31, Dt);
        Assert.True(Settings(game).IsShowKeyboard);
        game.Frame(Dt);
        Assert.False(Settings(game).IsShowKeyboard);
    }

    /// <summary>
    /// The preview is drawn over the lower rows but must not catch the pointer. The test first
    /// proves that the two overlap, since a click on an uncovered button would show nothing.
    /// </summary>
    [Fact]
    public void The_rows_under_the_preview_still_take_clicks()
    {
        using var game = new GameFixture();
        Open(game);
        Settings(game).SliderKeyboardSize!.Value = 5;
        game.Frames(20, Dt);
        // World rectangles are read from the last layout, so it is run again after the preview has
        // moved.
        game.Engine.Layout();
        var preview = Settings(game).KeyboardRect!.World;
        var reset = game.Find(Rows + "/Reset/Reset").Rect.World;
        Assert.True(preview.Intersect(reset).Height > 0, "the preview covers the reset button");

        game.Click(Rows + "/Reset/Reset");

        Assert.True(game.IsShown(Rows + "/Reset/Yes"));
    }

    /// <summary>
    /// Open(false) only hides the panel. Applying the keyboard level and playing "keyboardCancel"
    /// belong to Close, so neither may happen here even though the slider has moved to 5.
    /// </summary>
    [Fact]
    public void Hiding_the_screen_without_closing_it_applies_no_keyboard_height()
    {
        using var game = new GameFixture();
        Open(game);
        Settings(game).SliderKeyboardSize!.Value = 5;
        int cancels = Count(game, "keyboardCancel");

        Settings(game).Open(false);
        game.Frame();

        Assert.False(game.IsShown(Panel));
        Assert.Equal(3, game.Settings.KeyboardLevel);
        Assert.Equal(0.34f, game.Answer.Keyboard!.Rect.AnchorMax.Y, 5);
        Assert.Equal(cancels, Count(game, "keyboardCancel"));
    }

    /// <summary>
    /// Fractions are cut, not rounded: 4.7 counts as level 4 with a height of 0.37, and 3.7 as
    /// quality 3. Rounding would give 5 and 4.
    /// </summary>
    [Fact]
    public void A_slider_value_between_levels_counts_as_the_level_below()
    {
        using var game = new GameFixture();
        Open(game);
        var keyboard = Settings(game).SliderKeyboardSize!;
        var graphics = Settings(game).SliderGraphics!;
        // Whole numbers are turned off so that a fraction can reach the screen's own conversion.
        keyboard.WholeNumbers = false;
        graphics.WholeNumbers = false;

        keyboard.Value = 4.7f;
        graphics.Value = 3.7f;

        Assert.Equal(0.37f, Settings(game).KeyboardScale, 5);
        Assert.Equal(3, game.Settings.Quality);
        // The texture limit runs against the quality: quality 3 gives a limit of 1, and quality 1
        // gives 3 in the slider test below.
        Assert.Equal(1, game.Host.Device.TextureQualityLimit);
        Settings(game).Close();
        Assert.Equal(4, game.Settings.KeyboardLevel);
    }

    /// <summary>
    /// Filling a slider from the saved settings changes its value just as a drag does, so the
    /// screen must tell the two apart. Otherwise opening it would play sounds, raise the preview
    /// and mark the layout as changed.
    /// </summary>
    [Fact]
    public void The_first_showing_fills_the_sliders_without_a_sound_or_a_change()
    {
        using var game = new GameFixture(new GameOptions
        {
            Preferences = new Dictionary<string, object> { ["graphics"] = 4, ["audio"] = 0.3f },
        });
        // Clears what startup may have played, so the empty check covers only the showing.
        game.Host.Audio.ClearHistory();

        Settings(game).Open(true);
        game.Frames(3);

        Assert.Empty(game.Played);
        Assert.Equal(3f, Settings(game).SliderKeyboardSize!.Value);
        Assert.Equal(4f, Settings(game).SliderGraphics!.Value);
        Assert.Equal(0.3f, Settings(game).SliderAudio!.Value, 5);
        Assert.Equal(4, game.Settings.Quality);
        Assert.Equal(0.3f, game.Audio.CurrentVolume, 5);
        Assert.Equal(3, game.Settings.KeyboardLevel);
        Assert.False(Settings(game).ChangedLayout);
        Assert.False(Settings(game).IsShowKeyboard);

        // Closing and opening again is just as quiet, but for the closing sound.
        Settings(game).Close();
        Settings(game).Open(true);
        game.Frame();
        // The single sound comes from Close. The second opening adds none.
        Assert.Equal(["keyboardCancel"], Clips(game));
        Assert.False(Settings(game).ChangedLayout);
    }

    [Fact]
    public void The_graphics_and_sound_sliders_act_at_once_with_their_sounds()
    {
        using var game = new GameFixture();
        Open(game);
        game.Host.Audio.ClearHistory();

        // One unit inside the left end gives the lowest value, quality 1. Press and release
        // together may play the sound only once.
        PressAt(game, LeftEnd(game, GraphicsSlider));
        ReleaseFrame(game);
        Assert.Equal(1, game.Settings.Quality);
        Assert.Equal(3, game.Host.Device.TextureQualityLimit);
        Assert.Equal(["keyboardType"], Clips(game));

        game.Host.Audio.ClearHistory();
        PressAt(game, game.Find(AudioSlider).Rect.World.Center);
        ReleaseFrame(game);
        // One decimal is enough here, as the centre of the slider need not give exactly 0.5.
        Assert.Equal(0.5f, game.Audio.CurrentVolume, 1);
        var (clip, volume) = Assert.Single(game.Played);
        Assert.Equal("settingsAudio", clip);
        // The sample sound is played at the volume just chosen, so the volume has to be set before
        // the sound starts.
        Assert.Equal(game.Audio.CurrentVolume, volume, 5);
        Assert.Equal(3, game.Settings.KeyboardLevel);
    }

    /// <summary>
    /// The label shrinks its text to fit, and ResolvedSize is the size it ended with. A new
    /// translation that is too long for the button fails here, with its language code in the
    /// message.
    /// </summary>
    [Fact]
    public void The_reset_question_is_printed_near_its_full_size_in_every_language()
    {
        foreach (var code in LanguageNames.Codes)
        {
            // A new game for each language, so every pass starts from a saved preference and an
            // unopened question.
            using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["lang"] = code } });
            Open(game);
            game.Click(Rows + "/Reset/Reset");
            game.Frame();
            // Its longest translations once shrank to 20 of 24 units, 9 px in a 360x640 window.
            var question = game.Get<Label>(Rows + "/Reset/Yes/Question");
            Assert.True(question.ResolvedSize >= 22, $"{code}: the question at {question.ResolvedSize} of {question.MaxSize}");
        }
    }

    /// <summary>
    /// The reset needs two clicks: the first only swaps the button for the question and its cancel
    /// button. Cancelling swaps them back and must leave money and points alone.
    /// </summary>
    [Fact]
    public void Cancelling_the_reset_restores_the_button_and_changes_nothing()
    {
        using var game = new GameFixture();
        game.Session.Money = 40;
        game.Progress.DoneLogo(new LogoRef(1, 0));
        Open(game);
        string reset = Rows + "/Reset/Reset", yes = Rows + "/Reset/Yes", no = Rows + "/Reset/No";
        Assert.True(game.IsShown(reset));
        Assert.False(game.IsShown(yes));
        Assert.False(game.IsShown(no));

        game.Click(reset);
        Assert.False(game.IsShown(reset));
        Assert.True(game.IsShown(yes));
        Assert.True(game.IsShown(no));
        Assert.True(game.IsShown(yes + "/Question"));
        Assert.StartsWith("Reset all progress?", game.Text(yes + "/Question"));
        Assert.Equal("Cancel", game.Text(no + "/Label"));

        game.Click(no);
        Assert.True(game.IsShown(reset));
        Assert.False(game.IsShown(yes));
        Assert.False(game.IsShown(yes + "/Question"));
        // The 40 coins set above plus 1 for the solved logo, which also gave the 1 point.
        Assert.Equal(41, game.Session.Money);
        Assert.Equal(1, game.Session.Points);
    }

    /// <summary>
    /// Starting on the answer screen matters, because the reset wipes the progress that screen is
    /// built on. The game therefore goes to the menu underneath while the settings panel stays open
    /// on top.
    /// </summary>
    [Fact]
    public void Confirming_the_reset_from_the_answer_screen_resets_at_once_and_ends_on_the_menu()
    {
        using var game = new GameFixture();
        game.Session.IsTutorialDone = true;
        game.Session.Money = 40;
        game.Progress.DoneLogo(new LogoRef(1, 0));
        GoTo(game, Position.Answer);
        Open(game);

        game.Click(Rows + "/Reset/Reset");
        game.Click(Rows + "/Reset/Yes");

        // The balance goes back to 10, not to 0. The points do start from 0.
        Assert.Equal(10, game.Session.Money);
        Assert.Equal(0, game.Session.Points);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.False(game.IsShown(Rows + "/Reset/Yes"));
        Assert.True(game.IsShown(Panel));
        // A short word that it is done stands where the reset button was, for two seconds.
        Assert.True(game.IsShown(Rows + "/Reset/Done"));
        Assert.Equal("Progress reset", game.Text(Rows + "/Reset/Done"));
        Assert.False(game.IsShown(Rows + "/Reset/Reset"));
        // 110 frames of 1/60 s are about 1.83 s, just short of the two seconds. The 15 that follow
        // bring it to about 2.08 s, just past them.
        game.Frames(110, 1 / 60f);
        Assert.True(game.IsShown(Rows + "/Reset/Done"));
        game.Frames(15, 1 / 60f);
        Assert.False(game.IsShown(Rows + "/Reset/Done"));
        Assert.True(game.IsShown(Rows + "/Reset/Reset"));
    }

    /// <summary>
    /// Texts are checked on three separate parts of the interface without running a frame by hand
    /// after the click, so a part that misses the language change keeps its English words and
    /// fails.
    /// </summary>
    [Fact]
    public void Choosing_a_language_relabels_this_screen_the_menu_and_the_top_bar_at_once()
    {
        using var game = new GameFixture();
        Open(game);
        Assert.Equal("Settings", game.Text(Panel + "/Header/Title"));
        Assert.Equal("English", Settings(game).LanguageCode!.Text);

        game.Click(Rows + "/Language");
        Assert.True(game.IsShown(Panel + "/Languages"));
        Assert.Equal("Deutsch", game.Text(Panel + "/Languages/Lang_de/Name"));
        game.Click(Panel + "/Languages/Lang_de");

        Assert.False(game.IsShown(Panel + "/Languages"));
        Assert.Equal("de", game.Settings.LangCode);
        Assert.Equal("Einstellungen", game.Text(Panel + "/Header/Title"));
        Assert.Equal("Tastaturgröße", Settings(game).KeyboardSizeLabel!.Text);
        Assert.Equal("Ton", Settings(game).AudioLabel!.Text);
        Assert.Equal("Fortschritt löschen", Settings(game).ResetLabel!.Text);
        Assert.Equal("Deutsch", Settings(game).LanguageCode!.Text);
        Assert.Equal("de", Settings(game).LanguageIcon!.Picture!.Name);
        // The mark for the current language has to move: on at the new entry and off at the old
        // one.
        Assert.True(game.Find(Panel + "/Languages/Lang_de/Current").ActiveSelf);
        Assert.False(game.Find(Panel + "/Languages/Lang_en/Current").ActiveSelf);
        Assert.Equal("Beenden", game.Text("UI/Global/Bar/Back/Label"));
        Assert.Contains("Offline-Modus", LabelTexts(game.Find("UI/Menu")));
    }

    /// <summary>
    /// Starting in Russian makes the fallback visible. From an English start, a call that did
    /// nothing would pass as well.
    /// </summary>
    [Fact]
    public void A_code_outside_the_language_table_selects_English()
    {
        using var game = new GameFixture(new GameOptions { Preferences = new Dictionary<string, object> { ["lang"] = "ru" } });
        Assert.Equal("Русский", Settings(game).LanguageCode!.Text);

        Settings(game).SetLanguage("fr");

        Assert.Equal("en", game.Settings.LangCode);
        Assert.Equal("English", Settings(game).LanguageCode!.Text);
        Assert.Equal("en", Settings(game).LanguageIcon!.Picture!.Name);
        Assert.Equal("Settings", Settings(game).Header.Title.Text);
    }

    /// <summary>
    /// The buttons are numbered from 0 in the order of Skins, so the name after the last index must
    /// not exist. A new theme needs no change here.
    /// </summary>
    [Fact]
    public void There_is_one_theme_button_per_theme_and_each_applies_its_theme_everywhere()
    {
        using var game = new GameFixture();
        var skins = game.Settings.Skins;
        Open(game);
        for (int i = 0; i < skins.Length; i++)
            Assert.Equal(skins[i].Name, game.Text($"{Rows}/Themes/Swatches/Theme{i}/Name"));
        Assert.Null(game.Find(Rows + "/Themes/Swatches").Find("Theme" + skins.Length));

        // The last theme is picked because an index that is off by one shows up at the end of the
        // list.
        int pick = skins.Length - 1;
        game.Click($"{Rows}/Themes/Swatches/Theme{pick}/Swatch");

        var skin = skins[pick];
        Assert.Equal(pick, game.Settings.SkinId);
        Assert.Equal(skin.SetBackgroundMain, Settings(game).BackgroundMain!.Color);
        // The help page and the top bar lie outside this screen, so their colours show that the
        // theme went to the whole game.
        Assert.Equal(skin.BaseBackgroundColor, game.Get<Image>("UI/Help").Color);
        Assert.Equal(skin.GlobalButtonBackground, game.Bar.Parts.ImageSettings.Color);
        for (int i = 0; i < skins.Length; i++)
            Assert.Equal(i == pick, game.Find($"{Rows}/Themes/Swatches/Theme{i}/Swatch/Selected").ActiveSelf);
    }

    /// <summary>
    /// One height with three widths, since a narrow window is where a swatch gets tight and its
    /// parts could run into each other or over its edge.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 960)]
    [InlineData(720, 960)]
    public void Each_theme_swatch_holds_its_tile_and_accent_apart_and_inside_it(int width, int height)
    {
        using var game = new GameFixture(new GameOptions { Width = width, Height = height });
        Open(game);
        for (int i = 0; i < game.Settings.Skins.Length; i++)
        {
            var swatch = game.Find($"{Rows}/Themes/Swatches/Theme{i}/Swatch").Rect.World;
            var tile = game.Find($"{Rows}/Themes/Swatches/Theme{i}/Swatch/Tile").Rect.World;
            var accent = game.Find($"{Rows}/Themes/Swatches/Theme{i}/Swatch/AccentBox/Accent").Rect.World;
            Assert.True(Within(tile, swatch, 3), $"theme {i}: tile {tile} runs over the swatch {swatch}");
            Assert.True(Within(accent, swatch, 3), $"theme {i}: accent {accent} runs over the swatch {swatch}");
            // Measured from the tile's right edge to the accent's left edge. A negative result
            // would mean that they overlap.
            Assert.True(accent.X - tile.XMax >= 2, $"theme {i}: accent {accent} touches the tile {tile}");
        }
    }

    /// <summary>
    /// The inner rectangle must keep the margin on all four sides. Touching the margin exactly
    /// still counts as inside.
    /// </summary>
    private static bool Within(RectF inner, RectF outer, float margin) =>
        inner.X >= outer.X + margin && inner.Y >= outer.Y + margin && inner.XMax <= outer.XMax - margin && inner.YMax <= outer.YMax - margin;

    /// <summary>
    /// ChangeSkin is called directly for each theme, and the screen is never opened, so the colours
    /// must reach it while it is hidden.
    /// </summary>
    [Fact]
    public void Every_theme_colours_the_screen_from_its_slots()
    {
        using var game = new GameFixture();
        var skins = game.Settings.Skins;
        var s = Settings(game);
        // Assert.All passes on an empty list, so without these checks a group that lost its
        // elements would go unnoticed.
        Assert.NotEmpty(s.ElementsText);
        Assert.NotEmpty(s.SecondaryElementsText);
        Assert.NotEmpty(s.TextElements);
        Assert.NotEmpty(s.Elements);
        Assert.NotEmpty(s.SecondaryElements);
        Assert.NotEmpty(s.BackgroundTile);
        for (int i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            game.Settings.ChangeSkin(i);
            Assert.Equal(skin.SetHeaderElements, s.Header.Back.Color);
            Assert.Equal(skin.SetHeaderElements, s.Header.Title.Color);
            Assert.Equal(skin.SetElementsColor, s.Header.Line.Color);
            // The glow is the line's colour with each channel times 1.1 and a fixed alpha of 0.2,
            // so 0.5 becomes 0.55.
            Assert.Equal(new Color(skin.SetElementsColor.R * 1.1f, skin.SetElementsColor.G * 1.1f, skin.SetElementsColor.B * 1.1f, 0.2f), s.Header.Glow.Color);
            Assert.Equal(skin.SetHeaderBackground, s.Header.Background.Color);
            Assert.All(s.Elements, e => Assert.Equal(skin.SetElementsColor, e.Color));
            Assert.All(s.SecondaryElements, e => Assert.Equal(skin.SetElementsDColor, e.Color));
            Assert.All(s.TextElements, e => Assert.Equal(skin.SetColorText, e.Color));
            Assert.All(s.ElementsText, e => Assert.Equal(skin.SetColorText, e.Color));
            var c = skin.SetColorText;
            // Secondary text is moved 35 percent of the way toward 0.5 in all four channels, alpha
            // included: 1 becomes 0.825 and 0 becomes 0.175. The comparison allows for rounding in
            // the last digits.
            var dimmed = new Color(c.R + (0.5f - c.R) * 0.35f, c.G + (0.5f - c.G) * 0.35f, c.B + (0.5f - c.B) * 0.35f, c.A + (0.5f - c.A) * 0.35f);
            Assert.All(s.SecondaryElementsText, e => Assert.True(dimmed.Approximately(e.Color, 1e-6f)));
            Assert.All(s.BackgroundTile, e => Assert.Equal(skin.SetBackgroundTile, e.Color));
            Assert.Equal(skin.SetBackgroundMain, s.BackgroundMain!.Color);
            Assert.Equal(skin.SetBackgroundMain, s.BackgroundMainLang!.Color);
            // The preview's keys are coloured as well, so it looks like the keyboard it stands
            // for.
            Assert.All(s.Keyboard!.LetterButtons!, key => Assert.Equal(skin.KeyBackground, key.GetComponent<Image>()!.Color));
            Assert.Equal(skin.KeyBackgroundAccept, s.Keyboard.KeyAccept!.Color);
        }
    }

    // What is open inside the settings screen (opened over the logo grid): the back key closes the innermost part
    // first, and only with the screen itself closed does it leave the grid; it never quits from inside.
    public static TheoryData<string?, string[]> BackKeyCases => new()
    {
        { null, [Panel] },
        { Rows + "/Reset/Reset", [Rows + "/Reset/Yes", Panel] }, // the reset question, then the screen
        { Rows + "/Language", [Panel + "/Languages", Panel] }, // the language panel, then the screen
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_closes_what_is_open_inside_the_settings_first(string? opened, string[] closedInTurn)
    {
        using var game = new GameFixture();
        GoTo(game, Position.Level);
        // 37 differs from the 10 coins that a reset leaves, so a back key that confirmed the
        // question would be noticed.
        game.Session.Money = 37;
        int coins = game.Session.Money;
        Open(game);
        if (opened is not null)
            game.Click(opened);
        foreach (var part in closedInTurn)
        {
            // Checked before the key press, so a part that never opened, or that closed together
            // with the one before it, fails here.
            Assert.True(game.IsShown(part));
            game.Press(Key.Escape);
            Assert.False(game.IsShown(part), part + " is still open");
            // While something inside the settings is open, the key must not reach the navigation
            // behind it.
            Assert.Equal(Position.Level, game.Session.CurrentPosition);
        }
        Assert.Equal(coins, game.Session.Money); // the question was answered no
        // With the settings closed, the same key works on the game again: first from the grid to
        // the menu, then from the menu to a quit request.
        game.Press(Key.Escape);
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
        Assert.False(game.QuitRequested);
        game.Press(Key.Escape);
        Assert.True(game.QuitRequested);
    }

    /// <summary>
    /// Help lies on top of the settings, so its back button and the back key must close the help
    /// alone. Both ways are tried, each with a different topic.
    /// </summary>
    [Fact]
    public void The_help_buttons_open_the_topic_pages_over_the_screen()
    {
        using var game = new GameFixture();
        Open(game);

        game.Click(Rows + "/KeyboardSize/Help");
        Assert.True(game.IsShown("UI/Help"));
        Assert.StartsWith("<b>Keyboard size</b>", game.Text("UI/Help/Body"));
        game.Click("UI/Help/Header/Back");
        Assert.False(game.IsShown("UI/Help"));
        Assert.True(game.IsShown(Panel));

        game.Click(Rows + "/Graphics/Help");
        Assert.StartsWith("<b>Graphics</b>", game.Text("UI/Help/Body"));
        game.Press(Key.Escape);
        Assert.False(game.IsShown("UI/Help"));
        Assert.True(game.IsShown(Panel));
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
    }

    [Fact]
    public void The_cards_share_one_height_and_one_gap_and_the_reset_confirmation_wears_the_destructive_colour()
    {
        using var game = new GameFixture();
        Open(game);
        game.Engine.Layout();
        var cards = new[] { "KeyboardSize", "Graphics", "Audio", "Themes", "Language", "Reset" }
            .Select(c => game.Find(Rows + "/" + c).Rect.World).ToArray();
        for (int i = 1; i < cards.Length; i++)
        {
            Assert.Equal(cards[0].Height, cards[i].Height, 2);
            // The gap runs from the bottom of one card to the top of the next. Y grows upward, so
            // the earlier card has the larger Y. The first gap is the measure for the others.
            Assert.Equal(cards[0].Y - cards[1].YMax, cards[i - 1].Y - cards[i].YMax, 2);
            Assert.True(cards[i - 1].Y > cards[i].YMax, "cards overlap");
        }

        var skin = game.Settings.Skin;
        game.Click(Rows + "/Reset/Reset");
        Assert.Equal(skin.SecondaryColor, game.Get<Image>(Rows + "/Reset/Yes").Color);
        Assert.Equal(skin.BackgroundColor, game.Get<Image>(Rows + "/Reset/No").Color);
        Assert.Equal(skin.BackgroundColor, game.Get<Image>(KeyboardSlider + "/Track").Color);
        // The confirm button stands out only if its colour differs from the one used for the
        // ordinary elements.
        Assert.NotEqual(skin.SecondaryColor, skin.SetElementsColor);
    }

    /// <summary>
    /// The screen is already open when the language changes, so the names must be replaced in
    /// place. The first and the last label are checked to catch a list that is shifted or cut
    /// short.
    /// </summary>
    [Theory]
    [InlineData("en", "Midnight", "Sky")]
    [InlineData("ru", "Полночь", "Небо")]
    [InlineData("de", "Mitternacht", "Himmel")]
    public void Theme_names_are_in_the_players_language_and_follow_a_language_change(string code, string first, string last)
    {
        using var game = new GameFixture();
        Open(game);
        game.Settings.SetLanguage(code);
        var names = Settings(game).ThemeNameLabels;
        Assert.Equal(game.Settings.Skins.Length, names.Length);
        Assert.Equal(first, names[0].Text);
        Assert.Equal(last, names[^1].Text);
        Assert.True(names[0].GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Shows the screen directly, without the settings button and its sound. The frame lets it run
    /// its first update before a test begins to count.
    /// </summary>
    private static void Open(GameFixture game)
    {
        Settings(game).Open(true);
        game.Frame(Dt);
    }

    /// <summary>
    /// A new game already stands on the menu, so nothing is done for it. The answer screen is
    /// reached only through the level grid, with a frame after each step.
    /// </summary>
    private static void GoTo(GameFixture game, Position screen)
    {
        if (screen == Position.Menu)
            return;
        game.Navigation.SelectLevel(1);
        game.Frame();
        if (screen == Position.Answer)
        {
            game.Navigation.OpenLogo(0);
            game.Frame();
        }
    }

    /// <summary>
    /// Runs the layout first so that the rectangle is current, then stays one unit inside the edge,
    /// because a point on the edge itself might miss the slider.
    /// </summary>
    private static Vector2 RightEnd(GameFixture game, string slider)
    {
        game.Engine.Layout();
        var r = game.Find(slider).Rect.World;
        return new Vector2(r.XMax - 1, r.Center.Y);
    }

    private static Vector2 LeftEnd(GameFixture game, string slider)
    {
        game.Engine.Layout();
        var r = game.Find(slider).Rect.World;
        return new Vector2(r.X + 1, r.Center.Y);
    }

    // The press and the release of a click as two frames of the test's own length.
    private static void PressAt(GameFixture game, Vector2 point)
    {
        // The pointer stays held after this call. ReleaseFrame must follow to finish the click,
        // and both frames count toward any running wait.
        game.Engine.Input.PointerPosition = point;
        game.Engine.Input.PointerHeld = true;
        game.Frame(Dt);
    }

    private static void ReleaseFrame(GameFixture game)
    {
        game.Engine.Input.PointerHeld = false;
        game.Frame(Dt);
    }

    /// <summary>
    /// Counts over the whole history since it was last cleared, so callers compare it with an
    /// earlier count.
    /// </summary>
    private static int Count(GameFixture game, string clip)
    {
        int n = 0;
        foreach (var (c, _) in game.Played)
        {
            if (c == clip)
                n++;
        }
        return n;
    }

    /// <summary>
    /// Keeps the order of playing and any repeats, so a sound played twice makes a list comparison
    /// fail.
    /// </summary>
    private static List<string> Clips(GameFixture game)
    {
        var list = new List<string>();
        foreach (var (c, _) in game.Played)
            list.Add(c);
        return list;
    }

    private static List<string> LabelTexts(SceneObject under)
    {
        var list = new List<string>();
        foreach (var l in under.GetComponentsInChildren<Label>(true))
            list.Add(l.Text);
        return list;
    }
}
