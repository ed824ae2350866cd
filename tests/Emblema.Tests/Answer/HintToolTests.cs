/*
 * Checks the four hint tools by clicking them on an open logo and reading back the balance, the
 * slots and the saved record. Whether a tool is offered depends on the answer, on what the record
 * says was used and on which slots are fixed; whether an offered tool is usable or locked depends
 * on the balance. Looks condenses this into four characters in the order given by Tools, so the
 * two must stay in step with the expected strings. Expected balances follow one rule: the tool's
 * price is taken, and solving the logo adds one coin.
 */
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Tests.Answer;

/// <summary>The four hint tools on the real answer screen: prices, which are offered, what they cost and do, what is kept.</summary>
public class HintToolTests
{
    /// <summary>
    /// The order is a contract: the price arrays and the strings from Looks refer to the tools by
    /// these positions.
    /// </summary>
    private static ToolButton[] Tools(AnswerGame g) => [g.Screen.ToolFor(HintTool.RevealEnds), g.Screen.ToolFor(HintTool.RevealAnswer), g.Screen.ToolFor(HintTool.RemoveMistakes), g.Screen.ToolFor(HintTool.TrimKeyboard)];

    /// <summary>Hidden, usable or locked, for the four tools in order: "-" hidden, "u" usable, "l" locked.</summary>
    private static string Looks(AnswerGame g)
    {
        var looks = new char[4];
        var tools = Tools(g);
        for (int i = 0; i < 4; i++)
        {
            var t = tools[i];
            // Visibility is tested first and through the whole hierarchy, so a tool also counts as
            // hidden when the screen around it is closed.
            looks[i] = !t.GameObject.ActiveInHierarchy ? '-' : t.IsAvailable ? 'u' : 'l';
            if (looks[i] == '-')
                continue;
            // Each look as the player sees it: the button, the lock and the faded content agree with the flag.
            Assert.Equal(t.IsAvailable, t.Button!.Enabled);
            Assert.Equal(!t.IsAvailable, t.Lock!.Enabled);
            // The lock keeps the theme's full content colour, which makes its alpha the reference
            // for a usable tool; a locked one has its icon and text faded to 0.35.
            float alpha = t.IsAvailable ? t.Lock.Color.A : 0.35f;
            Assert.Equal(alpha, t.Icon!.Color.A);
            Assert.Equal(alpha, t.Text!.Color.A);
            // Only the opacity may differ between the lock and the icon, so a colour channel is
            // compared as well.
            Assert.Equal(t.Lock.Color.R, t.Icon.Color.R);
        }
        return new string(looks);
    }

