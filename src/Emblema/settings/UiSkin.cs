using System.Text.Json;

namespace Emblema.Settings;

/// <summary>
/// A colour theme: one colour per role (slot), background pictures for the logo grid's cells and a dark flag.
/// A new theme has the defaults below; slots without a stated default start transparent. Themes are shared and
/// read-only once loaded.
/// </summary>
public sealed class UiSkin
{
    public string Name = "";
    public bool isDark = true;
    public Color baseBackgroundColor = Color.clear;
    public Color tutorialColortText = Color.white;
    public Color textColor = Color.clear;
    public Color backgroundColor = Color.clear;
    public Color secondaryColor = Color.clear;
    public Color setHeaderBackground = Color.gray;
    public Color setHeaderElements = Color.white;
    public Color setElementsColor = Color.white;
    public Color setElementsDColor = Color.white;
    public Color setColortText = Color.white;
    public Color setBackgroundMain = Color.black;
    public Color setBackgroundTile = Color.gray;
    public Color menuBackgroundEllements = Color.black;
    public Color menuLevelLockerColor = Color.black;
    public Color menuLevelLockerElements = Color.black;
    public Color mIcoDefaultBackground = Color.black;
    public Color mIcoContentColor = Color.black;
    public Color menuMainColorModifyer = new(1, 1, 1, 0);
    public Color levelIconBackground = Color.clear;
    public Picture[] levelLogoBg = [];
    public Color logoBackground = Color.white;
    public Color logoCharText = Color.black;
    public Color logoCharBg = Color.gray;
    public Color logoCharBgActive = Color.white;
    public Color editorToolContent = Color.black;
    public Color editorToolBackground = Color.white;
    public object? keyFont;
    public Color keyText = Color.clear;
    public Color keyBackground = Color.clear;
    public Color keyBoardBackground = Color.clear;
    public Color keyBackBackground = Color.clear;
    public Color keyBackgroundAccept = Color.clear;
    public Color keyboardLine = Color.clear;
    public Color globalButtonBackground = Color.white;
    public Color globalButtonContent = Color.black;
    public Color globalMoneyMMRBackground = new(0.6f, 0.35f, 0.05f, 1);
    public Color globalMoneyBackground = Color.white;
    public Color globalMoneyContent = Color.black;
    public Color tutorialFocus = new(0.1f, 0.1f, 0.1f, 0.8f);
    public Color tutorialColorMain = Color.white;
    public Color tutorialColorSecondary = Color.gray;
    public Color tutorialButtonTextColor = Color.white;
    public Color tutorialButtonTextOutline = Color.black;
    public Color tutorialGraphics = Color.white;
    public Color tutorialText = Color.black;
    public Color tutorialTextArea = Color.white;

