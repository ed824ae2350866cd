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
    /// <summary>Builds the scene on the engine, to be woken by it; what a host may ask of the game comes back.</summary>
    public static HostedGame Build(Engine engine)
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
        var manager = ui.AddComponent<Screens>();
        manager.Skins = LoadThemes(assets, services);

        manager.LevelMenu = MenuScene.Build(Ui.Node(ui, "Menu"), assets);
        manager.LogoGrid = GridScene.Build(Ui.Node(ui, "Level"), assets);
        manager.AnswerScreen = AnswerScene.Build(Ui.Node(ui, "Logo"), assets);
        manager.TopBar = TopBarScene.Build(Ui.Node(ui, "Global"), assets);
        manager.CoinFeedback = manager.TopBar.GetComponent<CoinFeedback>();
        manager.SettingsScreen = SettingsScene.Build(Ui.Node(ui, "Settings"), assets);
        manager.HelpPanel = HelpScene.Build(Ui.Node(ui, "Help"), assets);
        TopBarScene.BuildSaveNotice(Ui.Node(ui, "SaveNotice"), assets);

        var game = new SceneObject("Game", root).AddComponent<GameManager>();
        game.Screens = manager;
        game.LogoTemplate = GridScene.BuildCellTemplate(assets);
        game.Levels = LevelScene.BuildLevels(assets, services);
        return new HostedGame(engine, game, manager);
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
        GameManager.Instance = null;
        GameManager.IsDoneTutorialEditor = false;
        GameManager.CurrentPosition = Position.Menu;
        GameManager.CurrentLevel = -1;
        GameManager.CurrentLogo = -1;
        AudioManager.AudioSource = null;
        AudioManager.Instance = null;
        AudioManager.CurrentVolume = -1f;
        Screens.Current = null;
        // With no screen manager registered this reaches no top bar.
        GameManager.Money = 0;
        Screens.MainCamera = null;
        TopBar.CurrentPoints = -1;
        TopBar.CurrentMoney = -1;
        TopBar.CurrentRating = 0;
        TopBar.IsMoney = true;
        TopBar.IsLarge = false;
        TopBar.BackLabel = "";
        TopBar.QuitLabel = "";
        LogoGrid.Cells = [];
        LogoGrid.IsNewSkin = false;
        HelpPanel.CurrentStatus = HelpPanel.Status.None;
        HelpPanel.CurrentAdvancedTutorial = null;
        SettingsManager.LangCode = "";
        SettingsManager.SkinId = 0;
        SettingsManager.KeyboardLevel = 3;
        SettingsManager.Quality = 1;
        SettingsManager.Language = new LanguagePack();
    }
}
