using Emblema.Answer;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>Holds the six screens and the colour themes; every part of the game reaches a screen through it.</summary>
public sealed partial class Screens : Component
{
    public static Screens? Current;

    /// <summary>The scene's main camera; its background colour is the screen background behind every screen.</summary>
    public static Camera? MainCamera;

    public UiSkin[] Skins = [];
    public LevelMenu? LevelMenu;
    public LogoGrid? LogoGrid;
    public AnswerScreen? AnswerScreen;
    public TopBar? TopBar;
    public SettingsScreen? SettingsScreen;
    public HelpPanel? HelpPanel;

    /// <summary>The counter's answers over every screen (a flying coin, a refusal); beside the top bar.</summary>
    public CoinFeedback? CoinFeedback;

    // Valid only after Setup has run.
    public static LevelMenu Menu => Current!.LevelMenu!;

    public static LogoGrid Grid => Current!.LogoGrid!;

    public static AnswerScreen Answer => Current!.AnswerScreen!;

    public static TopBar Bar => Current!.TopBar!;

    public static SettingsScreen SettingsPanel => Current!.SettingsScreen!;

    public static HelpPanel Help => Current!.HelpPanel!;

    public static CoinFeedback? Coins => Current?.CoinFeedback;

    /// <summary>Registers the screen manager and shows the level menu alone; the top bar stays as authored.</summary>
    public void Setup()
    {
        Current = this;
        MainCamera = Engine.MainCamera;
        LevelMenu!.GameObject.SetActive(true);
        LogoGrid!.GameObject.SetActive(false);
        AnswerScreen!.GameObject.SetActive(false);
        SettingsScreen!.GameObject.SetActive(false);
        HelpPanel!.GameObject.SetActive(false);
    }

    /// <summary>Destroys every child of a rectangle, last first.</summary>
    public static void RemoveChildren(LayoutRect rect)
    {
        var children = rect.Owner.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            SceneObject.Destroy(children[i]);
    }
}
