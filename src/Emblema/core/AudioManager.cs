namespace Emblema.Core;

/// <summary>
/// The game's short sound effects through one sound player, at most one sounding at a time, and the sound volume.
/// Created before the game manager wakes (loading the settings sets the volume here).
/// </summary>
public sealed class AudioManager : Component
{
    public AudioSource? AudioSource;

    /// <summary>0 to 1; −1 until the settings store first sets it, so that first write always reaches the player.</summary>
    public float CurrentVolume = -1f;

    public SoundClip? LogoDone;
    public SoundClip? LogoError;
    public SoundClip? KeyboardType;
    public SoundClip? KeyboardBackspace;
    public SoundClip? KeyboardClear;
    public SoundClip? KeyboardCancel;
    public SoundClip? KeyboardAccept;
    public SoundClip? SettingsAudio;
    public SoundClip? ClickSilent;

    public override void Awake() => AudioSource = GetComponent<AudioSource>();

    public float Volume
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

    public void PlayLogoDone() => PlaySound(LogoDone);

    public void PlayLogoError() => PlaySound(LogoError);

    public void PlayKeyboardKey() => PlaySound(KeyboardType);

    public void PlayKeyboardBackspace() => PlaySound(KeyboardBackspace);

    public void PlayKeyboardClear() => PlaySound(KeyboardClear);

    public void PlayKeyboardCancel() => PlaySound(KeyboardCancel);

    public void PlayKeyboardAccept() => PlaySound(KeyboardAccept);

    public void PlayClickSilent() => PlaySound(ClickSilent);

    /// <summary>
    /// The volume sample: plays through once while the slider is dragged rather than restarting on every change,
    /// and never cuts off another effect.
    /// </summary>
    public void PlaySettingsSound()
    {
        var source = AudioSource;
        if (source is null || source.IsPlaying)
            return;
        var sample = SettingsAudio;
        if (source.Clip != sample)
            source.Clip = sample;
        source.Play();
    }

    // Starting a clip cuts off whatever was sounding.
    private void PlaySound(SoundClip? clip)
    {
        var source = AudioSource;
        if (source is null)
            return;
        source.Clip = clip;
        source.Play();
    }
}
