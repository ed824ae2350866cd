using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Tests.Answer;

/// <summary>
/// What the answer screen adds around its fixed rules: the physical cursor keys, the leave key's look, the letter row
/// shaking on a wrong answer, the earned coin flying to the counter on a right one, and the counter's answer to a tool
/// the balance does not pay for. Stepped frame by frame at 60 frames per second.
/// </summary>
public class AnswerFeelTests
{
    private const float Dt = 1f / 60f;

    public static TheoryData<string, string[], int> CursorCases => new()
    {
        // answer, keys pressed in turn, slot under the cursor after them ("Ab 1c-d": slots 2, 3 and 5 are fixed)
        { "Ab 1c-d", ["Right"], 1 },
        { "Ab 1c-d", ["Right", "Right"], 4 },
        { "Ab 1c-d", ["Right", "Right", "Right", "Right"], 6 },
        { "Ab 1c-d", ["End"], 6 },
        { "Ab 1c-d", ["End", "Left"], 4 },
        { "Ab 1c-d", ["End", "Left", "Left"], 1 },
        { "Ab 1c-d", ["End", "Home"], 0 },
        { "Ab 1c-d", ["Left"], 0 },
        { "-Ab-", ["Home"], 1 },
        { "-Ab-", ["End"], 2 },
    };

    [Theory]
    [MemberData(nameof(CursorCases))]
    public void The_arrow_keys_home_and_end_move_the_cursor_over_open_slots_only(string answer, string[] keys, int cursor)
    {
        using var g = new AnswerGame([answer]);
        g.Open();
        foreach (var key in keys)
            g.Host.Press(Enum.Parse<Key>(key));
        Assert.Equal(cursor, g.Cursor);
        Assert.False(g.Screen.VisualChars[cursor].IsDone);
        var active = g.Game.Settings.Skin.LogoCharBackgroundActive;
        Assert.Equal(active, g.Screen.VisualChars[cursor].Background!.Color);
        Assert.Single(g.Screen.VisualChars, s => s.Background!.Enabled && s.Background.Color == active);
    }

    [Fact]
    public void Moving_over_a_full_answer_never_compares_it_and_typing_goes_where_the_cursor_was_moved()
    {
        using var g = new AnswerGame(["Abc"]);
        g.Open();
        g.Screen.Key("A");
        g.Screen.Key("X");
        g.Host.Press(Key.Right);
        Assert.Equal(2, g.Cursor);
        g.Host.Press(Key.Left);
        g.Host.Press(Key.Left);
        g.Host.Press(Key.End);
        Assert.False(g.Record(0).IsDone);
        Assert.False(g.Screen.ShowsError);
        Assert.Equal("AX_", g.Slots);

        g.Host.Press(Key.Left);
        g.Game.Type("b");
        Assert.Equal("AB_", g.Slots);
        Assert.Equal(2, g.Cursor);
        g.Game.Type("c");
        Assert.True(g.Record(0).IsDone);
        // On a solved logo, during its pulse, the keys do nothing.
        int solvedAt = g.Cursor;
        g.Host.Press(Key.Home);
        Assert.Equal(solvedAt, g.Cursor);
    }

    [Fact]
    public void The_cursor_keys_are_the_answer_screens_only_while_it_is_in_front()
    {
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        g.Game.Click("UI/Global/Bar/Settings");
        g.Host.Press(Key.End);
        Assert.Equal(0, g.Cursor);
        g.Game.Click("UI/Settings/Header/Back");
        g.Sounds();
        g.Host.Press(Key.End);
        Assert.Equal(3, g.Cursor);
        Assert.Equal(["keyboardType"], g.Sounds());
        // At the last open slot already, End moves nothing and makes no sound.
        g.Host.Press(Key.End);
        Assert.Empty(g.Sounds());
    }

    [Fact]
    public void The_leave_key_is_a_narrow_key_at_the_left_with_the_leave_symbol_in_the_leave_colour()
    {
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        var back = g.KeyObject("back");
        var accept = g.KeyObject("accept");
        g.Game.Engine.Layout();
        Assert.True(back.Rect.World.Width * 2 < accept.Rect.World.Width);
        Assert.True(back.Rect.World.X < accept.Rect.World.X);
        Assert.Equal("quit", back.Find("Symbol")!.GetComponent<Image>()!.Picture!.Name);
        Assert.Equal(g.Game.Settings.Skin.KeyBackBackground, back.GetComponent<Image>()!.Color);
        Assert.NotEqual(g.Game.Settings.Skin.KeyBackgroundAccept, g.Game.Settings.Skin.KeyBackBackground);

        g.Screen.Key("A");
        g.TapKey("back");
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
    }

