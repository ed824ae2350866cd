namespace Emblema.Core;

/// <summary>
/// The game's part in the engine's lifecycle: when the scene wakes it reads the progress and applies the settings;
/// every frame it lets the store save what changed, and on pause and on quit it saves; the level download's routine
/// runs on it. Created last in the scene, so every screen has subscribed when it wakes. The rules are the session's
/// plain classes (navigation, progress, the store, the download).
/// </summary>
public sealed class GameManager(GameSession session) : Component
{
    public override void Awake()
    {
        foreach (var level in session.Levels)
            level.Log ??= Engine.Services.Log;
        session.Store.Load();
        session.Progress.AnnounceLoaded();
        session.Settings.ApplyCurrent();
        session.Store.MarkSaved();
    }

    public override void Update() => session.Store.SaveWhenChanged(Engine.Clock.Time);

    public override void OnPause(bool paused)
    {
        if (paused)
            session.Store.Save();
    }

    public override void OnQuit() => session.Store.Save();
}
