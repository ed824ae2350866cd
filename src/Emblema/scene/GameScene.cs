using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Scene;

/// <summary>
/// The authored scene, written in code, and the one session it runs on. Creation order matters: the camera, then
/// the sound manager (settings set the volume on it while the game manager wakes), then the interface with its six
/// screens, and the game manager last. Screens are drawn in the order top bar above the three screens, settings and
/// help above everything but the tutorial, which is created last under the interface root.
/// </summary>
public static class GameScene
{
    /// <summary>Builds the scene on the engine, to be woken by it, with the one session it runs on; what a host may ask of the game comes back.</summary>
    public static HostedGame Build(Engine engine)
    {
        var root = engine.Root;
        var services = engine.Services;
        var assets = new GameAssets(services.Device.AssetsFolder, services.Files, services.Log);
        var session = new GameSession(services);
        session.Settings.Skins = LoadThemes(assets, services);

        var cameraObject = new SceneObject("Camera", root);
        cameraObject.AddComponent<Camera>();

        session.Audio = AudioManager.Build(new SceneObject("Audio", root), assets);

        var ui = Ui.Node(root, "UI");
        var screens = ui.AddComponent(new Screens(session));
        screens.LevelMenu = MenuScene.Build(Ui.Node(ui, "Menu"), assets, session);
        screens.LogoGrid = GridScene.Build(Ui.Node(ui, "Level"), assets, session);
        var ranked = Ui.Node(ui, "Ranked");
        screens.AnswerScreen = AnswerScene.Build(Ui.Node(ui, "Logo"), assets, session);
        screens.RankedScreen = RankedScene.Build(ranked, screens.AnswerScreen, assets);
        screens.TopBar = TopBarScene.Build(Ui.Node(ui, "Global"), assets, session);
        screens.CoinFeedback = screens.TopBar.GetComponent<CoinFeedback>()!;
        screens.SettingsScreen = SettingsScene.Build(Ui.Node(ui, "Settings"), assets, page => screens.HelpPanel.DrawSettings(page), session);
        screens.HelpPanel = HelpScene.Build(Ui.Node(ui, "Help"), assets, screens, session);
        TopBarScene.BuildSaveNotice(Ui.Node(ui, "SaveNotice"), assets, session);
        screens.LevelMenu.TopBar = screens.TopBar;
        screens.LevelMenu.SettingsPanel = screens.SettingsScreen.GameObject;
        screens.LogoGrid.SettingsPanel = screens.SettingsScreen.GameObject;
        screens.AnswerScreen.Keyboard.SettingsPanel = screens.SettingsScreen.GameObject;

        session.Game = new SceneObject("Game", root).AddComponent(new GameManager(session));
        session.Levels = LevelScene.BuildLevels(assets, services);
        screens.Connect();
        return new HostedGame(engine, session, screens);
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
}
