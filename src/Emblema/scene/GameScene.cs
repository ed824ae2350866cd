using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Scene;

/// <summary>
/// The authored scene, written in code. Creation order matters: the camera, then the sound manager (settings set the
/// volume on it while the game manager wakes), then the interface with its six screens, and the game manager last.
/// Screens are drawn in the order top bar above the three screens, settings and help above everything but the
/// tutorial, which is created last under the interface root.
/// </summary>
public static class GameScene
{
    public static void Build(Engine engine)
    {
        ResetStatics();
        var root = engine.Root;
        var services = engine.Services;
        var assets = new GameAssets(services.Device.AssetsFolder, services.Files, services.Log);

        var cameraObject = new SceneObject("Camera", root);
        cameraObject.AddComponent<Camera>();

        var audioObject = new SceneObject("Audio", root);
        audioObject.AddComponent<AudioSource>();
        AudioScene.Build(audioObject.AddComponent<AudioManager>(), assets);

        var ui = Ui.Node(root, "UI");
        var manager = ui.AddComponent<UIManager>();
        manager.uiSkins = LoadThemes(assets, services);

        manager.uiMenu = MenuScene.Build(Ui.Node(ui, "Menu"), assets);
        manager.uiLevel = GridScene.Build(Ui.Node(ui, "Level"), assets);
        manager.uiLogo = AnswerScene.Build(Ui.Node(ui, "Logo"), assets);
        manager.uiGlobal = TopBarScene.Build(Ui.Node(ui, "Global"), assets);
        manager.uiSettings = SettingsScene.Build(Ui.Node(ui, "Settings"), assets);
        manager.uiHelp = HelpScene.Build(Ui.Node(ui, "Help"), assets);

        var game = new SceneObject("Game", root).AddComponent<GameManager>();
        game.objUi = manager;
        game.objLogo = GridScene.BuildCellTemplate(assets);
        game.levels = LevelScene.BuildLevels(assets, services);
    }

    private static UiSkin[] LoadThemes(GameAssets assets, Services services)
    {
        try
        {
            return UiSkin.LoadAll(assets.Folder, services.Files, services.Log);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // Without its themes the game still runs, in the default colours, and says why.
            services.Log.Error($"themes could not be loaded: {e.Message}");
            return [new UiSkin { Name = "Default" }];
        }
    }

    /// <summary>The game keeps its state in statics (as its managers do); a new scene starts from their initial values.</summary>
    public static void ResetStatics()
    {
        GameManager.gameManager = null;
        GameManager.isDoneTutorialEditor = false;
        GameManager.curentPosition = Position.menu;
        GameManager.curentLevel = -1;
        GameManager.curentLogo = -1;
        AudioManager.audioSource = null;
        AudioManager.audioManager = null;
        AudioManager.volume = -1f;
        UIManager.baseScr = null;
        // With no screen manager registered this reaches no top bar.
        GameManager.Money = 0;
        UIManager.globalCamera = null;
        UIGlobal.curentPoints = -1;
        UIGlobal.curentMoney = -1;
        UIGlobal.curentMMR = 0;
        UIGlobal.isMoney = true;
        UIGlobal.isLarge = false;
        UIGlobal.lBack = "";
        UIGlobal.lQuit = "";
        LevelUI.lg = [];
        LevelUI.isNewSkin = false;
        UIHelp.status = UIHelp.Status.none;
        UIHelp.curentAdvancedTutorial = null;
        SettingsManager.langCode = "";
        SettingsManager.skinId = 0;
        SettingsManager.keyboardHeight = 3;
        SettingsManager.quality = 1;
        SettingsManager.language = new LanguagePack();
    }
}
