namespace Emblema.Core;

/// <summary>
/// The game's short sound effects through one sound player, at most one sounding at a time, and the sound volume.
/// Registers itself at creation, before the game manager wakes (loading the settings sets the volume here).
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioSource? AudioSource;
    public static AudioManager? Instance;

    /// <summary>0 to 1; −1 until the settings store first sets it, so that first write always reaches the player.</summary>
    public static float CurrentVolume = -1f;

    public SoundClip? LogoDone;
    public SoundClip? LogoError;
    public SoundClip? KeyboardType;
    public SoundClip? KeyboardBackspace;
    public SoundClip? KeyboardClear;
    public SoundClip? KeyboardCancel;
    public SoundClip? KeyboardAccept;
    public SoundClip? SettingsAudio;
    public SoundClip? ClickSilent;

    public override void Awake()
    {
        Instance = this;
        AudioSource = GetComponent<AudioSource>();
    }

    public static float Volume
    {
        get => CurrentVolume;
        set
        {
            if (value == CurrentVolume)
                return;
            CurrentVolume = value;
            if (AudioSource is not null)
                AudioSource.Volume = value;
        }
    }

    public static void PlayLogoDone() => PlaySound(Instance?.LogoDone);

    public static void PlayLogoError() => PlaySound(Instance?.LogoError);

    public static void PlayKeyboardKey() => PlaySound(Instance?.KeyboardType);

    public static void PlayKeyboardBackspace() => PlaySound(Instance?.KeyboardBackspace);

    public static void PlayKeyboardClear() => PlaySound(Instance?.KeyboardClear);

    public static void PlayKeyboardCancel() => PlaySound(Instance?.KeyboardCancel);

    public static void PlayKeyboardAccept() => PlaySound(Instance?.KeyboardAccept);

    public static void PlayClickSilent() => PlaySound(Instance?.ClickSilent);

    /// <summary>
    /// The volume sample: plays through once while the slider is dragged rather than restarting on every change,
    /// and never cuts off another effect.
    /// </summary>
    public static void PlaySettingsSound()
    {
        var source = AudioSource;
        if (source is null || source.IsPlaying)
            return;
        var sample = Instance?.SettingsAudio;
        if (source.Clip != sample)
            source.Clip = sample;
        source.Play();
    }

    // Starting a clip cuts off whatever was sounding.
    private static void PlaySound(SoundClip? clip)
    {
        var source = AudioSource;
        if (source is null)
            return;
        source.Clip = clip;
        source.Play();
    }
}
