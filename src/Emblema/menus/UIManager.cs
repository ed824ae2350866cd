using Emblema.Answer;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>Holds the six screens and the colour themes; every part of the game reaches a screen through it.</summary>
public sealed class UIManager : Component
{
    public static UIManager? baseScr;

    /// <summary>The scene's main camera; its background colour is the screen background behind every screen.</summary>
    public static Camera? globalCamera;

    public UiSkin[] uiSkins = [];
    public UIMenu? uiMenu;
    public LevelUI? uiLevel;
    public UILogo? uiLogo;
    public UIGlobal? uiGlobal;
    public UISettings? uiSettings;
    public UIHelp? uiHelp;

    // Valid only after Setup has run.
    public static UIMenu pannelMenu => baseScr!.uiMenu!;

    public static LevelUI pannelLevel => baseScr!.uiLevel!;

    public static UILogo pannelLogo => baseScr!.uiLogo!;

    public static UIGlobal pannelGlobal => baseScr!.uiGlobal!;

    public static UISettings pannelSettings => baseScr!.uiSettings!;

    public static UIHelp pannelHelp => baseScr!.uiHelp!;

    /// <summary>Registers the screen manager and shows the level menu alone; the top bar stays as authored.</summary>
    public void Setup()
    {
        baseScr = this;
        globalCamera = Engine.MainCamera;
        uiMenu!.gameObject.SetActive(true);
        uiLevel!.gameObject.SetActive(false);
        uiLogo!.gameObject.SetActive(false);
        uiSettings!.gameObject.SetActive(false);
        uiHelp!.gameObject.SetActive(false);
    }

    /// <summary>Destroys every child of a rectangle, last first.</summary>
    public static void RemoveChilds(LayoutRect rect)
    {
        var children = rect.Owner.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            SceneObject.Destroy(children[i]);
    }
}
