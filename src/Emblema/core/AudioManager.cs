namespace Emblema.Core;

/// <summary>
/// The game's short sound effects through one sound player, at most one sounding at a time, and the sound volume.
/// Created before the game manager wakes (loading the settings sets the volume here).
/// </summary>
public sealed class AudioManager(AudioSource source, AudioManager.Clips clips) : Component
{
    /// <summary>The nine effects; any of them may be missing (a clip that could not be read stays silent).</summary>
    public readonly record struct Clips(
        SoundClip? LogoDone,
        SoundClip? LogoError,
        SoundClip? KeyboardType,
        SoundClip? KeyboardBackspace,
        SoundClip? KeyboardClear,
        SoundClip? KeyboardCancel,
        SoundClip? KeyboardAccept,
        SoundClip? SettingsAudio,
        SoundClip? ClickSilent);

    public AudioSource AudioSource => source;

    public Clips Effects => clips;

    /// <summary>0 to 1; −1 until the settings store first sets it, so that first write always reaches the player.</summary>
    public float CurrentVolume { get; internal set; } = -1f;

    public float Volume
    {
        get => CurrentVolume;
        set
        {
            if (value == CurrentVolume)
                return;
            CurrentVolume = value;
            source.Volume = value;
        }
    }

    /// <summary>Its sound player and the shipped effects, read from the assets folder.</summary>
    public static AudioManager Build(SceneObject audio, GameAssets assets) => audio.AddComponent(new AudioManager(
        audio.AddComponent<AudioSource>(),
        new Clips(
            assets.Sound("logoDone"),
            assets.Sound("logoError"),
            assets.Sound("keyboardType"),
            assets.Sound("keyboardBackspace"),
            assets.Sound("keyboardClear"),
            assets.Sound("keyboardCancel"),
            assets.Sound("keyboardAccept"),
            assets.Sound("settingsAudio"),
            assets.Sound("clickSilent"))));

    public void PlayLogoDone() => PlaySound(clips.LogoDone);

    public void PlayLogoError() => PlaySound(clips.LogoError);

    public void PlayKeyboardKey() => PlaySound(clips.KeyboardType);

    public void PlayKeyboardBackspace() => PlaySound(clips.KeyboardBackspace);

    public void PlayKeyboardClear() => PlaySound(clips.KeyboardClear);

    public void PlayKeyboardCancel() => PlaySound(clips.KeyboardCancel);

    public void PlayKeyboardAccept() => PlaySound(clips.KeyboardAccept);

    public void PlayClickSilent() => PlaySound(clips.ClickSilent);

    /// <summary>
    /// The volume sample: plays through once while the slider is dragged rather than restarting on every change,
    /// and never cuts off another effect.
    /// </summary>
    public void PlaySettingsSound()
    {
        if (source.IsPlaying)
            return;
        var sample = clips.SettingsAudio;
        if (source.Clip != sample)
            source.Clip = sample;
        source.Play();
    }

    // Starting a clip cuts off whatever was sounding.
    private void PlaySound(SoundClip? clip)
    {
        source.Clip = clip;
        source.Play();
    }
}
