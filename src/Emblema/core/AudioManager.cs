namespace Emblema.Core;

/// <summary>
/// The game's short sound effects through one sound player, at most one sounding at a time, and the sound volume.
/// Registers itself at creation, before the game manager wakes (loading the settings sets the volume here).
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioSource? audioSource;
    public static AudioManager? audioManager;

    /// <summary>0 to 1; −1 until the settings store first sets it, so that first write always reaches the player.</summary>
    public static float volume = -1f;

    public SoundClip? logoDone;
    public SoundClip? logoError;
    public SoundClip? keyboardType;
    public SoundClip? keyboardBackspace;
    public SoundClip? keyboardClear;
    public SoundClip? keyboardCancel;
    public SoundClip? keyboardAccept;
    public SoundClip? settingsAudio;
    public SoundClip? clickSilent;

    public override void Awake()
    {
        audioManager = this;
        audioSource = GetComponent<AudioSource>();
    }

    public static float Volume
    {
        get => volume;
        set
        {
            if (value == volume)
                return;
            volume = value;
            if (audioSource is not null)
                audioSource.Volume = value;
        }
    }

    public static void PlayLogoDone() => PlaySound(audioManager?.logoDone);

    public static void PlayLogoError() => PlaySound(audioManager?.logoError);

    public static void PlayKeyboardKey() => PlaySound(audioManager?.keyboardType);

    public static void PlayKeyboardBackspace() => PlaySound(audioManager?.keyboardBackspace);

    public static void PlayKeyboardClear() => PlaySound(audioManager?.keyboardClear);

    public static void PlayKeyboardCancel() => PlaySound(audioManager?.keyboardCancel);

    public static void PlayKeyboardAccept() => PlaySound(audioManager?.keyboardAccept);

    public static void PlayClickSilent() => PlaySound(audioManager?.clickSilent);

    /// <summary>
    /// The volume sample: plays through once while the slider is dragged rather than restarting on every change,
    /// and never cuts off another effect.
    /// </summary>
    public static void PlaySettingsSound()
    {
        var source = audioSource;
        if (source is null || source.IsPlaying)
            return;
        var sample = audioManager?.settingsAudio;
        if (source.clip != sample)
            source.clip = sample;
        source.Play();
    }

    // Starting a clip cuts off whatever was sounding.
    private static void PlaySound(SoundClip? clip)
    {
        var source = audioSource;
        if (source is null)
            return;
        source.clip = clip;
        source.Play();
    }
}
