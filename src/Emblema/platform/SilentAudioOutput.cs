namespace Emblema.Platform;

/// <summary>
/// An audio output that makes no sound but keeps time: a voice plays for its clip's length of frame time, and every
/// start is recorded, so tests can tell what was played and whether something is still sounding.
/// </summary>
public sealed class SilentAudioOutput(Func<double> now) : IAudioOutput
{
    private readonly List<(string Clip, float Volume)> played = [];

    /// <summary>Every clip started, with its volume, in order.</summary>
    public IReadOnlyList<(string Clip, float Volume)> Played => played;

    public ISoundVoice Play(SoundClip clip, float volume)
    {
        played.Add((clip.Name, volume));
        return new Voice(now, now() + clip.Length);
    }

    public void ClearHistory() => played.Clear();

    private sealed class Voice(Func<double> now, double end) : ISoundVoice
    {
        private bool stopped;

        public bool IsPlaying => !stopped && now() < end;

        public float Volume { set { } }

        public void Stop() => stopped = true;
    }
}
