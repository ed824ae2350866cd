using Emblema.Answer;
using Emblema.Core;
using Emblema.Tests.Answer;
using Emblema.Tests.Support;

namespace Emblema.Tests.Scene;

/// <summary>
/// What a gamepad's presses do once the desktop host has turned them into keys: pages and columns from the
/// shoulders, the focus over the on-screen keys (only while a pad is in use), the hint tools from Y, the settings
/// from Start. The host's own mapping from pad state to keys is tested in the window.
/// </summary>
public sealed class GamepadPlayTests
{
    [Fact]
    public void The_shoulders_turn_the_menu_pages_and_scroll_the_grid_by_one_column()
    {
        string[] answers = [.. Enumerable.Repeat("Ab", 60)];
        using var answer = new AnswerGame(answers, options: new() { Width = 1280, Height = 720 });
        var game = answer.Game;
        var pages = game.Menu.Pages!;
        PadPress(game, Key.PageDown);
        Assert.Equal(1, pages.CurrentPage);
        PadPress(game, Key.PageDown);
        Assert.Equal(2, pages.CurrentPage);
        Assert.False(game.Bar.IsMoney);
        PadPress(game, Key.PageUp);
        PadPress(game, Key.PageUp);
        Assert.Equal(0, pages.CurrentPage);

        game.Navigation.SelectLevel(AnswerGame.LevelIndex);
        game.Frame();
        var scroll = game.Get<ScrollView>("UI/Level/Scroll");
        PadPress(game, Key.PageDown);
        game.FramesUntil(() => MathF.Abs(scroll.Offset - scroll.SnapStep) < 0.5f);
        PadPress(game, Key.PageDown);
        game.FramesUntil(() => MathF.Abs(scroll.Offset - 2 * scroll.SnapStep) < 0.5f);
        PadPress(game, Key.PageUp);
        game.FramesUntil(() => MathF.Abs(scroll.Offset - scroll.SnapStep) < 0.5f);

        // Under the settings the shoulders leave the grid where it is.
        PadPress(game, Key.Settings);
        PadPress(game, Key.PageDown);
        game.Frames(60);
        Assert.Equal(scroll.SnapStep, scroll.Offset, 0.5f);
    }

    [Fact]
    public void With_a_pad_the_arrows_move_over_the_keys_and_Enter_types_while_the_arrow_keys_still_move_the_cursor()
    {
        using var answer = new AnswerGame(["Qwerty"], options: new() { Width = 1280, Height = 720 });
        var game = answer.Game;
        answer.Open(0);
        var focus = game.Engine.Focus;

        // The first direction shows the ring on the first key, in reading order; Right moves it to W.
        PadPress(game, Key.Down);
        Assert.Equal("q", focus.Current!.GameObject.Name);
        PadPress(game, Key.Right);
        Assert.Equal("w", focus.Current!.GameObject.Name);
        Assert.Equal(0, answer.Cursor);
        PadPress(game, Key.Enter);
        Assert.Equal("W_____", answer.Slots);
        PadPress(game, Key.Down);
        Assert.Equal("s", focus.Current!.GameObject.Name);
        PadPress(game, Key.Backspace);
        Assert.Equal("______", answer.Slots);

        // Y goes to the hint tools, one after the other; an arrow brings the focus back to the keys.
        PadPress(game, Key.Tools);
        Assert.Same(game.Answer.ToolFor(HintTool.RevealEnds).Button, focus.Current);
        PadPress(game, Key.Tools);
        Assert.Same(game.Answer.ToolFor(HintTool.RevealAnswer).Button, focus.Current);
        PadPress(game, Key.Left);
        Assert.Equal("Keyboard", focus.Current!.GameObject.Parent!.Parent!.Name);

        // The physical arrow keys keep moving the cursor when the keyboard, not a pad, was used last.
        game.Engine.Input.PadInUse = false;
        answer.Tap("QW");
        game.Press(Key.Left);
        Assert.Equal(1, answer.Cursor);
    }

