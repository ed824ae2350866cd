namespace Emblema.Core;

/// <summary>The game's short sound effects through one sound player, and the sound volume.</summary>
public sealed class AudioManager : Component
{
    public static AudioSource? audioSource;
    public static AudioManager? audioManager;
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

    public static float Volume
    {
        get => volume;
        set => volume = value;
    }

    public static void PlayLogoDone()
    {
    }

    public static void PlayLogoError()
    {
    }

    public static void PlayKeyboardKey()
    {
    }

    public static void PlayKeyboardBackspace()
    {
    }

    public static void PlayKeyboardClear()
    {
    }

    public static void PlayKeyboardCancel()
    {
    }

    public static void PlayKeyboardAccept()
    {
    }

    public static void PlayClickSilent()
    {
    }

    public static void PlaySettingsSound()
    {
    }
}
