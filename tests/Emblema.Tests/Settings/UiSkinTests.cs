/*
 * Checks a theme's colour slots, its choice of background picture and the loading of theme files.
 * The expected defaults sit in one table, which is compared with a freshly built skin and later
 * supplies the key names that the shipped theme files must contain. Loading tests build a
 * throwaway assets folder, write a manifest and theme files into it, then run the loader and
 * inspect both the skins and the logged errors. The picture tests use seeded random sources, so
 * their draws repeat from run to run.
 */
using Emblema.Core;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Settings;

public class UiSkinTests
{
    private static readonly Color White = Color.White, Black = Color.Black, Gray = Color.Gray, Clear = Color.Clear;

    /// <summary>
    /// Expected colour by slot key. A slot added to UiSkin.ColorKeys needs a row here, and that row
    /// in turn obliges every shipped theme file to write the key.
    /// </summary>
    public static readonly Dictionary<string, Color> Defaults = new()
    {
        ["baseBackgroundColor"] = Clear,
        ["tutorialColorText"] = White,
        ["textColor"] = Clear,
        ["backgroundColor"] = Clear,
        ["secondaryColor"] = Clear,
        ["setHeaderBackground"] = Gray,
        ["setHeaderElements"] = White,
        ["setElementsColor"] = White,
        ["setElementsDColor"] = White,
        ["setColorText"] = White,
        ["setBackgroundMain"] = Black,
        ["setBackgroundTile"] = Gray,
        ["menuBackgroundElements"] = Black,
        ["menuLevelLockerColor"] = Black,
        ["menuLevelLockerElements"] = Black,
        ["cellDefaultBackground"] = Black,
        ["cellContentColor"] = Black,
        ["menuMainColorModifier"] = new(1, 1, 1, 0),
        ["levelIconBackground"] = Clear,
        ["logoBackground"] = White,
        ["logoCharText"] = Black,
        ["logoCharBg"] = Gray,
        ["logoCharBgActive"] = White,
        ["toolContent"] = Black,
        ["toolBackground"] = White,
        ["keyText"] = Clear,
        ["keyBackground"] = Clear,
        ["keyboardBackground"] = Clear,
        ["keyBackBackground"] = Clear,
        ["keyBackgroundAccept"] = Clear,
        ["keyboardLine"] = Clear,
        ["globalButtonBackground"] = White,
        ["globalButtonContent"] = Black,
        ["globalMoneyRatingBackground"] = new(0.6f, 0.35f, 0.05f, 1),
        ["globalMoneyBackground"] = White,
        ["globalMoneyContent"] = Black,
        ["tutorialFocus"] = new(0.1f, 0.1f, 0.1f, 0.8f),
        ["tutorialColorMain"] = White,
        ["tutorialColorSecondary"] = Gray,
        ["tutorialButtonTextColor"] = White,
        ["tutorialButtonTextOutline"] = Black,
        ["tutorialGraphics"] = White,
        ["tutorialText"] = Black,
        ["tutorialTextArea"] = White,
    };

    private static Color Slot(UiSkin skin, string name) => skin.GetColor(name);

    [Fact]
    public void A_new_theme_has_the_default_of_every_slot()
    {
        var skin = new UiSkin();
        var colourSlots = UiSkin.ColorKeys.ToList();
        // Every colour slot is in the table above, and every row of the table is a slot.
        Assert.Equal(Defaults.Keys.Order(), colourSlots.Order());
        foreach (var (name, expected) in Defaults)
            Assert.True(Slot(skin, name) == expected, $"{name} is {Slot(skin, name)}, not {expected}");
        Assert.True(skin.IsDark);
        Assert.Empty(skin.LevelLogoBackgrounds);
    }

    /// <summary>
    /// One pixel needs four bytes, hence the array's length. The tests tell pictures apart by name
    /// alone.
    /// </summary>
    private static Picture Pic(string name) => Picture.FromPixels(name, 1, 1, new byte[4]);

    [Fact]
    public void Background_pictures_none_one_or_a_random_one_of_several()
    {
        // The fixed seed keeps the counts below the same on every run.
        var rng = new SystemRng(7);
        Assert.Null(new UiSkin().GetLevelLogoBackground(rng));
        var one = new UiSkin { LevelLogoBackgrounds = [Pic("only")] };
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("only", one.GetLevelLogoBackground(rng)?.Name));

