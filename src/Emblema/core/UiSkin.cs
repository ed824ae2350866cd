using System.Text.Json;

namespace Emblema.Core;

/// <summary>
/// A colour theme: one colour per role (slot), background pictures for the logo grid's cells and a dark flag.
/// A new theme has the defaults below; slots without a stated default start transparent. Themes are shared and
/// read-only once loaded.
/// </summary>
public sealed class UiSkin
{
    public string Name = "";
    public bool IsDark = true;
    public Color BaseBackgroundColor = Color.Clear;
    public Color TutorialColorText = Color.White;
    public Color TextColor = Color.Clear;
    public Color BackgroundColor = Color.Clear;
    public Color SecondaryColor = Color.Clear;
    public Color SetHeaderBackground = Color.Gray;
    public Color SetHeaderElements = Color.White;
    public Color SetElementsColor = Color.White;
    public Color SetElementsDColor = Color.White;
    public Color SetColorText = Color.White;
    public Color SetBackgroundMain = Color.Black;
    public Color SetBackgroundTile = Color.Gray;
    public Color MenuBackgroundElements = Color.Black;
    public Color MenuLevelLockerColor = Color.Black;
    public Color MenuLevelLockerElements = Color.Black;
    public Color CellDefaultBackground = Color.Black;
    public Color CellContentColor = Color.Black;
    public Color MenuMainColorModifier = new(1, 1, 1, 0);
    public Color LevelIconBackground = Color.Clear;
    public Picture[] LevelLogoBackgrounds = [];
    public Color LogoBackground = Color.White;
    public Color LogoCharText = Color.Black;
    public Color LogoCharBackground = Color.Gray;
    public Color LogoCharBackgroundActive = Color.White;
    public Color ToolContent = Color.Black;
    public Color ToolBackground = Color.White;
    public Color KeyText = Color.Clear;
    public Color KeyBackground = Color.Clear;
    public Color KeyboardBackground = Color.Clear;
    public Color KeyBackBackground = Color.Clear;
    public Color KeyBackgroundAccept = Color.Clear;
    public Color KeyboardLine = Color.Clear;
    public Color GlobalButtonBackground = Color.White;
    public Color GlobalButtonContent = Color.Black;
    public Color GlobalMoneyRatingBackground = new(0.6f, 0.35f, 0.05f, 1);
    public Color GlobalMoneyBackground = Color.White;
    public Color GlobalMoneyContent = Color.Black;
    public Color TutorialFocus = new(0.1f, 0.1f, 0.1f, 0.8f);
    public Color TutorialColorMain = Color.White;
    public Color TutorialColorSecondary = Color.Gray;
    public Color TutorialButtonTextColor = Color.White;
    public Color TutorialButtonTextOutline = Color.Black;
    public Color TutorialGraphics = Color.White;
    public Color TutorialText = Color.Black;
    public Color TutorialTextArea = Color.White;

