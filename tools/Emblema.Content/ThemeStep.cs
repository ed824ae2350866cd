using System.Text.Encodings.Web;
using System.Text.Json;
using SkiaSharp;

namespace Emblema.Content;

/// <summary>The colour themes: every slot of each theme, checked for readable contrast, and the cell backgrounds.</summary>
internal static class ThemeStep
{
    /// <summary>Cell background tiles: white masks the logo grid tints with the theme's cell colour.</summary>
    public static readonly string[] CellTiles = ["themes/bg/tile1.png", "themes/bg/tile2.png", "themes/bg/tile3.png"];

    /// <summary>The lowest opacity of a cell tile's pattern (its faint stripes and dots).</summary>
    public const double CellPatternMinAlpha = 0.88;

    /// <summary>In settings-screen order; the first is the default and is dark.</summary>
    public static readonly IReadOnlyList<ThemePalette> Palettes =
    [
        new("Midnight", "midnight.json", true,
            Base: "#0F1626", Surface: "#1A2436", Raised: "#28344C", Text: "#F2F5FA", Accent: "#4C8DFF",
            Active: "#2B5FCF", Second: "#7BD3EA", KeyBoard: "#0A101C", Danger: "#E5534B",
            Coin: "#F2C14E", Rank: "#D9884A", CounterText: "#1A1405", TutorialButton: "#2B5FCF"),
        new("Forest", "forest.json", true,
            Base: "#0E1A17", Surface: "#16281F", Raised: "#223A2F", Text: "#EEF6F0", Accent: "#3FCB8E",
            Active: "#1F7A56", Second: "#E9C46A", KeyBoard: "#09120F", Danger: "#E5534B",
            Coin: "#E9C46A", Rank: "#E08E5A", CounterText: "#14110A", TutorialButton: "#1F7A56"),
        new("Paper", "paper.json", false,
            Base: "#F3EFE7", Surface: "#FFFDF8", Raised: "#E4DDD0", Text: "#221D17", Accent: "#C2410C",
            Active: "#F6B48F", Second: "#2A7A8C", KeyBoard: "#D3C9B6", Danger: "#C62828",
            Coin: "#F2C14E", Rank: "#E3A06B", CounterText: "#221D17", TutorialButton: "#B03A0B"),
        new("Ember", "ember.json", true,
            Base: "#1A1114", Surface: "#27191D", Raised: "#38242A", Text: "#FBF1EE", Accent: "#FF7A59",
            Active: "#B8432A", Second: "#FFC857", KeyBoard: "#120B0D", Danger: "#F25C54",
            Coin: "#FFC857", Rank: "#E48A6A", CounterText: "#1F1408", TutorialButton: "#B8432A"),
        new("Sky", "sky.json", false,
            Base: "#EAF1FA", Surface: "#FFFFFF", Raised: "#D5E2F2", Text: "#13243A", Accent: "#1F6FD1",
            Active: "#9CC2F2", Second: "#D9480F", KeyBoard: "#BCCDE3", Danger: "#C62828",
            Coin: "#F5C542", Rank: "#E6A06C", CounterText: "#13243A", TutorialButton: "#1A5DB0"),
    ];

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Run(ContentPaths paths)
    {
        string themes = Path.Combine(paths.Assets, "themes");
        Directory.CreateDirectory(Path.Combine(themes, "bg"));
        WriteCellTiles(paths);
        var levelColours = new List<Rgb>();
        foreach (var row in LevelTable.Rows)
            levelColours.Add(Rgb.Parse(row.Colour));
        var problems = new List<string>();
        foreach (var p in Palettes)
        {
            var slots = Slots(p, levelColours);
            problems.AddRange(Check(p, slots));
            File.WriteAllBytes(Path.Combine(themes, p.File), Json(p, slots));
        }
        if (problems.Count > 0)
            throw new InvalidDataException("unreadable theme colours:\n  " + string.Join("\n  ", problems));
        using (var buffer = new MemoryStream())
        {
            using (var json = new Utf8JsonWriter(buffer, WriterOptions))
            {
                json.WriteStartObject();
                json.WriteStartArray("themes");
                foreach (var p in Palettes)
                    json.WriteStringValue(p.File);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            File.WriteAllBytes(Path.Combine(themes, "manifest.json"), buffer.ToArray());
        }
        Console.WriteLine($"themes: {Palettes.Count} ({string.Join(", ", Palettes.Select(p => p.Name))})");
    }

    /// <summary>The cell colour and the logo area colour of a theme: what its logo pictures must stand out against.</summary>
    public static IReadOnlyList<Rgb> LogoBackgrounds(ThemePalette p)
    {
        var surface = Rgb.Parse(p.Surface);
        // The cell tiles' faint pattern lets the screen background show through a little.
        return [surface, surface.Over(Rgb.Parse(p.Base), CellPatternMinAlpha)];
    }

    /// <summary>The slot values in the game's declared order, "#RRGGBB" or "#RRGGBBAA".</summary>
    private static List<(string Slot, string Value)> Slots(ThemePalette p, IReadOnlyList<Rgb> levelColours)
    {
        var text = Rgb.Parse(p.Text);
        var bg = Rgb.Parse(p.Base);
        var surface = Rgb.Parse(p.Surface);
        var tileContent = p.IsDark ? Rgb.White : text;
        var (modifier, share) = TileModifier(p, tileContent, levelColours);
        var (locker, lockerShare) = LockerShade(p, levelColours);
        string focus = p.Base + (p.IsDark ? "D9" : "CC");
        string outline = p.IsDark ? "#000000" : "#00000099";

        // Every control is told from what it sits on at 3:1 and every text at 4.5:1; each colour is the
        // least shift of the palette's wish that gets there.
        var slot = Nearest(p.Raised, c => Rgb.Contrast(c, bg) >= 3 && Rgb.Contrast(text, c) >= 4.5);
        var cursor = Nearest(p.Active, c => Rgb.Contrast(c, bg) >= 3 && Rgb.Contrast(text, c) >= 4.5);
        // Dark themes lift the keys off a dark tray; light themes set white keys in a darker tray.
        var keys = p.IsDark ? Nearest(p.Raised, c => Rgb.Contrast(c, Rgb.Parse(p.KeyBoard)) >= 3 && Rgb.Contrast(text, c) >= 4.5) : surface;
        var tray = p.IsDark ? Rgb.Parse(p.KeyBoard) : Nearest(p.KeyBoard, c => Rgb.Contrast(keys, c) >= 3);
        // The accept and leave keys carry a symbol in the key text or key face colour, whichever stands out more.
        bool SymbolKey(Rgb c) => Rgb.Contrast(c, tray) >= 3 && Math.Max(Rgb.Contrast(text, c), Rgb.Contrast(keys, c)) >= 3;
        // Accept and leave sit side by side: when the accent is as red as leaving, accept takes the second accent.
        string acceptWish = Rgb.Distance(Rgb.Parse(p.Accent), Rgb.Parse(p.Danger)) < 120 ? p.Second : p.Accent;
        var accept = Nearest(acceptWish, SymbolKey);
        var leave = Nearest(p.Danger, SymbolKey);
        var groove = Nearest(p.Surface, c => Rgb.Contrast(c, surface) >= 3 && Rgb.Contrast(text, c) >= 4.5);
        var destroy = Nearest(p.Danger, c => Rgb.Contrast(c, surface) >= 3 && Rgb.Contrast(text, c) >= 4.5);
        return
        [
            ("baseBackgroundColor", p.Base),
            ("tutorialColorText", p.Text),
            ("textColor", p.Text),
            ("backgroundColor", groove.Hex),
            ("secondaryColor", destroy.Hex),
            ("setHeaderBackground", p.Surface),
            ("setHeaderElements", p.Text),
            ("setElementsColor", p.Accent),
            ("setElementsDColor", p.Second),
            ("setColorText", p.Text),
            ("setBackgroundMain", p.Base),
            ("setBackgroundTile", p.Surface),
            ("menuBackgroundElements", p.Surface),
            ("menuLevelLockerColor", locker.Hex + ((int)Math.Round(lockerShare * 255)).ToString("X2")),
            ("menuLevelLockerElements", LockerText.Hex),
            ("cellDefaultBackground", p.Raised),
            ("cellContentColor", tileContent.Hex),
            ("menuMainColorModifier", modifier.Hex + ((int)Math.Round(share * 255)).ToString("X2")),
            ("levelIconBackground", p.Surface),
            ("logoBackground", p.Surface),
            ("logoCharText", p.Text),
            ("logoCharBg", slot.Hex),
            ("logoCharBgActive", cursor.Hex),
            ("toolContent", p.Text),
            ("toolBackground", p.Raised),
            ("keyText", p.Text),
            ("keyBackground", keys.Hex),
            ("keyboardBackground", tray.Hex),
            ("keyBackBackground", leave.Hex),
            ("keyBackgroundAccept", accept.Hex),
            ("keyboardLine", p.Accent),
            ("globalButtonBackground", p.Raised),
            ("globalButtonContent", p.Text),
            ("globalMoneyRatingBackground", p.Rank),
            ("globalMoneyBackground", p.Coin),
            ("globalMoneyContent", p.CounterText),
            ("tutorialFocus", focus),
            ("tutorialColorMain", p.TutorialButton),
            ("tutorialColorSecondary", p.Raised),
            ("tutorialButtonTextColor", "#FFFFFF"),
            ("tutorialButtonTextOutline", outline),
            ("tutorialGraphics", p.Second),
            ("tutorialText", p.IsDark ? "#141A26" : p.Text),
            ("tutorialTextArea", p.IsDark ? "#F4F6FA" : p.Surface),
        ];
    }

    /// <summary>The text on a locked level tile.</summary>
    public static readonly Rgb LockerText = Rgb.White;

    /// <summary>
    /// The colour mixed into a locked tile's level colour and its share: the least share of a grey between the
    /// screen background and the text that sets every locked tile off the menu background at 3:1 and keeps its
    /// white text readable, so a locked tile reads as a greyed-out copy of its level colour.
    /// </summary>
    private static (Rgb Colour, double Share) LockerShade(ThemePalette p, IReadOnlyList<Rgb> levelColours)
    {
        var bg = Rgb.Parse(p.Base);
        var text = Rgb.Parse(p.Text);
        for (int s = 60; s <= 95; s += 5)
        {
            for (int t = 0; t <= 100; t += 2)
            {
                var grey = bg.Mix(text, t / 100.0);
                bool ok = true;
                foreach (var c in levelColours)
                {
                    var shade = c.Mix(grey, s / 100.0);
                    ok &= Rgb.Contrast(shade, bg) >= 3 && Rgb.Contrast(LockerText, shade) >= 4.5;
                }
                if (ok)
                    return (grey, s / 100.0);
            }
        }
        throw new InvalidDataException($"theme {p.Name}: no locked-tile shade stands out from the menu background");
    }

    /// <summary>The least shift of a colour toward black or white that meets the condition.</summary>
    private static Rgb Nearest(string wanted, Func<Rgb, bool> ok)
    {
        var c = Rgb.Parse(wanted);
        // Fine steps: on a light theme the band a slot must fall in (3:1 off the screen, 4.5:1 under dark text) is narrow.
        for (int step = 0; step <= 400; step++)
        {
            foreach (var target in new[] { Rgb.Black, Rgb.White })
            {
                var candidate = c.Mix(target, step / 400.0);
                if (ok(candidate))
                    return candidate;
            }
        }
        throw new InvalidDataException($"no colour near {wanted} meets its contrast needs");
    }

    /// <summary>
    /// The colour mixed into every level tile and its share: the least share of the screen background
    /// (dark themes) or white (light themes) that keeps the tile's content readable on every level colour.
    /// </summary>
    private static (Rgb Colour, double Share) TileModifier(ThemePalette p, Rgb content, IReadOnlyList<Rgb> levelColours)
    {
        var mix = p.IsDark ? Rgb.Parse(p.Base) : Rgb.White;
        for (int step = 20; step <= 95; step += 5)
        {
            double share = step / 100.0;
            bool ok = true;
            foreach (var c in levelColours)
                ok &= Rgb.Contrast(content, c.Mix(mix, share)) >= 4.5;
            if (ok)
                return (mix, share);
        }
        throw new InvalidDataException($"theme {p.Name}: no tile mix keeps the tile content readable");
    }

    /// <summary>
    /// What must stand out from what, and how much: texts 4.5:1, controls and their parts 3:1 (the letter slots
    /// and cursor on the answer screen, keys on the keyboard, slider grooves and buttons on the settings cards).
    /// </summary>
    public static readonly IReadOnlyList<(string Front, string Back, double Ratio)> ContrastPairs =
    [
        ("tutorialColorText", "baseBackgroundColor", 4.5),
        ("setHeaderElements", "setHeaderBackground", 4.5),
        ("setColorText", "setBackgroundMain", 4.5),
        ("setColorText", "setBackgroundTile", 4.5),
        ("setColorText", "backgroundColor", 4.5),
        ("setColorText", "secondaryColor", 4.5),
        ("logoCharText", "baseBackgroundColor", 4.5),
        ("logoCharText", "logoCharBg", 4.5),
        ("logoCharText", "logoCharBgActive", 4.5),
        ("toolContent", "toolBackground", 4.5),
        ("keyText", "keyBackground", 4.5),
        ("globalButtonContent", "globalButtonBackground", 4.5),
        ("globalMoneyContent", "globalMoneyBackground", 4.5),
        ("globalMoneyContent", "globalMoneyRatingBackground", 4.5),
        ("tutorialButtonTextColor", "tutorialColorMain", 4.5),
        ("tutorialText", "tutorialTextArea", 4.5),
        ("cellContentColor", "cellDefaultBackground", 4.5),
        ("logoCharBg", "baseBackgroundColor", 3),
        ("logoCharBgActive", "baseBackgroundColor", 3),
        ("keyBackground", "keyboardBackground", 3),
        ("keyBackgroundAccept", "keyboardBackground", 3),
        ("keyBackBackground", "keyboardBackground", 3),
        ("backgroundColor", "setBackgroundTile", 3),
        ("secondaryColor", "setBackgroundTile", 3),
        ("setElementsColor", "setBackgroundMain", 3),
    ];

    private static List<string> Check(ThemePalette p, List<(string Slot, string Value)> slots)
    {
        var s = slots.ToDictionary(x => x.Slot, x => Rgb.Parse(x.Value[..7]));
        var problems = new List<string>();
        void Need(string fg, string bg, double ratio)
        {
            double c = Rgb.Contrast(s[fg], s[bg]);
            if (c < ratio)
                problems.Add($"{p.Name}: {fg} on {bg} is {c:F2}:1, needs {ratio}:1");
        }
        foreach (var (fg, bg, ratio) in ContrastPairs)
            Need(fg, bg, ratio);
        return problems;
    }

    private static byte[] Json(ThemePalette p, List<(string Slot, string Value)> slots)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("Name", p.Name);
            json.WriteBoolean("isDark", p.IsDark);
            foreach (var (slot, value) in slots)
            {
                json.WriteString(slot, value);
                if (slot == "levelIconBackground")
                {
                    // Declared order: the cell pictures follow the cell colour.
                    json.WriteStartArray("levelLogoBg");
                    foreach (var tile in CellTiles)
                        json.WriteStringValue(tile);
                    json.WriteEndArray();
                }
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // Plain, faint diagonal stripes, faint dots: rounded squares at full opacity with a pattern that
    // dips to CellPatternMinAlpha, so the tint reads as one colour with a little texture.
    private static void WriteCellTiles(ContentPaths paths)
    {
        const int size = 128;
        byte low = (byte)Math.Round(255 * CellPatternMinAlpha);
        for (int k = 0; k < CellTiles.Length; k++)
        {
            int pattern = k;
            var tile = UiStep.Shape(size, size, c =>
            {
                using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
                c.DrawRoundRect(0, 0, size, size, 18, 18, fill);
                if (pattern == 0)
                    return;
                using var faint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, low), BlendMode = SKBlendMode.Src };
                c.Save();
                using (var clip = new SKRoundRect(new SKRect(0, 0, size, size), 18, 18))
                    c.ClipRoundRect(clip, SKClipOperation.Intersect, antialias: true);
                if (pattern == 1)
                {
                    faint.StrokeWidth = 10;
                    faint.Style = SKPaintStyle.Stroke;
                    for (int d = -size; d < size * 2; d += 32)
                        c.DrawLine(d, 0, d + size, size, faint);
                }
                else
                {
                    for (int y = 16; y < size; y += 32)
                        for (int x = 16; x < size; x += 32)
                            c.DrawCircle(x, y, 5, faint);
                }
                c.Restore();
            });
            UiStep.Write(Path.Combine(paths.Assets, CellTiles[k]), tile);
        }
    }
}