        var several = new UiSkin { LevelLogoBackgrounds = [Pic("a"), Pic("b"), Pic("c")] };
        var drawn = Enumerable.Range(0, 200).Select(_ => several.GetLevelLogoBackground(rng)!.Name).ToList();
        Assert.Equal(["a", "b", "c"], drawn.Distinct().Order());
        // An even split of 200 draws among three pictures is about 67 each, so 35 to 100 tolerates
        // chance but catches a strong bias.
        Assert.All(drawn.GroupBy(n => n), g => Assert.InRange(g.Count(), 35, 100));
    }

    [Fact]
    public void The_games_seeded_random_source_decides_the_draw()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        var several = new UiSkin { LevelLogoBackgrounds = [Pic("a"), Pic("b"), Pic("c"), Pic("d")] };
        // A second source with the host's seed predicts its draws. The two stay in step only while
        // nothing else draws from the host's source and each pick costs exactly one Range(0, 4)
        // call, whose upper bound is exclusive: indexes 0 to 3.
        var expected = new SystemRng(3);
        for (int i = 0; i < 20; i++)
            Assert.Equal(several.LevelLogoBackgrounds[expected.Range(0, 4)].Name, several.GetLevelLogoBackground(host.Engine.Services.Rng)!.Name);
    }

    private sealed class ThemeFolder : IDisposable
    {
        public ThemeFolder()
        {
            Root = Directory.CreateTempSubdirectory("emblema-themes-").FullName;
            // Creates "themes" on the way to "bg"; Write and the picture copy need both folders to
            // exist.
            Directory.CreateDirectory(Path.Combine(Root, "themes", "bg"));
        }

        public string Root { get; }

        public void Write(string name, string text) => File.WriteAllText(Path.Combine(Root, "themes", name), text);

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    [Fact]
    public void Themes_load_in_manifest_order_and_a_bad_file_costs_only_itself()
    {
        using var folder = new ThemeFolder();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "ui", "circle.png"), Path.Combine(folder.Root, "themes", "bg", "t.png"));
        // Beta's file is listed before Alpha's, so the expected result cannot come from sorting by
        // name, and bad entries stand between and after the good ones.
        folder.Write("manifest.json", """{"themes":["b.json","broken.json","missing.json","a.json","list.json"]}""");
        // Covers a six-digit colour, an eight-digit one with alpha last, and a picture list whose
        // second file does not exist.
        folder.Write("a.json", """{"Name":"Alpha","isDark":false,"globalMoneyContent":"#102030","tutorialFocus":"#FF000080","levelLogoBg":["themes/bg/t.png","themes/bg/gone.png"]}""");
        folder.Write("b.json", """{"Name":"Beta","unknownSlot":"#FFFFFF"}""");
        folder.Write("broken.json", """{"Name":"Broken","keyText":"red"}""");
        // Valid JSON, but the root is an array instead of an object.
        folder.Write("list.json", """[1,2]""");
        var log = new RecordingLog();

        var skins = UiSkin.LoadAll(folder.Root, new DiskFileReader(), log);

        Assert.Equal(["Beta", "Alpha"], skins.Select(s => s.Name));
        var alpha = skins[1];
        Assert.False(alpha.IsDark);
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), alpha.GlobalMoneyContent);
        Assert.Equal(1f, alpha.TutorialFocus.R);
        // The last two digits, 80 in hex, are 128, so alpha is 128 / 255, about 0.502, compared to
        // three decimals.
        Assert.Equal(128 / 255f, alpha.TutorialFocus.A, 3);
        // The file does not write this key, so the slot keeps its value from the defaults table.
        Assert.Equal(Black, alpha.GlobalButtonContent);
        // The absent picture is dropped without losing the theme, and the loaded one is named
        // after its file, without folder or extension.
        Assert.Equal("t", Assert.Single(alpha.LevelLogoBackgrounds).Name);
        // The two partial themes say which keys they lack; Beta's unknown slot is named.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("keys missing")));
        Assert.Contains(log.Errors, e => e.StartsWith("theme Beta: keys missing") && e.Contains("isDark") && e.Contains("keyText"));
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("theme Alpha: keys missing") && e.Contains("globalMoneyContent"));
        Assert.Contains(log.Errors, e => e.Contains("unknown key unknownSlot"));
        // One error each for the unknown slot, broken.json, missing.json, list.json and gone.png;
        // a second report of the same fault would break the count.
        Assert.Equal(5, log.Errors.Count(e => !e.Contains("keys missing")));
        Assert.Contains(log.Errors, e => e.Contains("broken.json"));
        Assert.Contains(log.Errors, e => e.Contains("missing.json"));
        Assert.Contains(log.Errors, e => e.Contains("list.json"));
        Assert.Contains(log.Errors, e => e.Contains("gone.png"));
    }

    [Fact]
    public void Without_a_manifest_or_any_good_theme_loading_fails_for_the_scene_to_fall_back()
    {
        using var folder = new ThemeFolder();
        // No manifest exists yet. ThrowsAny also accepts subclasses of IOException, such as
        // FileNotFoundException.
        Assert.ThrowsAny<IOException>(() => UiSkin.LoadAll(folder.Root, new DiskFileReader(), new RecordingLog()));
        folder.Write("manifest.json", """{"themes":["x.json"]}""");
        // Now the manifest is readable but its only theme is absent, which leaves no skin to
        // return. Throws demands this exact exception type.
        Assert.Throws<InvalidOperationException>(() => UiSkin.LoadAll(folder.Root, new DiskFileReader(), new RecordingLog()));
    }

    [Fact]
    public void Every_shipped_theme_loads_with_every_slot_written()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var log = new RecordingLog();
        var skins = UiSkin.LoadAll(assets, new DiskFileReader(), log);
        Assert.Empty(log.Errors);
        var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "themes", "manifest.json")));
        var files = manifest.RootElement.GetProperty("themes").EnumerateArray().Select(e => e.GetString()!).ToList();
        // Equal counts show that no listed theme was dropped.
        Assert.Equal(files.Count, skins.Length);
        Assert.Contains(skins, s => s.IsDark);
        Assert.Contains(skins, s => !s.IsDark);
        Assert.True(skins[0].IsDark, "the default theme is a dark one");
        foreach (var file in files)
        {
            // Reads the raw JSON because a loaded skin cannot show whether a colour was written or
            // merely left at its default. Only the key's presence is checked, not its value.
            using var theme = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "themes", file)));
            foreach (var slot in Defaults.Keys)
                Assert.True(theme.RootElement.TryGetProperty(slot, out _), $"{file} leaves {slot} at its default");
        }
    }
}
