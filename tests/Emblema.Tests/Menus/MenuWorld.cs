using Emblema.Core;
using Emblema.Menus;
using Emblema.Scene;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Menus;

/// <summary>
/// A small world for the menu and grid tests: the real scene with a level list whose unlock counts and logo counts
/// each case chooses, and themes whose slots are all different, so a colour on screen names the slot it came from.
/// </summary>
internal static class MenuWorld
{
    public const string Pages = "UI/Menu/Pages";

    public static string TilePath(int levelId) => levelId switch
    {
        0 => Pages + "/Page2/Tile0",
        <= 6 => Pages + "/Page0/Tile" + levelId,
        _ => Pages + "/Page1/Tile" + levelId,
    };

    /// <summary>The level colour of a level index: distinct, and exact in eight bits a channel.</summary>
    public static Color LevelColor(int i) => new((i * 17 % 256) / 255f, (200 - i * 9) / 255f, (40 + i * 13) / 255f, 1);

    /// <summary>
    /// Thirteen levels: index 0 ranked (never locked), 1–11 ordinary with the given unlock counts and logo counts,
    /// 12 downloadable without its package.
    /// </summary>
    public static LevelData[] Levels(Func<int, int>? unlock = null, Func<int, int>? logos = null)
    {
        var levels = new LevelData[LevelIndex.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            var data = new LevelData { Color = LevelColor(i), UnlockCount = i == 0 ? -1 : unlock?.Invoke(i) ?? 0 };
            if (i == 12)
            {
                data.DownloadableContentId = 0;
                data.LogoCount = 60;
            }
            else
            {
                int n = i == 0 ? 0 : logos?.Invoke(i) ?? 8;
                data.Level = new Level("level" + i, Logos(i, n));
                data.LogoCount = n;
                data.Logos = new LogoData[n];
                for (int k = 0; k < n; k++)
                    data.Logos[k] = new LogoData();
            }
            levels[i] = data;
        }
        return levels;
    }

    /// <summary>Logos whose four pictures are tiny and named after the logo and the variant, so a test can tell them apart.</summary>
    public static Logo[] Logos(int level, int count)
    {
        var logos = new Logo[count];
        for (int k = 0; k < count; k++)
        {
            string name = "L" + level + "N" + k;
            logos[k] = new Logo(name)
            {
                White = Pixel(name + ".white"),
                WhiteHidden = Pixel(name + ".whiteHidden"),
                Dark = Pixel(name + ".dark"),
                DarkHidden = Pixel(name + ".darkHidden"),
            };
        }
        return logos;
    }

    public static Picture Pixel(string name) => Picture.FromPixels(name, 1, 1, [255, 255, 255, 255]);

    /// <summary>A theme whose slots hold different colours: slot k gets the grey k/64 with alpha 1.</summary>
    public static UiSkin Skin(string name, bool dark, params Picture[] cellBackgrounds)
    {
        var skin = new UiSkin { Name = name, IsDark = dark, LevelLogoBackgrounds = cellBackgrounds };
        int k = dark ? 1 : 2;
        foreach (var key in UiSkin.ColorKeys)
        {
            skin.SetColor(key, new Color(k % 64 / 64f, (k * 7 % 64) / 64f, (k * 13 % 64) / 64f, 1));
            k += 2;
        }
        // The modifier's alpha is the share mixed into the level colours.
        skin.MenuMainColorModifier = dark ? new Color(0, 0, 0, 0.25f) : new Color(1, 1, 1, 0.5f);
        return skin;
    }

    /// <summary>The real game with this level list and two themes (0 dark, 1 light), on the level menu.</summary>
    public static GameFixture Game(LevelData[] levels, int width = 540, int height = 960) => new(new GameOptions
    {
        Width = width,
        Height = height,
        // The tutorial has been seen, so opening a logo shows the answer screen alone.
        Preferences = new Dictionary<string, object> { ["t2"] = 1 },
        BeforeStart = g =>
        {
            g.Session.Levels = levels;
            g.Settings.Skins =
            [
                Skin("Dark", dark: true, Pixel("bgA"), Pixel("bgB"), Pixel("bgC")),
                Skin("Light", dark: false, Pixel("bgL")),
            ];
        },
    });

    /// <summary>
    /// Gives the player a total of points. They are counted on the ranked level, whose tile shows no progress, so the
    /// other tiles keep what their own records say; a progress reset clears them like any other.
    /// </summary>
    public static void SetPoints(GameFixture game, int points)
    {
        var ranked = game.Session.Levels[0];
        ranked.DoneCount += points - game.Session.Points;
    }

    public static LevelIcon Tile(GameFixture game, int levelId) => game.Menu.Tiles[levelId];

    public static bool IsLocked(GameFixture game, int levelId) => Component.Exists(Tile(game, levelId).Locker);
}
