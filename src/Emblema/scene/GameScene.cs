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
        var cameraObject = new SceneObject("Camera", root);
        cameraObject.AddComponent<Camera>();

        var session = new GameSession(services, AudioManager.Build(new SceneObject("Audio", root), assets));
        session.Settings.Skins = LoadThemes(assets, services);

        // The screens' nodes in drawing order (a later one is drawn over an earlier one); the screens are then built
        // into them in the order they need one another.
        var ui = Ui.Node(root, "UI");
        var menuPanel = Ui.Node(ui, "Menu");
        var gridPanel = Ui.Node(ui, "Level");
        var rankedPanel = Ui.Node(ui, "Ranked");
        var answerPanel = Ui.Node(ui, "Logo");
        var barPanel = Ui.Node(ui, "Global");
        var settingsPanel = Ui.Node(ui, "Settings");
        var helpPanel = Ui.Node(ui, "Help");
        var saveNoticePanel = Ui.Node(ui, "SaveNotice");
        var menu = MenuScene.Build(menuPanel, assets, session, settingsPanel);
        var grid = GridScene.Build(gridPanel, assets, session, settingsPanel);
        var answer = AnswerScene.Build(answerPanel, assets, session, settingsPanel);
        var bar = TopBarScene.Build(barPanel, assets, session, settingsPanel);
        var client = new RankedClient(services.RankedServer, services.RankedPlayerFile);
        var ranked = RankedScene.Build(rankedPanel, assets, new RankedScreen(session, client, answer, grid, menu, bar));
        var settings = SettingsScene.Build(settingsPanel, assets, session);
        var help = HelpScene.Build(helpPanel, assets, answer, bar, session);
        TopBarScene.BuildSaveNotice(saveNoticePanel, assets, session);
        var screens = ui.AddComponent(new Screens(session, menu, grid, answer, ranked, bar, bar.GetComponent<CoinFeedback>()!, settings, help));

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
