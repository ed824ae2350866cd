using System.Text;
using System.Text.Json;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Tests.Desktop;

/// <summary>
/// The answer screen in the real window: a logo of the first level opened from the menu and the grid with real clicks,
/// then solved by typing on the physical keyboard or by clicking the on-screen keys.
/// </summary>
public sealed class AnswerWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string Screen = "Root/UI/Logo/";
    private const int Coins = 25;

    private readonly string data = SeededData();

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void A_logo_is_solved_by_typing_on_the_keyboard_after_a_wrong_try_flashes_red()
    {
        var skin = Theme(0);
        using var game = RunningGame.Start(display, dataFolder: data);
        string answer = OpenFirstLogo(game);

        // Unsolved: a box per letter, the first one in the cursor colour, the others in the box colour.
        var slots = Slots(game);
        Assert.Equal(answer.Length, slots.Count);
        var shot = game.Screenshot();
        Assert.True(shot.IsAbout(BoxSample(slots[0].Rect), Rgb(skin.LogoCharBackgroundActive), 16), "the cursor slot");
        Assert.True(shot.IsAbout(BoxSample(slots[1].Rect), Rgb(skin.LogoCharBackground), 16), "an open slot");
        var backdrop = Backdrop(game);
        Assert.True(shot.IsAbout(backdrop, Rgb(skin.BaseBackgroundColor), 16), "the screen background");

        // A complete wrong answer: the last letter changed. The background flashes red for about half a second.
        string wrong = answer[..^1] + (answer[^1] == 'Q' ? 'Z' : 'Q');
        game.Type(wrong[..^1].ToLowerInvariant());
        game.Key(wrong[^1..].ToLowerInvariant());
        Assert.True(SeesRed(game, backdrop, skin), "no red flash after a wrong answer");
        Assert.Equal(wrong, string.Concat(Slots(game).Select(s => s.Text)));

        // Backspace empties the last slot, the right letter solves the logo and the pulse returns to the grid.
        game.Key("BackSpace");
        game.Type(answer[^1..].ToLowerInvariant());
        game.WaitForTree(tree => !tree.Any(o => o.Path.StartsWith(Screen, StringComparison.Ordinal)), "back on the grid");
        game.WaitForText("Root/UI/Global/Bar/Counter/Value", (Coins + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Opened again it shows the answer solved: bold letters without boxes.
        game.Click(FirstCell(game));
        game.WaitForTree(tree => tree.Count(o => o.Path == Screen + "Chars/Slot/Text" && o.Text.Trim().Length > 0) == answer.Length, "the solved logo");
        var solved = Slots(game);
        Assert.Equal(answer, string.Concat(solved.Select(s => s.Text)));
        shot = game.Screenshot();
        Assert.True(shot.IsAbout(BoxSample(solved[0].Rect), Rgb(skin.BaseBackgroundColor), 16), "a solved slot shows no box");
        Assert.Equal(0, game.Quit());
        Assert.DoesNotContain(" error ", game.Log);
    }

    [Fact]
    public void The_answer_screen_and_the_grid_draw_in_a_few_batches()
    {
        // Pictures and glyphs share atlas pages and quads are drawn texture by texture: a screen of a hundred widgets
        // costs a handful of draw calls, where one per widget would cost milliseconds a frame under a software renderer.
        using var game = RunningGame.Start(display, dataFolder: data);
        OpenFirstLogo(game);
        // Once the screen's pictures are up and its entrance has played.
        game.WaitFrames(12);
        long answer = game.DrawCallsLastFrame();
        Assert.InRange(answer, 1, 40);
        game.Key("Escape");
        game.WaitForTree(tree => !tree.Any(o => o.Path.StartsWith(Screen, StringComparison.Ordinal)), "back on the grid");
        game.WaitFrames(12);
        Assert.InRange(game.DrawCallsLastFrame(), 1, 40);
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_logo_is_solved_by_clicking_the_on_screen_keys()
    {
        using var game = RunningGame.Start(display, dataFolder: data);
        string answer = OpenFirstLogo(game);
        var tree = game.Tree();
        foreach (char c in answer)
        {
            string name = char.ToLowerInvariant(c).ToString();
            var key = tree.First(o => o.Path.StartsWith(Screen + "Keyboard/Row", StringComparison.Ordinal) && o.Path.EndsWith("/" + name, StringComparison.Ordinal));
            Assert.True(key.Interactable);
            game.ClickAt(key.Rect.CenterX, key.Rect.CenterY);
            // Let a frame see the button up before the next press, or two taps merge into one long press.
            game.WaitFrames(2);
        }
        game.WaitForTree(t => !t.Any(o => o.Path.StartsWith(Screen, StringComparison.Ordinal)), "back on the grid");
        game.WaitForText("Root/UI/Global/Bar/Counter/Value", (Coins + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, game.Quit());
    }

    /// <summary>Level 1 from the menu, then its first logo from the grid; returns that logo's answer in upper case.</summary>
    private static string OpenFirstLogo(RunningGame game)
    {
        var tile = game.Tree().First(o => o.Path.StartsWith("Root/UI/Menu/", StringComparison.Ordinal) && o.Path.EndsWith("/Tile1", StringComparison.Ordinal));
        game.ClickAt(tile.Rect.CenterX, tile.Rect.CenterY);
        game.WaitForTree(t => t.Any(o => o.Path.EndsWith("/LogoCell", StringComparison.Ordinal)), "the grid");
        game.Click(FirstCell(game));
        game.WaitForTree(t => t.Any(o => o.Path == Screen + "Chars/Slot"), "the answer screen");
        return FirstAnswer();
    }

    private static string FirstCell(RunningGame game) =>
        game.Tree().First(o => o.Path.StartsWith("Root/UI/Level/", StringComparison.Ordinal) && o.Path.EndsWith("/LogoCell", StringComparison.Ordinal)).Path;

    /// <summary>The slots in answer order, each with its label's text.</summary>
    private static List<VisibleObject> Slots(RunningGame game)
    {
        var tree = game.Tree();
        var boxes = tree.Where(o => o.Path == Screen + "Chars/Slot").ToList();
        var labels = tree.Where(o => o.Path == Screen + "Chars/Slot/Text").ToList();
        return [.. boxes.Select((b, i) => b with { Text = labels[i].Text.Trim() })];
    }

    /// <summary>A patch of a slot's box away from its letter and its rounded corners.</summary>
    private static ScreenRect BoxSample(ScreenRect slot) => new(slot.X + slot.Width / 2 - 3, slot.Y + 3, 6, 3);

    /// <summary>A patch of plain screen background: between the letter row and the keyboard, at the left edge.</summary>
    private static ScreenRect Backdrop(RunningGame game)
    {
        var row = game.Find(Screen + "Chars").Rect;
        var keyboard = game.Find(Screen + "Keyboard").Rect;
        return new ScreenRect(2, row.Y + row.Height + 4, 6, Math.Max(2, keyboard.Y - row.Y - row.Height - 8));
    }

    /// <summary>Whether one of the next frames shows the backdrop well on its way from the theme's colour to red.</summary>
    private static bool SeesRed(RunningGame game, ScreenRect backdrop, UiSkin skin)
    {
        var (r0, g0, b0) = Rgb(skin.BaseBackgroundColor);
        for (int i = 0; i < 4; i++)
        {
            var (r, g, b) = game.Screenshot().Average(backdrop);
            if (r > r0 + 70 && g < g0 + 20 && b < b0 + 20)
                return true;
        }
        return false;
    }

    private static string FirstAnswer()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "levels", "level01.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("logos")[0].GetProperty("name").GetString()!.ToUpperInvariant();
    }

    private static UiSkin Theme(int index) =>
        UiSkin.LoadAll(Path.Combine(AppContext.BaseDirectory, "assets"), new DiskFileReader(), new FileLog(null, echoToStderr: false))[index];

    private static (int R, int G, int B) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>A returning player: tutorial completed, English, the first theme, 25 coins, every level untouched.</summary>
    private static string SeededData()
    {
        var folder = Directory.CreateTempSubdirectory("emblema-answer-").FullName;
        using var log = new FileLog(null, echoToStderr: false);
        var prefs = new FilePreferences(Path.Combine(folder, "preferences.json"), log);
        prefs.SetInt("t2", 1);
        prefs.SetInt("skin", 0);
        prefs.SetString("lang", "en");
        prefs.SetString("datav3", Convert.ToHexString(Encoding.UTF8.GetBytes(Coins + string.Concat(Enumerable.Repeat("/2", 12)))));
        prefs.Flush();
        return folder;
    }
}