    // The theme files' keys, mapped by hand: the keys are a file format and stay as they are whatever the fields are
    // called, and the trimmer keeps code it can see.
    private static readonly (string Key, Func<UiSkin, Color> Get, Action<UiSkin, Color> Set)[] ColorSlots =
    [
        ("baseBackgroundColor", s => s.baseBackgroundColor, (s, c) => s.baseBackgroundColor = c),
        ("tutorialColortText", s => s.tutorialColortText, (s, c) => s.tutorialColortText = c),
        ("textColor", s => s.textColor, (s, c) => s.textColor = c),
        ("backgroundColor", s => s.backgroundColor, (s, c) => s.backgroundColor = c),
        ("secondaryColor", s => s.secondaryColor, (s, c) => s.secondaryColor = c),
        ("setHeaderBackground", s => s.setHeaderBackground, (s, c) => s.setHeaderBackground = c),
        ("setHeaderElements", s => s.setHeaderElements, (s, c) => s.setHeaderElements = c),
        ("setElementsColor", s => s.setElementsColor, (s, c) => s.setElementsColor = c),
        ("setElementsDColor", s => s.setElementsDColor, (s, c) => s.setElementsDColor = c),
        ("setColortText", s => s.setColortText, (s, c) => s.setColortText = c),
        ("setBackgroundMain", s => s.setBackgroundMain, (s, c) => s.setBackgroundMain = c),
        ("setBackgroundTile", s => s.setBackgroundTile, (s, c) => s.setBackgroundTile = c),
        ("menuBackgroundEllements", s => s.menuBackgroundEllements, (s, c) => s.menuBackgroundEllements = c),
        ("menuLevelLockerColor", s => s.menuLevelLockerColor, (s, c) => s.menuLevelLockerColor = c),
        ("menuLevelLockerElements", s => s.menuLevelLockerElements, (s, c) => s.menuLevelLockerElements = c),
        ("mIcoDefaultBackground", s => s.mIcoDefaultBackground, (s, c) => s.mIcoDefaultBackground = c),
        ("mIcoContentColor", s => s.mIcoContentColor, (s, c) => s.mIcoContentColor = c),
        ("menuMainColorModifyer", s => s.menuMainColorModifyer, (s, c) => s.menuMainColorModifyer = c),
        ("levelIconBackground", s => s.levelIconBackground, (s, c) => s.levelIconBackground = c),
        ("logoBackground", s => s.logoBackground, (s, c) => s.logoBackground = c),
        ("logoCharText", s => s.logoCharText, (s, c) => s.logoCharText = c),
        ("logoCharBg", s => s.logoCharBg, (s, c) => s.logoCharBg = c),
        ("logoCharBgActive", s => s.logoCharBgActive, (s, c) => s.logoCharBgActive = c),
        ("editorToolContent", s => s.editorToolContent, (s, c) => s.editorToolContent = c),
        ("editorToolBackground", s => s.editorToolBackground, (s, c) => s.editorToolBackground = c),
        ("keyText", s => s.keyText, (s, c) => s.keyText = c),
        ("keyBackground", s => s.keyBackground, (s, c) => s.keyBackground = c),
        ("keyBoardBackground", s => s.keyBoardBackground, (s, c) => s.keyBoardBackground = c),
        ("keyBackBackground", s => s.keyBackBackground, (s, c) => s.keyBackBackground = c),
        ("keyBackgroundAccept", s => s.keyBackgroundAccept, (s, c) => s.keyBackgroundAccept = c),
        ("keyboardLine", s => s.keyboardLine, (s, c) => s.keyboardLine = c),
        ("globalButtonBackground", s => s.globalButtonBackground, (s, c) => s.globalButtonBackground = c),
        ("globalButtonContent", s => s.globalButtonContent, (s, c) => s.globalButtonContent = c),
        ("globalMoneyMMRBackground", s => s.globalMoneyMMRBackground, (s, c) => s.globalMoneyMMRBackground = c),
        ("globalMoneyBackground", s => s.globalMoneyBackground, (s, c) => s.globalMoneyBackground = c),
        ("globalMoneyContent", s => s.globalMoneyContent, (s, c) => s.globalMoneyContent = c),
        ("tutorialFocus", s => s.tutorialFocus, (s, c) => s.tutorialFocus = c),
        ("tutorialColorMain", s => s.tutorialColorMain, (s, c) => s.tutorialColorMain = c),
        ("tutorialColorSecondary", s => s.tutorialColorSecondary, (s, c) => s.tutorialColorSecondary = c),
        ("tutorialButtonTextColor", s => s.tutorialButtonTextColor, (s, c) => s.tutorialButtonTextColor = c),
        ("tutorialButtonTextOutline", s => s.tutorialButtonTextOutline, (s, c) => s.tutorialButtonTextOutline = c),
        ("tutorialGraphics", s => s.tutorialGraphics, (s, c) => s.tutorialGraphics = c),
        ("tutorialText", s => s.tutorialText, (s, c) => s.tutorialText = c),
        ("tutorialTextArea", s => s.tutorialTextArea, (s, c) => s.tutorialTextArea = c),
    ];

    /// <summary>The keys of the colour slots, in file order.</summary>
    public static IEnumerable<string> ColorKeys => ColorSlots.Select(s => s.Key);

    /// <summary>Every key a theme file holds: the name, the dark flag, the colour slots and the cell pictures.</summary>
    public static IEnumerable<string> FileKeys => new[] { "Name", "isDark" }.Concat(ColorKeys).Append("levelLogoBg");

    /// <summary>The colour of a slot by its key; throws for a key that is no colour slot.</summary>
    public Color GetColor(string key) => FindSlot(key).Get(this);

    /// <summary>Sets the colour of a slot by its key; throws for a key that is no colour slot.</summary>
    public void SetColor(string key, Color color) => FindSlot(key).Set(this, color);

    private static (string Key, Func<UiSkin, Color> Get, Action<UiSkin, Color> Set) FindSlot(string key)
    {
        foreach (var slot in ColorSlots)
        {
            if (slot.Key == key)
                return slot;
        }
        throw new ArgumentException($"no theme colour slot is called {key}", nameof(key));
    }

    /// <summary>One of the cell background pictures, drawn afresh at random on each call; none when the theme has none.</summary>
    public Picture? GetLevelLogoBg() => GetLevelLogoBg(Engine.Current?.Services.Rng ?? FallbackRng);

    /// <summary>One of the cell background pictures, drawn with the given random source; none when the theme has none.</summary>
    public Picture? GetLevelLogoBg(IRng rng)
    {
        int n = levelLogoBg.Length;
        if (n > 1)
            return levelLogoBg[rng.Range(0, n)];
        return n == 1 ? levelLogoBg[0] : null;
    }

    private static readonly IRng FallbackRng = new SystemRng();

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
    /// picture that cannot be read is logged and left out: the cells then fall back to the others or a plain tile.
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
                    skin.isDark = p.Value.GetBoolean();
                    break;
                case "levelLogoBg":
                    skin.levelLogoBg = ReadPictures(p, assetsFolder, log);
                    break;
                default:
                    if (!ColorSlots.Any(s => s.Key == p.Name))
                    {
                        log?.Error($"theme {skin.Name}: unknown key {p.Name} is ignored");
                        break;
                    }
                    if (!Color.TryParseHex(p.Value.GetString(), out var c))
                        throw new FormatException($"theme slot {p.Name}: \"{p.Value}\" is not a colour");
                    skin.SetColor(p.Name, c);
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
            try
            {
                pictures.Add(Picture.FromFile(full));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log?.Error($"theme picture {full} could not be read and is left out: {e.Message}");
            }
        }
        return [.. pictures];
    }
}
