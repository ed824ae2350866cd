namespace Emblema.Platform.Media;

/// <summary>
/// An audio output that makes no sound but keeps time: a voice plays for its clip's length of frame time, and every
/// start is recorded, so tests can tell what was played and whether something is still sounding.
/// </summary>
public sealed class SilentAudioOutput(Func<double> now) : IAudioOutput
{
    private readonly List<(string Clip, float Volume)> played = [];
    private readonly Stack<Voice> stopped = new();
    private readonly Func<double> clock = now;

    /// <summary>Every clip started, with its volume, in order.</summary>
    public IReadOnlyList<(string Clip, float Volume)> Played => played;

    public ISoundVoice Play(SoundClip clip, float volume)
    {
        played.Add((clip.Name, volume));
        var voice = stopped.Count > 0 ? stopped.Pop() : new Voice(this);
        voice.Start(clock() + clip.Length);
        return voice;
    }

    public void ClearHistory() => played.Clear();

    private sealed class Voice(SilentAudioOutput output) : ISoundVoice
    {
        private double end;
        private bool stopped;

        public bool IsPlaying => !stopped && output.clock() < end;

        public float Volume { set { } }

        public void Start(double until)
        {
            end = until;
            stopped = false;
        }

        public void Stop()
        {
            if (stopped)
                return;
            stopped = true;
            output.stopped.Push(this);
        }
    }
}
