/*
 * Exercises the answer editor through AnswerGame, which runs the real screen over a list of
 * answers and, where given, a balance and saved records. A test opens a logo, sends input by
 * on-screen key, slot click, physical typing or a direct Key call, then compares the screen with
 * short strings: Slots shows an empty open slot as "_", Fixed marks given or revealed slots with
 * "x", and Cursor is -1 when there is none. Sounds yields what was heard since the previous Sounds
 * or MarkSounds call, so moving or adding such a call changes what later assertions see. Record
 * exposes the saved state that outlives a visit to the screen.
 */
using System.Globalization;
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Tests.Answer;

/// <summary>The answer editor on the real scene: letter slots, the cursor, the keys and the comparison.</summary>
public class AnswerScreenTests
{
    /// <summary>
    /// Heard when a letter moves the cursor on to an empty slot, and also when backspace or clear
    /// finds nothing to do.
    /// </summary>
    private const string Type = "keyboardType";
    private const string Backspace = "keyboardBackspace";
    private const string Clear = "keyboardClear";
    private const string Wrong = "logoError";
    private const string Done = "logoDone";

    /// <summary>
    /// Letters become open slots; digits, spaces and punctuation are given. The cursor starts on
    /// the first open slot, so "7-Eleven" skips the given "7" and "-" and starts at 2, while "3
    /// &amp; 4" has no open slot and yields -1.
    /// </summary>
    public static TheoryData<string, string, string, int> Openings => new()
    {
        // answer as authored, slots shown, fixed slots, cursor
        { "Rock-Star", "____-____", "....x....", 0 },
        { "7-Eleven", "7-______", "xx......", 2 },
        { "Ab 2", "__ 2", "..xx", 0 },
        { "3 & 4", "3 & 4", "xxxxx", -1 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Opening_builds_one_slot_per_character_with_given_characters_fixed(string answer, string slots, string fixedSlots, int cursor)
    {
        using var g = new AnswerGame([answer]);
        g.Open();
        Assert.Equal(answer.ToUpperInvariant(), g.Screen.LogoName);
        Assert.Equal(answer.Length, g.Screen.LogoLength);
        Assert.Equal(slots, g.Slots);
        Assert.Equal(fixedSlots, g.Fixed);
        Assert.Equal(cursor, g.Cursor);
        for (int i = 0; i < answer.Length; i++)
        {
            var slot = g.Screen.VisualChars[i];
            // While a logo is unsolved, a slot's Id is its index in the answer, counting fixed
            // characters too.
            Assert.Equal(i, slot.Id);
            Assert.Equal(slot.IsDone, slot.TextField!.Bold);
            Assert.Equal(!slot.IsDone, slot.Background!.Enabled);
            Assert.Equal(i == cursor, slot.ShowsCursor);
        }
        // Opening also writes the given characters into the record, so DoneChars has one entry per
        // character and agrees with the fixed slots on screen.
        Assert.Equal(fixedSlots.Select(c => c == 'x'), g.Record(0).DoneChars!);
    }

    /// <summary>
    /// The window sizes cover portrait and landscape, and the keyboard levels change how much
    /// height is left between the keys and the logo.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 3)]
    [InlineData(540, 960, 5)]
    [InlineData(360, 640, 0)]
    [InlineData(1280, 720, 5)]
    public void A_long_name_of_two_words_stands_on_two_lines_of_full_size_slots_clear_of_the_logo_and_the_keys(int width, int height, int keyboard)
    {
        using var g = new AnswerGame(["Singapore Airlines", "Apple Inc"], options: new() { Width = width, Height = height });
        g.Game.Settings.ChangeLayout(keyboard);
        g.Open(0);
        // World rectangles are read only after a layout pass, since the slots were built and the
        // keyboard resized just before.
        g.Game.Engine.Layout();
        var slots = g.Screen.VisualChars.Select(v => v.Rect.World).ToArray();
        var logo = g.Game.Find("UI/Logo/LogoArea").Rect.World;
        var keys = g.Game.Find("UI/Logo/Keyboard").Rect.World;
        // "Singapore" fills indices 0 to 8, the space is index 9 and "Airlines" starts at 10. The
        // slices depend on this exact answer.
        var upper = slots[..9];
        var lower = slots[10..];
        Assert.All(upper, r => Assert.Equal(upper[0].Y, r.Y));
        // Y grows upwards, so a lower line has its top edge (YMax) beneath the bottom edge (Y) of
        // the upper one.
        Assert.All(lower, r => Assert.True(r.YMax < upper[0].Y, $"{width}x{height}: {r} not under {upper[0]}"));
        // The space at the line break takes no width, which is why the checks below filter out
        // slots of zero width.
        Assert.Equal(0, slots[9].Width);
        // Kept from the two-line name to compare with the one-line name further down: wrapping
        // must not shrink the slots.
        float full = g.Screen.VisualChars[0].Rect.World.Height;
        Assert.All(slots.Where(r => r.Width > 0), r =>
        {
            Assert.True(r.Y >= keys.YMax, $"{width}x{height}: slot {r} over the keyboard {keys}");
            Assert.False(r.Overlaps(logo), $"{width}x{height}: slot {r} over the logo {logo}");
        });

        // A short name stays on one line, as tall as the row lets a slot be.
        g.Game.Navigation.NavigateDown();
        g.Open(1);
        g.Game.Engine.Layout();
        // Distinct bottom edges count the lines; one value means that all visible slots share a
        // line.
        var row = g.Screen.VisualChars.Where(v => v.Rect.World.Width > 0).Select(v => v.Rect.World.Y).Distinct();
        Assert.Single(row);
        Assert.Equal(full, g.Screen.VisualChars[0].Rect.World.Height, 1);
    }

    [Fact]
    public void Typing_the_first_word_of_a_hyphenated_answer_jumps_over_the_hyphen()
    {
        using var g = new AnswerGame(["Rock-Star"]);
        g.Open();
        g.Tap("ROCK");
        Assert.Equal("ROCK-____", g.Slots);
        // The fourth letter fills index 3, index 4 is the fixed hyphen, so the cursor lands on 5.
        // The jump adds no sound of its own, leaving one per letter.
        Assert.Equal(5, g.Cursor);
        Assert.Equal([Type, Type, Type, Type], g.Sounds());
        Assert.True(g.Screen.VisualChars[5].ShowsCursor);
        Assert.Single(g.Screen.VisualChars, s => s.ShowsCursor);
    }

    [Fact]
    public void An_answer_of_given_characters_only_ignores_letters_and_backspace_and_the_answer_tool_solves_it()
    {
        // With no open slot there is no cursor, so input has no target, and opening alone does not
        // solve the logo although its text is already complete.
        using var g = new AnswerGame(["3 & 4"], money: 20);
        g.Open();
        g.Tap("AB");
        g.TapKey("backspace");
        Assert.Equal("3 & 4", g.Slots);
        Assert.Equal(-1, g.Cursor);
        Assert.False(g.Record(0).IsDone);
        Assert.Empty(g.Sounds());

        g.Host.Click(g.Screen.ToolFor(HintTool.RevealAnswer).GameObject);
        Assert.True(g.Record(0).IsDone);
        // The price uses integer division: 5 / 3 + 7 = 8. Solving pays one coin back, so 20 - 8 +
        // 1 = 13 remain.
        Assert.Equal(20 - (5 / 3 + 7) + 1, g.Game.Session.Money);
    }

    [Fact]
    public void A_solved_logo_shows_the_whole_answer_fixed_without_a_cursor_or_tools_and_only_leaving_works()
    {
        // The record is replaced by a solved one before the screen opens, so the solved display is
        // reached without any typing or success pulse.
        using var g = new AnswerGame(["Abc-d"], records: r => r[0] = new LogoData(true));
        g.Open();
        Assert.Equal("ABC-D", g.Slots);
        Assert.Equal("xxxxx", g.Fixed);
        Assert.Equal(-1, g.Cursor);
        Assert.All(g.Screen.VisualChars, s => Assert.True(s.TextField!.Bold));
        Assert.All(g.Screen.VisualChars, s => Assert.False(s.Background!.Enabled));
        // On a solved logo the Ids are all 0 instead of positions, so an Id can't serve as an
        // index here.
        Assert.All(g.Screen.VisualChars, s => Assert.Equal(0, s.Id));
        foreach (var tool in new[] { g.Screen.ToolFor(HintTool.RevealEnds), g.Screen.ToolFor(HintTool.RevealAnswer), g.Screen.ToolFor(HintTool.RemoveMistakes), g.Screen.ToolFor(HintTool.TrimKeyboard) })
            Assert.False(tool!.GameObject.ActiveSelf);
        Assert.False(g.Game.Bar.IsLarge);

        g.Tap("X");
        g.TapKey("backspace");
        g.TapKey("clear");
        Assert.Equal("ABC-D", g.Slots);
        // Back is the one key here that still acts: it returns to the level and resets the current
        // logo to -1.
        g.TapKey("back");
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
        Assert.Equal(-1, g.Game.Session.CurrentLogo);
        Assert.False(g.Game.IsShown("UI/Logo"));
    }

    [Fact]
    public void Typing_into_the_last_open_slot_while_an_earlier_one_is_empty_places_it_quietly()
    {
        // With slots 0 to 2 empty the text is incomplete, so nothing is compared. There is no open
        // slot after index 3 either, so the cursor stays put and no key sound is played.
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        g.Host.Click(g.Screen.VisualChars[3].GameObject);
        Assert.Equal(3, g.Cursor);
        g.Tap("D");
        Assert.Equal("___D", g.Slots);
        Assert.Equal(3, g.Cursor);
        Assert.Empty(g.Sounds());
        Assert.False(g.Screen.ShowsError);
    }

    [Fact]
    public void Every_keystroke_that_completes_the_text_compares_it_again()
    {
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        g.Tap("AXC");
        Assert.Equal([Type, Type, Type], g.Sounds());
        // D fills the last slot, so the cursor has nowhere to go and the comparison runs. The
        // verdict's tone is heard instead of the key sound, not in addition to it.
        g.Tap("D");
        Assert.Equal("AXCD", g.Slots);
        Assert.Equal(3, g.Cursor);
        Assert.True(g.Screen.ShowsError);
        Assert.Equal([Wrong], g.Sounds());

        // Over a wrong character: the cursor moves onto a filled slot, which compares; the tone is not cut off by a click.
        g.Host.Click(g.Screen.VisualChars[1].GameObject);
        // Clicking a slot is silent, and this call also empties the list before the next
        // keystroke.
        Assert.Empty(g.Sounds());
        g.Tap("Y");
        Assert.Equal("AYCD", g.Slots);
        Assert.Equal(2, g.Cursor);
        Assert.Equal([Wrong], g.Sounds());
        // C replaces an identical C, yet the unchanged text "AYCD" is compared again and the tone
        // sounds once more: the keystroke triggers the comparison, not a change in the text.
        g.Tap("C");
        Assert.Equal(3, g.Cursor);
        Assert.Equal([Wrong], g.Sounds());
        Assert.False(g.Record(0).IsDone);

        g.Host.Click(g.Screen.VisualChars[1].GameObject);
        g.Tap("B");
        Assert.True(g.Record(0).IsDone);
        // The correction at index 1 solves the logo although the cursor was not at the end, and
        // only the success sound is heard.
        Assert.Equal([Done], g.Sounds());
    }

    [Fact]
    public void Clear_empties_the_open_slots_once_and_then_only_clicks()
    {
        // A, X, C and E go to indices 0, 1, 3 and 4, completing "AX-CE", which is wrong. Clear
        // must then also take away the error state.
        using var g = new AnswerGame(["Ab-cd"]);
        g.Open();
        g.Tap("AXCE");
        Assert.True(g.Screen.ShowsError);
        g.MarkSounds();

        g.TapKey("clear");
        Assert.Equal("__-__", g.Slots);
        Assert.Equal(0, g.Cursor);
        Assert.False(g.Screen.ShowsError);
        Assert.Equal([Clear], g.Sounds());

        // The cursor is already on the first open slot, so this press has nothing to clear and
        // gives the plain key sound.
        g.TapKey("clear");
        Assert.Equal("__-__", g.Slots);
        Assert.Equal([Type], g.Sounds());

        // With the cursor back on the first open slot, typed characters stay.
        g.Tap("AB");
        // Clear goes by the cursor's position, not by whether slots are filled: at index 0 it
        // keeps "AB", whereas from index 3 it would have emptied them.
        g.Host.Click(g.Screen.VisualChars[0].GameObject);
        g.MarkSounds();
        g.TapKey("clear");
        Assert.Equal("AB-__", g.Slots);
        Assert.Equal([Type], g.Sounds());
    }

    /// <summary>
    /// The taps are made after the letters. A filled slot under the cursor is emptied in place:
    /// "ABC" with a tap on 1 becomes "A_C_", cursor 1. An empty one sends the cursor back to the
    /// previous open slot, which is emptied: "AB" leaves the cursor on 2, so B at 1 goes. "A-bc"
    /// steps from 2 over the hyphen to 0. At index 0 with nothing before it, only the key sound
    /// remains.
    /// </summary>
    public static TheoryData<string, int[], string, string, int, string> Backspaces => new()
    {
        // answer, slots tapped first (-1: none), letters typed, slots after backspace, cursor after, sound
        { "Abcd", [], "", "____", 0, Type },
        { "Abcd", [], "AB", "A___", 1, Backspace },
        { "Abcd", [1], "ABC", "A_C_", 1, Backspace },
        { "A-bc", [], "A", "_-__", 0, Backspace },
        { "Abcd", [2], "", "____", 1, Backspace },
    };

    [Theory]
    [MemberData(nameof(Backspaces))]
    public void Backspace_empties_the_slot_under_the_cursor_or_steps_back_to_the_previous_open_one(
        string answer, int[] tapsAfterTyping, string typed, string slotsAfter, int cursorAfter, string sound)
    {
        using var g = new AnswerGame([answer]);
        g.Open();
        g.Tap(typed);
        foreach (int slot in tapsAfterTyping)
            g.Host.Click(g.Screen.VisualChars[slot].GameObject);
        // Drops the sounds of the preparation, so that the single expected sound belongs to the
        // backspace.
        g.MarkSounds();
        g.TapKey("backspace");
        Assert.Equal(slotsAfter, g.Slots);
        Assert.Equal(cursorAfter, g.Cursor);
        Assert.Equal([sound], g.Sounds());
    }

    [Fact]
    public void Tapping_a_fixed_slot_does_nothing_and_tapping_an_open_one_only_moves_the_cursor()
    {
        using var g = new AnswerGame(["Rock-Star"]);
        g.Open();
        g.Tap("RO");
        // Index 4 is the hyphen: the cursor stays on 2, where typing "RO" left it.
        g.Host.Click(g.Screen.VisualChars[4].GameObject);
        Assert.Equal(2, g.Cursor);
        g.Host.Click(g.Screen.VisualChars[0].GameObject);
        Assert.Equal(0, g.Cursor);
        Assert.Equal("RO__-____", g.Slots);
        Assert.True(g.Screen.VisualChars[0].ShowsCursor);
        Assert.False(g.Screen.VisualChars[2].ShowsCursor);
        g.Host.Click(g.Screen.VisualChars[7].GameObject);
        Assert.Equal(7, g.Cursor);
        Assert.Equal("RO__-____", g.Slots);
    }

    [Fact]
    public void Lower_case_entries_never_match_and_malformed_keys_change_nothing()
    {
        // Key accepts exactly one character; empty, longer and null strings are ignored without a
        // sound and without moving the cursor.
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        foreach (var bad in new[] { "", "AB", null! })
            g.Screen.Key(bad);
        Assert.Equal("__", g.Slots);
        Assert.Equal(0, g.Cursor);
        Assert.Empty(g.Sounds());

        // A direct Key call stores the character as passed. The comparison is case-sensitive
        // against the upper-case name, so "ab" completes the text but fails against "AB".
        g.Screen.Key("a");
        g.Screen.Key("b");
        Assert.Equal("ab", g.Slots);
        Assert.False(g.Record(0).IsDone);
        Assert.True(g.Screen.ShowsError);
    }

    [Fact]
    public void Accept_sounds_the_error_tone_and_keeps_the_screen_open_while_back_leaves_it()
    {
        using var g = new AnswerGame(["Ab", "Cd"]);
        g.Open();
        // Nothing has been typed, yet accept gives the error tone. It does not leave the screen,
        // as back does below.
        g.TapKey("accept");
        Assert.Equal(["logoError"], g.Sounds());
        Assert.Equal(Position.Answer, g.Game.Session.CurrentPosition);
        Assert.True(g.Game.IsShown("UI/Logo"));

        g.TapKey("back");
        Assert.Equal(["keyboardCancel"], g.Sounds());
        Assert.Equal(Position.Level, g.Game.Session.CurrentPosition);
        Assert.False(g.Game.IsShown("UI/Logo"));
    }

    [Fact]
    public void Typed_characters_are_gone_after_reopening_while_fixed_ones_stay()
    {
        using var g = new AnswerGame(["Abcde"], money: 10);
        g.Open();
        g.Tap("AB");
        // A, already typed, becomes fixed along with the revealed E, while B remains a mere typed
        // letter. Reopening rebuilds the slots from the record, so B is lost and the cursor starts
        // on its slot, 1.
        g.Host.Click(g.Screen.ToolFor(HintTool.RevealEnds).GameObject);
        Assert.Equal("AB__E", g.Slots);
        g.TapKey("back");
        g.Open();
        Assert.Equal("A___E", g.Slots);
        Assert.Equal("x...x", g.Fixed);
        Assert.Equal(1, g.Cursor);
    }

    [Fact]
    public void A_turkish_locale_still_solves_answers_with_an_i()
    {
        // Under Turkish rules a lower-case "i" becomes a dotted capital that differs from "I".
        // Both the name and physically typed letters must therefore be upper-cased without regard
        // to the current culture, or "LINUX" could not be matched.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        try
        {
            using var g = new AnswerGame(["Linux"]);
            g.Open();
            Assert.Equal("LINUX", g.Screen.LogoName);
            g.Host.Type("linu");
            Assert.Equal("LINU_", g.Slots);
            g.Host.Type("x");
            Assert.True(g.Record(0).IsDone);
        }
        finally
        {
            // The culture is state of the thread, so it is put back even when an assertion fails;
            // otherwise later tests could run under Turkish rules.
            CultureInfo.CurrentCulture = before;
        }
    }
}
