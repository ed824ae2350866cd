namespace Emblema.Platform;

/// <summary>One sound that has been started.</summary>
public interface ISoundVoice
{
    bool IsPlaying { get; }

    float Volume { set; }

    void Stop();
}
