/*
 * Runs the answer screen inside a whole game and checks its keyboard from outside, by what lands
 * in the slots, which keys stay usable, what colours show and which sounds play. Each test builds
 * its own AnswerGame with the answers it needs and calls Open before touching the screen, because
 * the keyboard is read from the opened screen. Input then goes through the host as clicks, typed
 * characters or key presses, or straight to the keyboard's enable and disable methods.
 */
using System.Globalization;
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Answer;

/// <summary>The answer screen's keyboard: its colours, usable and unusable keys, and the physical keyboard.</summary>
public class KeyboardTests
{
    private const string Root = "UI/Logo/Keyboard";

    [Fact]
    public void The_keyboard_has_a_key_per_letter_named_in_lower_case_that_sends_the_upper_case_letter()
    {
        // The answer has 26 letters so that each of the 26 clicks has a free slot to fill.
        using var g = new AnswerGame(["Abcdefghijklmnopqrstuvwxyz"]);
        g.Open();
        var keys = g.Screen.Keyboard!.LetterButtons!;
        Assert.Equal("qwertyuiopasdfghjklzxcvbnm", string.Concat(keys.Select(k => k.GameObject.Name)));
        foreach (var key in keys)
            g.Host.Click(key.GameObject);
        // Every key wrote its upper-case letter into the next slot, in keyboard order.
        Assert.Equal("QWERTYUIOPASDFGHJKLZXCVBNM", g.Slots);
        Assert.All(keys, k => Assert.Equal(k.GameObject.Name.ToUpperInvariant(), k.GameObject.Find("Label")!.GetComponent<Label>()!.Text));
    }

    [Fact]
    public void Keys_are_big_enough_to_hit_and_stay_inside_the_keyboard_band()
    {
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        g.Game.Engine.Layout();
        var band = g.Game.Find(Root).Rect.World;
        // KeyboardHeight is a share of a 960-unit height, so the expected band is their product,
        // within half a unit.
        Assert.Equal(960 * g.Game.Settings.KeyboardHeight, band.Height, 0.5f);
        foreach (var button in g.Game.Find(Root).GetComponentsInChildren<Button>())
        {
            var r = button.Rect.World;
            Assert.True(r.Width >= 44 && r.Height >= 44, $"{button.GameObject.Name} is {r.Width}x{r.Height}");
            Assert.True(r.X >= band.X && r.XMax <= band.XMax && r.Y >= band.Y && r.YMax <= band.YMax, button.GameObject.Name);
            // What the player taps at the key's centre is the key itself.
            Assert.Same(button.GameObject, g.Host.HitAt(r.Center));
        }
    }

    [Fact]
    public void Themes_colour_the_keyboard_in_order_and_the_last_one_applied_wins()
    {
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        var keyboard = g.Screen.Keyboard!;
        var letters = keyboard.LetterButtons!;
        var skins = g.Game.Settings.Skins;
        Assert.True(skins.Length >= 2);
        // Theme 0 follows theme 1 and a different one comes last, so a colour left over from an
        // earlier theme fails the checks. With two skins the order is 1, 0, 1.
        foreach (int theme in new[] { 1, 0, skins.Length - 1 })
        {
            g.Game.Settings.ChangeSkin(theme);
            var skin = skins[theme];
            Assert.Equal(skin.KeyboardBackground, keyboard.GetComponent<Image>()!.Color);
            Assert.All(letters, k => Assert.Equal(skin.KeyBackground, k.GetComponent<Image>()!.Color));
            Assert.All(keyboard.GetComponentsInChildren<Label>(), l => Assert.Equal(skin.KeyText, l.Color));
            Assert.Equal(skin.KeyText, keyboard.KeyBackspace!.Color);
            Assert.Equal(skin.KeyBackground, keyboard.KeyBackspace.GameObject.Parent!.GetComponent<Image>()!.Color);
            Assert.Equal(skin.KeyBackgroundAccept, keyboard.KeyboardLine!.Color);
            Assert.Equal(skin.KeyBackgroundAccept, keyboard.KeyAccept!.Color);
            Assert.Equal(skin.KeyBackBackground, keyboard.KeyBack!.Color);
            Assert.All(keyboard.Symbols, s => Assert.True(s.Color == skin.KeyText || s.Color == skin.KeyBackground));
            // The authored letter keys are kept; a theme never collects the special keys into them.
            Assert.Same(letters, keyboard.LetterButtons);
        }
    }