    /// <summary>
    /// The whole answer costs the length divided by 3, rounded down, plus 7: 4 letters give 1 + 7 =
    /// 8 and 10 give 3 + 7 = 10. First-and-last gets cheaper as answers grow, the error hunter
    /// stays at 4, and the keyboard killer drops from 6 to 5 at seven letters.
    /// </summary>
    [Theory]
    [InlineData("Abcd", 3, 8, 4, 6)]
    [InlineData("Abcde", 2, 8, 4, 6)]
    [InlineData("Abcdef", 2, 9, 4, 6)]
    [InlineData("Abcdefg", 1, 9, 4, 5)]
    [InlineData("Abcdefghij", 1, 10, 4, 5)]
    public void Prices_follow_the_length_of_the_answer(string answer, int firstAndLast, int whole, int errorHunter, int keyboardKiller)
    {
        // Fifty coins exceed every price in the table, so no tool is locked and the final "uuuu"
        // depends on the answers alone.
        using var g = new AnswerGame([answer], money: 50);
        g.Open();
        int[] expected = [firstAndLast, whole, errorHunter, keyboardKiller];
        var tools = Tools(g);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i], tools[i].Price);
            Assert.Equal(expected[i].ToString(System.Globalization.CultureInfo.InvariantCulture), tools[i].Text!.Text);
        }
        Assert.Equal("uuuu", Looks(g));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_locked_tools_lock_sits_on_its_cards_corner_and_leaves_the_symbol_to_be_seen(int width, int height)
    {
        // A balance of 0 locks all four tools, so each card has a lock to measure.
        using var g = new AnswerGame(["Abcd"], money: 0, options: new() { Width = width, Height = height });
        g.Open();
        g.Game.Engine.Layout();
        Assert.Equal("llll", Looks(g));
        foreach (var t in Tools(g))
        {
            RectF card = t.Background!.Rect.World, symbol = t.Icon!.Rect.World, lockRect = t.Lock!.Rect.World;
            // Two opposite corners inside the card are enough to place the whole upright rectangle
            // inside it.
            Assert.True(card.Contains(new Vector2(lockRect.X, lockRect.Y)) && card.Contains(new Vector2(lockRect.XMax, lockRect.YMax)), $"{t.GameObject.Name}: lock {lockRect} outside {card}");
            // The lock may overlap the symbol's edge but must not cover its centre.
            Assert.False(lockRect.Contains(symbol.Center), $"{t.GameObject.Name}: lock {lockRect} over the symbol's centre");
            Assert.True(lockRect.Center.X > symbol.Center.X && lockRect.Center.Y > symbol.Center.Y, $"{t.GameObject.Name}: lock {lockRect} not at the top right");
        }
    }

    [Fact]
    public void With_five_coins_and_four_letters_the_cheap_tools_are_usable_and_the_dear_ones_locked()
    {
        // For four letters the prices are 3, 8, 4 and 6, so five coins pay for the first and third
        // tools only.
        using var g = new AnswerGame(["Abcd"], money: 5);
        g.Open();
        Assert.Equal("ulul", Looks(g));

        // A locked tool takes no click.
        g.Host.Click(g.Screen.ToolFor(HintTool.RevealAnswer).GameObject);
        g.Host.Click(g.Screen.ToolFor(HintTool.TrimKeyboard).GameObject);
        Assert.Equal(5, g.Game.Session.Money);
        Assert.False(g.Record(0).IsDone);
        Assert.False(g.Record(0).UsedTrimKeyboard);
    }

    /// <summary>
    /// Either the answer is too short, as with "Abc" and "A", or both ends are given digits, as in
    /// "3ab4". The large balance shows that the tool is hidden for these reasons and not for its
    /// price.
    /// </summary>
    [Theory]
    [InlineData("Abc")]
    [InlineData("3ab4")]
    [InlineData("A")]
    public void First_and_last_is_never_offered_for_short_answers_or_given_ends(string answer)
    {
        using var g = new AnswerGame([answer], money: 50);
        g.Open();
        Assert.Equal('-', Looks(g)[0]);
    }

    [Fact]
    public void The_answer_tool_at_exactly_its_price_leaves_nothing_and_solving_pays_one_coin()
    {
        using var g = new AnswerGame(["Abcd", "Efgh"], money: 8);
        g.Open();
        // Wrong letters are typed first to show that the tool overwrites them.
        g.Tap("XY");
        g.Host.Click(g.Screen.ToolFor(HintTool.RevealAnswer).GameObject);
        Assert.Equal("ABCD", g.Slots);
        Assert.True(g.Record(0).IsDone);
        // 8 - 8 + 1: a price equal to the balance is accepted, and the reward is paid even when a
        // tool did the solving.
        Assert.Equal(1, g.Game.Session.Money);
        Assert.Equal("----", Looks(g));
        Assert.Contains("logoDone", g.Sounds());
    }

    [Fact]
    public void The_error_hunter_with_nothing_typed_spends_its_price_and_waits_for_the_next_character()
    {
        using var g = new AnswerGame(["Abcd"], money: 10);
        g.Open();
        g.Host.Click(g.Screen.ToolFor(HintTool.RemoveMistakes).GameObject);
        // The price of 4 is charged although there was nothing to check. With 6 coins left the
        // whole answer at 8 is locked, while the keyboard killer at exactly 6 is still usable.
        Assert.Equal(6, g.Game.Session.Money);
        Assert.Equal("____", g.Slots);
        Assert.Equal("....", g.Fixed);
        Assert.True(g.Record(0).UsedRemoveMistakes);
        Assert.Equal("ul-u", Looks(g));

        // Typing any character, even a wrong one, clears the flag, because there is now something
        // new to check. The tool returns and is usable, since 4 is within the 6 coins left.
        g.Tap("Q");
        Assert.False(g.Record(0).UsedRemoveMistakes);
        Assert.Equal("uluu", Looks(g));
    }

    [Fact]
    public void The_error_hunter_keeps_right_characters_erases_wrong_ones_and_the_cursor_skips_what_it_fixed()
    {
        using var g = new AnswerGame(["Abcd"], money: 10);
        g.Open();
        // A and D are in their right places, X and Y are not. The tool fixes the former, also in
        // the record, and empties the latter, so the cursor goes to index 1.
        g.Tap("AXYD");
        Assert.True(g.Screen.ShowsError);
        g.Host.Click(g.Screen.ToolFor(HintTool.RemoveMistakes).GameObject);
        Assert.Equal("A__D", g.Slots);
        Assert.Equal("x..x", g.Fixed);
        Assert.Equal([true, false, false, true], g.Record(0).DoneChars!);
        Assert.Equal(1, g.Cursor);
        // Both ends are fixed now, so first-and-last has nothing left to give.
        Assert.Equal("-l-u", Looks(g));

        g.Tap("B");
        Assert.Equal(2, g.Cursor);
        // C at index 2 is the last open slot. D was kept, so the text is complete and the logo is
        // solved without typing D again.
        g.Tap("C");
        Assert.True(g.Record(0).IsDone);
        Assert.Equal(10 - 4 + 1, g.Game.Session.Money);
    }

    /// <summary>
    /// The typed letters and the taps decide where the cursor is when the tool is used. With "BC"
    /// in the middle slots the revealed ends complete "ABCD"; with "BX" they complete a wrong text.
    /// Either way there is one comparison, not one per end. In the fourth row the cursor stands on
    /// the last slot, which becomes fixed, so it moves to the empty slot 3; in the fifth it already
    /// stands on an open slot and stays.
    /// </summary>
    public static TheoryData<string, int[], string, int[], string, int, int> FirstAndLastCases => new()
    {
        // answer, slots tapped before typing, typed, slots tapped after typing, slots after, cursor after, comparisons
        { "Abcd", [1], "BC", [0], "ABCD", 1, 1 },
        { "Abcd", [1], "BX", [0], "ABXD", 1, 1 },
        { "Abcd", [], "", [], "A__D", 1, 0 },
        { "Abcde", [], "ABC", [4], "ABC_E", 3, 0 },
        { "Abcde", [], "AB", [], "AB__E", 2, 0 },
        { "Ab-c", [], "", [], "A_-C", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(FirstAndLastCases))]
    public void First_and_last_reveals_both_ends_moves_a_cursor_off_them_and_compares_once(
        string answer, int[] tapsBefore, string typed, int[] tapsAfter, string slots, int cursor, int comparisons)
    {
        using var g = new AnswerGame([answer], money: 10);
        g.Open();
        foreach (int s in tapsBefore)
            g.Host.Click(g.Screen.VisualChars[s].GameObject);
        g.Tap(typed);
        foreach (int s in tapsAfter)
            g.Host.Click(g.Screen.VisualChars[s].GameObject);
        g.MarkSounds();
        int before = g.Game.Session.Money;
        // Price and balance are read before the click, since the click may change both the balance
        // and the state of the tool.
        int price = g.Screen.ToolFor(HintTool.RevealEnds).Price;

        g.Host.Click(g.Screen.ToolFor(HintTool.RevealEnds).GameObject);
        Assert.Equal(slots, g.Slots);
        Assert.Equal(cursor, g.Cursor);
        var sounds = g.Sounds();
        Assert.Equal(comparisons, sounds.Count(s => s is "logoDone" or "logoError"));
        // Derived from the expected slots, so a row needs no separate flag: only the first one
        // spells the full answer and earns the coin.
        bool solved = slots == answer.ToUpperInvariant();
        Assert.Equal(solved, g.Record(0).IsDone);
        Assert.Equal(before - price + (solved ? 1 : 0), g.Game.Session.Money);
        if (!solved)
        {
            Assert.True(g.Record(0).UsedRevealEnds);
            Assert.True(g.Screen.VisualChars[0].IsDone);
            Assert.True(g.Screen.VisualChars[^1].IsDone);
            Assert.Equal('-', Looks(g)[0]);
        }
    }

    [Fact]
    public void The_keyboard_killer_leaves_one_key_per_answer_letter_and_is_struck_again_on_reopening()
    {
        using var g = new AnswerGame(["Bubble 7-Up", "Zoo"], money: 20);
        g.Open();
        g.Host.Click(g.Screen.ToolFor(HintTool.TrimKeyboard).GameObject);
        // The answer has 11 characters, so the price is 5.
        Assert.Equal(15, g.Game.Session.Money);
        Assert.True(g.Record(0).UsedTrimKeyboard);
        // In keyboard order; the space, "7" and "-" have no keys and release nothing.
        Assert.Equal("euplb", g.UsableLetters());
        Assert.Equal('-', Looks(g)[3]);

        // A struck key takes neither clicks nor typing.
        g.Tap("Z");
        // Clicks on the on-screen key and physical typing are separate routes to the screen, so
        // both are tried with a struck letter.
        g.Host.Type("z");
        Assert.Equal("______ 7-__", g.Slots);
        g.Tap("B");
        Assert.Equal("B_____ 7-__", g.Slots);

        g.TapKey("back");
        g.Open(0);
        Assert.Equal("euplb", g.UsableLetters());
        Assert.Equal('-', Looks(g)[3]);

        g.TapKey("back");
        g.Open(1);
        // The struck keys belong to the logo's record, not to the keyboard, so another logo gets
        // all 26 letters back.
        Assert.Equal(26, g.UsableLetters().Length);
    }

    [Fact]
    public void What_the_record_remembers_survives_a_restart_and_is_reapplied_on_opening()
    {
        using var g = new AnswerGame(["Abcdef"], money: 30);
        g.Open();
        g.Host.Click(g.Screen.ToolFor(HintTool.RevealEnds).GameObject);
        g.Host.Click(g.Screen.ToolFor(HintTool.TrimKeyboard).GameObject);
        // B goes to index 1, the first slot left open between the revealed ends. The error hunter
        // then fixes it, which is what lets it survive the restart.
        g.Tap("B");
        g.Host.Click(g.Screen.ToolFor(HintTool.RemoveMistakes).GameObject);
        Assert.True(g.Record(0).UsedRemoveMistakes);
        // The three tools cost 2, 6 and 4 for six letters, leaving 18 of the 30 coins.
        int money = g.Game.Session.Money;

        g.Restart();
        Assert.Equal(money, g.Game.Session.Money);
        // Fetched again after the restart so that the checks read the reloaded state.
        var record = g.Record(0);
        Assert.True(record.UsedRevealEnds);
        Assert.True(record.UsedTrimKeyboard);
        g.Open();
        Assert.Equal("AB___F", g.Slots);
        Assert.Equal("xx...x", g.Fixed);
        Assert.Equal(2, g.Cursor);
        // Opening clears the error hunter's flag: it is offered again; the other two stay hidden.
        Assert.False(record.UsedRemoveMistakes);
        Assert.Equal("-uu-", Looks(g));
        // Both sides are sorted because UsableLetters returns keyboard order, not alphabetical
        // order.
        Assert.Equal("abcdef".OrderBy(c => c), g.UsableLetters().OrderBy(c => c));
    }

    [Fact]
    public void Tools_cost_nothing_during_the_success_pulse_or_while_help_is_open()
    {
        using var g = new AnswerGame(["Abcd", "Cdef"], money: 20);
        g.Open();
        g.Tap("ABC");
        // The last letter is a direct call, which runs no frames, so the pulse has only just begun
        // when the clicks follow.
        g.Screen.Key("D");
        Assert.True(g.Record(0).IsDone);
        // The coin for solving is already paid when the pulse starts, so the clicks below have 21
        // coins they could wrongly spend.
        Assert.Equal(21, g.Game.Session.Money);
        // The tools are still shown while the logo pulses; clicks on them reach the screen and are turned away.
        foreach (var tool in Tools(g))
        {
            Assert.True(tool.GameObject.ActiveInHierarchy);
            g.Host.Click(tool.GameObject);
        }
        Assert.Equal(Position.Answer, g.Game.Session.CurrentPosition);
        Assert.Equal(21, g.Game.Session.Money);
        Assert.False(g.Record(0).UsedRevealEnds);
        Assert.False(g.Record(0).UsedTrimKeyboard);

        // The pulse closes the screen when it ends; the next logo is opened only after that.
        g.Game.FramesUntil(() => g.Game.Session.CurrentPosition == Position.Level);
        g.Open(1);
        g.Host.Click("UI/Global/Bar/Help");
        Assert.NotEqual(HelpStatus.None, g.Game.Session.HelpStatus);
        // The tutorial shows every tool usable whatever the balance; taps on them change nothing.
        g.Game.Session.Money = 0;
        // The preview changes only how the tools look. UseTool is then called directly and must
        // turn the request away because help is open, leaving balance, slots and record as they
        // were.
        g.Screen.PreviewTools(true);
        Assert.Equal("uuuu", Looks(g));
        foreach (var tool in Tools(g))
            g.Screen.UseTool(tool.Tool);
        Assert.Equal(0, g.Game.Session.Money);
        Assert.Equal("____", g.Slots);
        Assert.False(g.Record(1).UsedTrimKeyboard);

        g.Game.Help.Close();
        // Closing help ends the preview, and the real balance of 0 locks all four tools again.
        Assert.Equal("llll", Looks(g));
    }

    [Fact]
    public void Tool_colours_come_from_the_theme_and_the_locked_look_fades_the_content()
    {
        // Three coins pay for first-and-last only, so every theme is checked with both the usable
        // and the locked look on screen.
        using var g = new AnswerGame(["Abcd"], money: 3);
        g.Open();
        foreach (int theme in Enumerable.Range(0, g.Game.Settings.Skins.Length))
        {
            g.Game.Settings.ChangeSkin(theme);
            var skin = g.Game.Settings.Skin;
            foreach (var tool in Tools(g))
            {
                Assert.Equal(skin.ToolBackground, tool.Background!.Color);
                Assert.Equal(skin.ToolContent, tool.Lock!.Color);
                // Only the alpha is replaced for a locked tool; the hue still comes from the
                // theme. Icon, text and coin share this colour, while the lock stays unfaded.
                var content = skin.ToolContent.WithAlpha(tool.IsAvailable ? skin.ToolContent.A : 0.35f);
                Assert.Equal(content, tool.Icon!.Color);
                Assert.Equal(content, tool.Text!.Color);
                Assert.Equal(content, tool.Coin!.Color);
            }
        }
        Assert.Equal("ulll", Looks(g));
    }
}
