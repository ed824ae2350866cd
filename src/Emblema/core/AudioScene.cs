
/*
 * Fills the manager it is given by reading one WAV file per effect, anew on every call because
 * GameAssets.Sound caches nothing.
 */
namespace Emblema.Core;

/// <summary>Gives the sound manager its nine clips.</summary>
public static class AudioScene
{
    public static void Build(AudioManager audio, GameAssets assets)
    {
        // A missing or unreadable file is logged and yields null, so its slot stays empty while
        // the rest still load.
        audio.LogoDone = assets.Sound("logoDone");
        audio.LogoError = assets.Sound("logoError");
        audio.KeyboardType = assets.Sound("keyboardType");
        audio.KeyboardBackspace = assets.Sound("keyboardBackspace");
        audio.KeyboardClear = assets.Sound("keyboardClear");
        audio.KeyboardCancel = assets.Sound("keyboardCancel");
        audio.KeyboardAccept = assets.Sound("keyboardAccept");
        audio.SettingsAudio = assets.Sound("settingsAudio");
        audio.ClickSilent = assets.Sound("clickSilent");
    }
}