    private static readonly KeyedSlots<UiSkin, Color> ColorSlots = new(
        ("baseBackgroundColor", s => s.BaseBackgroundColor, (s, c) => s.BaseBackgroundColor = c),
        ("tutorialColorText", s => s.TutorialColorText, (s, c) => s.TutorialColorText = c),
        ("textColor", s => s.TextColor, (s, c) => s.TextColor = c),
        ("backgroundColor", s => s.BackgroundColor, (s, c) => s.BackgroundColor = c),
        ("secondaryColor", s => s.SecondaryColor, (s, c) => s.SecondaryColor = c),
        ("setHeaderBackground", s => s.SetHeaderBackground, (s, c) => s.SetHeaderBackground = c),
        ("setHeaderElements", s => s.SetHeaderElements, (s, c) => s.SetHeaderElements = c),
        ("setElementsColor", s => s.SetElementsColor, (s, c) => s.SetElementsColor = c),
        ("setElementsDColor", s => s.SetElementsDColor, (s, c) => s.SetElementsDColor = c),
        ("setColorText", s => s.SetColorText, (s, c) => s.SetColorText = c),
        ("setBackgroundMain", s => s.SetBackgroundMain, (s, c) => s.SetBackgroundMain = c),
        ("setBackgroundTile", s => s.SetBackgroundTile, (s, c) => s.SetBackgroundTile = c),
        ("menuBackgroundElements", s => s.MenuBackgroundElements, (s, c) => s.MenuBackgroundElements = c),
        ("menuLevelLockerColor", s => s.MenuLevelLockerColor, (s, c) => s.MenuLevelLockerColor = c),
        ("menuLevelLockerElements", s => s.MenuLevelLockerElements, (s, c) => s.MenuLevelLockerElements = c),
        ("cellDefaultBackground", s => s.CellDefaultBackground, (s, c) => s.CellDefaultBackground = c),
        ("cellContentColor", s => s.CellContentColor, (s, c) => s.CellContentColor = c),
        ("menuMainColorModifier", s => s.MenuMainColorModifier, (s, c) => s.MenuMainColorModifier = c),
        ("levelIconBackground", s => s.LevelIconBackground, (s, c) => s.LevelIconBackground = c),
        ("logoBackground", s => s.LogoBackground, (s, c) => s.LogoBackground = c),
        ("logoCharText", s => s.LogoCharText, (s, c) => s.LogoCharText = c),
        ("logoCharBg", s => s.LogoCharBackground, (s, c) => s.LogoCharBackground = c),
        ("logoCharBgActive", s => s.LogoCharBackgroundActive, (s, c) => s.LogoCharBackgroundActive = c),
        ("toolContent", s => s.ToolContent, (s, c) => s.ToolContent = c),
        ("toolBackground", s => s.ToolBackground, (s, c) => s.ToolBackground = c),
        ("keyText", s => s.KeyText, (s, c) => s.KeyText = c),
        ("keyBackground", s => s.KeyBackground, (s, c) => s.KeyBackground = c),
        ("keyboardBackground", s => s.KeyboardBackground, (s, c) => s.KeyboardBackground = c),
        ("keyBackBackground", s => s.KeyBackBackground, (s, c) => s.KeyBackBackground = c),
        ("keyBackgroundAccept", s => s.KeyBackgroundAccept, (s, c) => s.KeyBackgroundAccept = c),
        ("keyboardLine", s => s.KeyboardLine, (s, c) => s.KeyboardLine = c),
        ("globalButtonBackground", s => s.GlobalButtonBackground, (s, c) => s.GlobalButtonBackground = c),
        ("globalButtonContent", s => s.GlobalButtonContent, (s, c) => s.GlobalButtonContent = c),
        ("globalMoneyRatingBackground", s => s.GlobalMoneyRatingBackground, (s, c) => s.GlobalMoneyRatingBackground = c),
        ("globalMoneyBackground", s => s.GlobalMoneyBackground, (s, c) => s.GlobalMoneyBackground = c),
        ("globalMoneyContent", s => s.GlobalMoneyContent, (s, c) => s.GlobalMoneyContent = c),
        ("tutorialFocus", s => s.TutorialFocus, (s, c) => s.TutorialFocus = c),
        ("tutorialColorMain", s => s.TutorialColorMain, (s, c) => s.TutorialColorMain = c),
        ("tutorialColorSecondary", s => s.TutorialColorSecondary, (s, c) => s.TutorialColorSecondary = c),
        ("tutorialButtonTextColor", s => s.TutorialButtonTextColor, (s, c) => s.TutorialButtonTextColor = c),
        ("tutorialButtonTextOutline", s => s.TutorialButtonTextOutline, (s, c) => s.TutorialButtonTextOutline = c),
        ("tutorialGraphics", s => s.TutorialGraphics, (s, c) => s.TutorialGraphics = c),
        ("tutorialText", s => s.TutorialText, (s, c) => s.TutorialText = c),
        ("tutorialTextArea", s => s.TutorialTextArea, (s, c) => s.TutorialTextArea = c));

    /// <summary>The keys of the colour slots, in file order.</summary>
    public static IEnumerable<string> ColorKeys => ColorSlots.Keys;

    /// <summary>Every key a theme file holds: the name, the dark flag, the colour slots and the cell pictures.</summary>
    public static IEnumerable<string> FileKeys => new[] { "Name", "isDark" }.Concat(ColorKeys).Append("levelLogoBg");