    [Fact]
    public void A_theme_change_keeps_struck_keys_struck()
    {
        using var g = new AnswerGame(["Ab"], money: 20);
        g.Open();
        g.Host.Click(g.Screen.ToolFor(HintTool.TrimKeyboard).GameObject);
        // The letters come back in keyboard order, not answer order; here both give "ab".
        Assert.Equal("ab", g.UsableLetters());
        g.Game.Settings.ChangeSkin(1);
        g.Game.Settings.ChangeSkin(0);
        Assert.Equal("ab", g.UsableLetters());
        // Being struck shows in the image's Tint, while a theme sets its Color, so the two must
        // not overwrite each other. The q key is looked at because "Ab" has no q.
        Assert.Equal(g.KeyButton('q').DisabledTint, g.KeyButton('q').GetComponent<Image>()!.Tint);
    }

    [Theory]
    [InlineData(' ')]
    [InlineData('&')]
    [InlineData('-')]
    [InlineData('7')]
    public void Characters_without_a_key_release_nothing(char c)
    {
        using var g = new AnswerGame(["Ab"]);
        g.Open();
        var keyboard = g.Screen.Keyboard!;
        // All keys are struck first, so any letter that turns up afterwards was released by the
        // EnableChar call just made.
        keyboard.DisableAllChars();
        keyboard.EnableChar(c);
        Assert.Equal("", g.UsableLetters());
        // An upper-case character finds the key named in lower case.
        keyboard.EnableChar('Q');
        Assert.Equal("q", g.UsableLetters());
        // Without an argument the call releases all 26 keys, unlike a character that has no key,
        // which releases none.
        keyboard.EnableChar();
        Assert.Equal(26, g.UsableLetters().Length);
    }

    [Fact]
    public void Of_two_keys_with_one_name_only_the_first_is_released()
    {
        // The rename happens before the game starts, so the keyboard meets two keys named q: the
        // real one at index 0 and the former w at index 1.
        using var g = new AnswerGame(["Ab"], options: new GameOptions
        {
            BeforeStart = f => f.Find(Root + "/Row1/w").Name = "q",
        });
        g.Open();
        var keyboard = g.Screen.Keyboard!;
        keyboard.DisableAllChars();
        keyboard.EnableChar('q');
        Assert.True(keyboard.LetterButtons![0].Interactable);
        Assert.False(keyboard.LetterButtons[1].Interactable);
        // Proves that the rename took hold; a key still named w would stay struck anyway and the
        // check above would mean nothing.
        Assert.Equal("q", keyboard.LetterButtons[1].GameObject.Name);
    }

    [Fact]
    public void Under_a_turkish_locale_the_keyboard_killer_finds_the_key_of_i()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        try
        {
            using var g = new AnswerGame(["Kia"], money: 20);
            g.Open();
            g.Host.Click(g.Screen.ToolFor(HintTool.TrimKeyboard).GameObject);
            // Keyboard order again: i is in the top row, a and k follow in the second, so "Kia"
            // reads "iak".
            Assert.Equal("iak", g.UsableLetters());
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even on failure, or later tests
            // could run under Turkish rules.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_physical_keyboard_presses_the_on_screen_keys()
    {
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        // Only a and B have keys; 3 and the space fill no slot and make no sound, which leaves two
        // letters and two sounds.
        g.Host.Type("aB3 ");
        Assert.Equal("AB__", g.Slots);
        Assert.Equal(["keyboardType", "keyboardType"], g.Sounds());
        g.Host.Press(Key.Backspace);
        Assert.Equal("A___", g.Slots);
        // Sounds returns what was played since it was last asked, so the two typing sounds are not
        // listed again.
        Assert.Equal(["keyboardBackspace"], g.Sounds());
        // Enter on the incomplete "A___" plays the error sound and stays on the answer screen.
        g.Host.Press(Key.Enter);
        Assert.Equal(["logoError"], g.Sounds());
        Assert.Equal(Position.Answer, g.Game.Session.CurrentPosition);
    }

    public static TheoryData<string> Covers => ["help page", "tutorial", "settings"];

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_physical_keyboard_does_nothing_while_something_covers_the_answer_screen(string cover)
    {
        using var g = new AnswerGame(["Abcd"]);
        g.Open();
        switch (cover)
        {
            case "help page":
                g.Game.Help.DrawSettings("ksize");
                break;
            case "tutorial":
                g.Game.Help.Draw();
                break;
            // Any name other than the two above opens the settings, so a new entry in Covers needs
            // its own case here.
            default:
                g.Game.SettingsScreen.Open(true);
                break;
        }
        g.Game.Frame();
        g.Host.Type("ab");
        g.Host.Press(Key.Enter);
        Assert.Equal("____", g.Slots);
        // Only the typing sound is ruled out, so other sounds do not fail the test.
        Assert.DoesNotContain("keyboardType", g.Sounds());
    }
}
