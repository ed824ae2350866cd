using Microsoft.Xna.Framework.Audio;

namespace Emblema.Desktop;

/// <summary>
/// Plays clips through MonoGame: one <see cref="SoundEffect"/> per clip (kept in the clip's host data), one instance
/// per voice, played again once its holder has stopped it. Without a working audio device the first attempt fails; that is logged once and from then on voices
/// are silent ones that still keep time, so the game behaves the same with or without sound.
/// </summary>
internal sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly ILog log;
    private readonly SilentAudioOutput silent;
    private readonly List<Voice> voices = [];
    private readonly List<SoundEffect> effects = [];
    private bool failed;

    public MonoGameAudioOutput(ILog log, Func<double> now)
    {
        this.log = log;
        silent = new SilentAudioOutput(now);
    }

    public ISoundVoice Play(SoundClip clip, float volume)
    {
        if (failed)
            return silent.Play(clip, volume);
        try
        {
            if (clip.HostData is BadClip)
                return silent.Play(clip, volume);
            if (clip.HostData is not ClipVoices host)
            {
                host = new ClipVoices(new SoundEffect(clip.Pcm16, clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo));
                clip.HostData = host;
                effects.Add(host.Effect);
            }
            // A voice its holder has stopped is played again: a key click makes no garbage and no new OpenAL source.
            if (!host.Stopped.TryPop(out var voice))
            {
                voice = new Voice(host.Effect.CreateInstance(), host);
                voices.Add(voice);
            }
            voice.Start(volume);
            return voice;
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped, the device is fine.
            return silent.Play(clip, volume);
        }
        catch (ArgumentException e)
        {
            // A clip the device cannot take (an odd rate or channel count) is skipped; the others still play.
            if (clip.HostData is not BadClip)
                log.Error($"sound {clip.Name} cannot be played ({e.Message})");
            clip.HostData = BadClip.Instance;
            return silent.Play(clip, volume);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            // OpenAL reports its own failures as InvalidOperationException.
            failed = true;
            log.Error($"no sound: the audio device could not be used ({e.GetType().Name}: {e.Message}); the game runs silent");
            return silent.Play(clip, volume);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices)
            v.Dispose();
        voices.Clear();
        foreach (var e in effects)
            e.Dispose();
        effects.Clear();
    }

    private sealed class BadClip
    {
        public static readonly BadClip Instance = new();
    }

    /// <summary>A clip's sound effect and its voices that were stopped and can play again.</summary>
    private sealed class ClipVoices(SoundEffect effect)
    {
        public SoundEffect Effect { get; } = effect;

        public Stack<Voice> Stopped { get; } = new();
    }

    private sealed class Voice(SoundEffectInstance instance, ClipVoices owner) : ISoundVoice
    {
        private bool stopped = true;

        public bool IsPlaying => !stopped && !instance.IsDisposed && instance.State == SoundState.Playing;

        public float Volume
        {
            set
            {
                if (!instance.IsDisposed)
                    instance.Volume = Math.Clamp(value, 0f, 1f);
            }
        }

        public void Start(float volume)
        {
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            stopped = false;
        }

        public void Stop()
        {
            if (stopped)
                return;
            stopped = true;
            if (!instance.IsDisposed)
                instance.Stop();
            owner.Stopped.Push(this);
        }

        public void Dispose() => instance.Dispose();
    }
}