    /// <summary>The colour of a slot by its key; throws for a key that is no colour slot.</summary>
    public Color GetColor(string key) => ColorSlots.Get(this, key);

    /// <summary>Sets the colour of a slot by its key; throws for a key that is no colour slot.</summary>
    public void SetColor(string key, Color color)
    {
        if (!ColorSlots.TrySet(this, key, color))
            throw new ArgumentException($"no theme colour slot is called {key}", nameof(key));
    }

    /// <summary>One of the cell background pictures, drawn with the given random source; none when the theme has none.</summary>
    public Picture? GetLevelLogoBackground(IRng rng)
    {
        int n = LevelLogoBackgrounds.Length;
        if (n > 1)
            return LevelLogoBackgrounds[rng.Range(0, n)];
        return n == 1 ? LevelLogoBackgrounds[0] : null;
    }

    /// <summary>
    /// The themes listed in themes/manifest.json of an assets folder, in list order. A theme file that cannot be read
    /// is logged and left out, so one bad file costs one theme; without a readable manifest or any theme this throws.
    /// </summary>
    public static UiSkin[] LoadAll(string assetsFolder, IFileReader files, ILog log)
    {
        var folder = Path.Combine(assetsFolder, "themes");
        using var manifest = JsonDocument.Parse(files.ReadAllText(Path.Combine(folder, "manifest.json")));
        var list = new List<UiSkin>();
        foreach (var entry in manifest.RootElement.GetProperty("themes").EnumerateArray())
        {
            var file = entry.GetString() ?? throw new FormatException("a theme entry of the manifest is not a file name");
            try
            {
                list.Add(FromJson(files.ReadAllText(Path.Combine(folder, file)), assetsFolder, log));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
            {
                log.Error($"theme {file} could not be loaded and is left out: {e.Message}");
            }
        }
        if (list.Count == 0)
            throw new InvalidOperationException("no theme in the manifest could be loaded");
        return [.. list];
    }

    /// <summary>
    /// A theme from its JSON: keys are the slot names, colours "#RRGGBB" or "#RRGGBBAA", background pictures as paths
    /// relative to the assets folder; missing slots keep their defaults and unknown keys are ignored, both logged. A background
    /// picture that is missing is logged and left out: the cells then fall back to the others or a plain tile.
    /// </summary>
    public static UiSkin FromJson(string json, string assetsFolder, ILog? log = null)
    {
        var skin = new UiSkin();
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("a theme is one JSON object");
        var seen = new HashSet<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            seen.Add(p.Name);
            switch (p.Name)
            {
                case "Name":
                    skin.Name = p.Value.GetString() ?? "";
                    break;
                case "isDark":
                    skin.IsDark = p.Value.GetBoolean();
                    break;
                case "levelLogoBg":
                    skin.LevelLogoBackgrounds = ReadPictures(p, assetsFolder, log);
                    break;
                default:
                    if (!ColorSlots.Contains(p.Name))
                    {
                        log?.Error($"theme {skin.Name}: unknown key {p.Name} is ignored");
                        break;
                    }
                    if (!Color.TryParseHex(p.Value.GetString(), out var c))
                        throw new FormatException($"theme slot {p.Name}: \"{p.Value}\" is not a colour");
                    ColorSlots.TrySet(skin, p.Name, c);
                    break;
            }
        }
        var missing = FileKeys.Where(k => !seen.Contains(k)).ToList();
        if (missing.Count > 0)
            log?.Error($"theme {skin.Name}: keys missing, their defaults stay: {string.Join(", ", missing)}");
        return skin;
    }

    private static Picture[] ReadPictures(JsonProperty p, string assetsFolder, ILog? log)
    {
        var pictures = new List<Picture>();
        foreach (var path in p.Value.EnumerateArray())
        {
            var relative = path.GetString() ?? throw new FormatException($"theme slot {p.Name}: a picture path is not a string");
            var full = Path.Combine(assetsFolder, relative);
            // Read when a cell first draws it; a damaged file is logged then and drawn as a plain tile.
            if (File.Exists(full))
                pictures.Add(Picture.FromFile(full, log));
            else
                log?.Error($"theme picture {full} is missing and is left out");
        }
        return [.. pictures];
    }
}
