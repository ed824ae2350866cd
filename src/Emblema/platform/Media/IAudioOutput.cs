namespace Emblema.Platform.Media;

/// <summary>Where sounds are played: the host's audio device, or a silent one.</summary>
public interface IAudioOutput
{
    ISoundVoice Play(SoundClip clip, float volume);
}