    [Fact]
    public void A_wrong_answer_shakes_the_letter_row_for_24_frames_beside_the_unchanged_flash_and_leaving_puts_it_back()
    {
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        var row = g.Screen.CharsPanel!;
        float rest = row.AnchoredPosition.X;
        g.Screen.Key("X");
        g.Screen.Key("Y");
        Assert.True(g.Screen.RowShake!.IsShaking);

        var (frames, least, most) = Support.ShakeSteps.ToRest(g.Game, g.Screen.RowShake);
        Assert.InRange(frames, 23, 25);
        Assert.True(least < rest - 3 && most > rest + 3, $"swung from {least} to {most}");
        Assert.Equal(rest, row.AnchoredPosition.X);
        // The flash is still falling after the shake: its 32 steps are untouched.
        Assert.NotEqual(g.Screen.MainBackgroundColor, g.Background);

        // Wrong again, and the player leaves mid-shake: the row is back in its place at once.
        g.Screen.KeyBackspace();
        g.Screen.Key("Z");
        g.Game.Frames(3, Dt);
        Assert.NotEqual(rest, row.AnchoredPosition.X);
        g.Host.Press(Key.Escape);
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
        Assert.Equal(rest, row.AnchoredPosition.X);
    }

    [Fact]
    public void A_right_answer_flies_a_plus_one_coin_from_the_logo_into_the_counter_as_the_grid_returns()
    {
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        var coins = g.Game.Screens.CoinFeedback!;
        var flyer = coins.Flyer!;
        var counter = coins.Counter!;
        g.Screen.Key("A");
        g.Screen.Key("B");
        Assert.True(coins.IsFlying);
        Assert.True(coins.FlyerShown);
        Assert.Equal("+1", coins.FlyerText!.Text);
        g.Game.Engine.Layout();
        var logo = g.Screen.Icon!.Rect.World.Center;
        float startDistance = Distance(flyer.World.Center, counter.World.Center);
        Assert.True(Distance(flyer.World.Center, logo) < 2, $"the coin starts at {flyer.World.Center}, the logo is at {logo}");

        // Frame by frame the coin closes on the counter; it lands in the frame the pulse ends and the grid returns.
        float last = startDistance;
        for (int frame = 1; frame < 18; frame++)
        {
            g.Game.Frame(Dt);
            Assert.True(coins.IsFlying, $"landed early, at frame {frame}");
            Assert.Equal(Position.Answer, g.Game.Session.CurrentPosition);
            float d = Distance(flyer.World.Center, counter.World.Center);
            if (frame > 4)
                Assert.True(d < last, $"frame {frame}: {d} from the counter, was {last}");
            last = d;
        }
        g.Game.Frame(Dt);
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
        Assert.False(coins.IsFlying);
        Assert.False(coins.FlyerShown);

        // The counter bumps as the coin lands and settles; the counting rule is untouched: the balance is already 26.
        Assert.True(coins.IsBumping);
        g.Game.Frame(Dt);
        Assert.True(counter.LocalScale.X > 1.05f);
        g.Game.Frames(10, Dt);
        Assert.False(coins.IsBumping);
        Assert.Equal(Vector2.One, counter.LocalScale);
        Assert.Equal(26, g.Game.Session.Money);
    }

    [Fact]
    public void A_tap_on_a_tool_the_balance_does_not_pay_for_shakes_the_counter_with_the_cancel_sound_and_says_what_is_missing()
    {
        // Four characters: first-and-last costs 3, answer 8, error hunter 4, keyboard killer 6.
        using var g = new AnswerGame(["Abcd"], money: 5);
        g.Open();
        var coins = g.Game.Screens.CoinFeedback!;
        const string answerTool = "UI/Logo/LogoArea/Tools/Answer";
        Assert.False(g.Screen.ToolFor(HintTool.RevealAnswer).IsAvailable);

        g.Game.Click(answerTool);
        Assert.Equal(5, g.Game.Session.Money);
        Assert.Equal("____", g.Slots);
        Assert.Equal(["keyboardCancel"], g.Sounds());
        Assert.True(coins.CounterShake!.IsShaking);
        Assert.True(coins.Notice!.GameObject.ActiveInHierarchy);
        Assert.Equal("Coins still needed: 3", coins.Notice.Text);
        g.Game.Frames(30, Dt);
        Assert.False(coins.CounterShake.IsShaking);
        Assert.Equal(0f, coins.Counter!.AnchoredPosition.X, 3);
        g.Game.Frames(100, Dt);
        Assert.False(coins.Notice.GameObject.ActiveSelf);

        // A tool the balance pays for is used as before, with no refusal.
        g.Game.Click("UI/Logo/LogoArea/Tools/FirstAndLast");
        Assert.Equal(2, g.Game.Session.Money);
        Assert.False(coins.Notice.GameObject.ActiveSelf);
        Assert.DoesNotContain("keyboardCancel", g.Sounds());

        // In another language the line is translated; under a help page the tap is ignored like any tool tap.
        g.Game.Settings.SetLanguage("uk");
        g.Game.Click(answerTool);
        Assert.Equal("Бракує монет: 6", coins.Notice.Text);
        g.Game.Click("UI/Global/Bar/Help");
        g.Sounds();
        g.Game.Session.HelpStatus = HelpStatus.Generic;
        g.Screen.ToolRefused(8);
        Assert.Empty(g.Sounds());
    }

    private static float Distance(Vector2 a, Vector2 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