    [Fact]
    public void Start_opens_the_settings_and_Escape_closes_them_again()
    {
        using var game = new GameFixture(new GameOptions { Width = 1920, Height = 1080 });
        PadPress(game, Key.Settings);
        Assert.True(game.IsShown("UI/Settings"));
        PadPress(game, Key.Escape);
        game.Frames(2);
        Assert.False(game.IsShown("UI/Settings"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void On_the_settings_the_pads_arrows_reach_every_row_down_to_the_reset_and_back_up(int width, int height)
    {
        using var game = new GameFixture(new GameOptions { Width = width, Height = height });
        var focus = game.Engine.Focus;
        PadPress(game, Key.Settings);
        PadPress(game, Key.Down);
        var reached = new List<string>();
        // Down while it moves; where it cannot (the foot of the landscape's left column), Right: a slider steps to
        // its end, and then the focus moves on.
        for (int i = 0; i < 40 && focus.Current?.GameObject.Name != "Reset"; i++)
        {
            var before = focus.Current;
            PadPress(game, Key.Down);
            if (ReferenceEquals(before, focus.Current))
                PadPress(game, Key.Right);
            reached.Add(focus.Current!.GameObject.Name);
        }
        Assert.True(focus.Current!.GameObject.Name == "Reset", string.Join(" ", reached));
        PadPress(game, Key.Up);
        Assert.Equal("Language", focus.Current!.GameObject.Name);
        // Back up to a slider, which Left steps down while it can.
        for (int i = 0; i < 12 && focus.Current is not Slider; i++)
        {
            var before = focus.Current;
            PadPress(game, Key.Up);
            if (ReferenceEquals(before, focus.Current))
                PadPress(game, Key.Left);
        }
        var slider = Assert.IsType<Slider>(focus.Current);
        float value = slider.Value;
        PadPress(game, Key.Left);
        Assert.True(slider.Value < value);
        Assert.Same(slider, focus.Current);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Up_from_the_top_row_of_tiles_reaches_the_top_bars_help_and_an_arrow_goes_back_to_the_tiles(int width, int height)
    {
        using var game = new GameFixture(new GameOptions { Width = width, Height = height });
        var focus = game.Engine.Focus;
        PadPress(game, Key.Down);
        var tiles = game.Menu.Tiles;
        // From the top row's rightmost tile, the nearest control above is the help button.
        void UpFromTheRight()
        {
            for (int i = 0; i < 6 && focus.Current!.Rect.World.XMax < game.Find("UI/Global/Bar/Help").Rect.World.X; i++)
                PadPress(game, Key.Right);
            PadPress(game, Key.Up);
        }
        UpFromTheRight();
        Assert.Equal("Help", focus.Current!.GameObject.Name);
        PadPress(game, Key.Down);
        Assert.Contains(tiles, t => ReferenceEquals(t.GameObject, focus.Current!.GameObject));
        UpFromTheRight();
        PadPress(game, Key.Enter);
        Assert.True(game.IsShown("UI/Help"));

        // The keyboard's arrows keep to the tiles: Up at their top edge goes nowhere.
        PadPress(game, Key.Escape);
        game.Frames(2);
        game.Engine.Input.PadInUse = false;
        game.Press(Key.Down);
        var top = focus.Current;
        game.Press(Key.Up);
        Assert.Same(top, focus.Current);
    }

    [Fact]
    public void A_language_picked_with_the_pad_after_pressing_past_the_end_of_the_list_gives_the_focus_back_to_its_row()
    {
        using var game = new GameFixture();
        var focus = game.Engine.Focus;
        PadPress(game, Key.Settings);
        PadPress(game, Key.Down);
        for (int i = 0; i < 12 && focus.Current!.GameObject.Name != "Language"; i++)
            PadPress(game, Key.Down);
        PadPress(game, Key.Enter);
        Assert.True(game.IsShown("UI/Settings/Languages"));
        // Down past the last language: the arrow finds nothing below and must not keep trying once the list is gone.
        for (int i = 0; i < 8; i++)
            PadPress(game, Key.Down);
        Assert.Equal("Lang_de", focus.Current!.GameObject.Name);
        PadPress(game, Key.Enter);
        game.Frames(45);

        Assert.False(game.IsShown("UI/Settings/Languages"));
        Assert.Equal("Deutsch", game.Text("UI/Settings/Rows/Language/Name"));
        Assert.Equal("Language", focus.Current!.GameObject.Name);
    }

    /// <summary>A key as the host sends it for a pad button: marked as the pad's, stepped in one frame.</summary>
    private static void PadPress(GameFixture game, Key key)
    {
        game.Engine.Input.PadInUse = true;
        game.Press(key);
    }
}
