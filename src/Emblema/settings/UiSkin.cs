using System.Reflection;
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
    /// relative to the assets folder; missing slots keep their defaults, unknown keys are ignored. A background
    /// picture that cannot be read is logged and left out: the cells then fall back to the others or a plain tile.
    /// </summary>
    public static UiSkin FromJson(string json, string assetsFolder, ILog? log = null)
    {
        var skin = new UiSkin();
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("a theme is one JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var field = typeof(UiSkin).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null)
                continue;
            if (field.FieldType == typeof(Color))
            {
                if (!Color.TryParseHex(p.Value.GetString(), out var c))
                    throw new FormatException($"theme slot {p.Name}: \"{p.Value}\" is not a colour");
                field.SetValue(skin, c);
            }
            else if (field.FieldType == typeof(bool))
            {
                field.SetValue(skin, p.Value.GetBoolean());
            }
            else if (field.FieldType == typeof(string))
            {
                field.SetValue(skin, p.Value.GetString() ?? "");
            }
            else if (field.FieldType == typeof(Picture[]))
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
                field.SetValue(skin, pictures.ToArray());
            }
        }
        return skin;
    }
}
