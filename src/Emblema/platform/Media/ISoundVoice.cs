namespace Emblema.Platform.Media;

/// <summary>
/// One sound that has been started. <see cref="Stop"/> also hands the voice back: the output may reuse the object for
/// a later sound (so playing allocates nothing), and its holder must not touch it afterwards.
/// </summary>
public interface ISoundVoice
{
    bool IsPlaying { get; }

    float Volume { set; }

    void Stop();
}
