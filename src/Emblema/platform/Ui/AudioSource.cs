namespace Emblema.Platform.Ui;

/// <summary>One sound player: a clip, play from the start (cutting off what played before), playing, volume.</summary>
public sealed class AudioSource : Component
{
    private ISoundVoice? voice;
    private float volume = 1f;

    public SoundClip? Clip;

    /// <summary>0 to 1; anything else (negative, above 1, NaN) is clamped so no stored value can break playback.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(value);
            if (voice is not null)
                voice.Volume = volume;
        }
    }

    public bool IsPlaying => voice is { IsPlaying: true };

    public void Play()
    {
        voice?.Stop();
        voice = Clip is null ? null : Engine.Services.Audio.Play(Clip, volume);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }
}
