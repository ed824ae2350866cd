/*
 * Looks up each clip in the assets under a string equal to the name of the manager's member that
 * receives it, so a renamed member leaves its lookup string unchanged.
 */
using Emblema.Core;

namespace Emblema.Scene;

/// <summary>Gives the sound manager its nine clips.</summary>
public static class AudioScene
{
    /// <summary>
    /// Assigns without reading, so clips already set on the manager are replaced.
    /// </summary>
    public static void Build(AudioManager audio, GameAssets assets)
    {
        audio.logoDone = assets.Sound("logoDone");
        audio.logoError = assets.Sound("logoError");
        audio.keyboardType = assets.Sound("keyboardType");
        audio.keyboardBackspace = assets.Sound("keyboardBackspace");
        audio.keyboardClear = assets.Sound("keyboardClear");
        audio.keyboardCancel = assets.Sound("keyboardCancel");
        audio.keyboardAccept = assets.Sound("keyboardAccept");
        audio.settingsAudio = assets.Sound("settingsAudio");
        audio.clickSilent = assets.Sound("clickSilent");
    }
}
