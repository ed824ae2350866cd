using Microsoft.Xna.Framework.Audio;

namespace Emblema.Desktop;

/// <summary>
/// Plays clips through MonoGame: one <see cref="SoundEffect"/> per clip (kept in the clip's host data), one instance
/// per voice. Without a working audio device the first attempt fails; that is logged once and from then on voices
/// are silent ones that still keep time, so the game behaves the same with or without sound.
/// </summary>
internal sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly ILog log;
    private readonly SilentAudioOutput silent;
    private readonly List<Voice> live = [];
    private readonly List<SoundEffect> effects = [];
    private bool failed;

    public MonoGameAudioOutput(ILog log, Func<double> now)
    {
        this.log = log;
        silent = new SilentAudioOutput(now);
    }

    /// <summary>True once the device has failed and the game runs silent.</summary>
    public bool IsSilent => failed;

    public ISoundVoice Play(SoundClip clip, float volume)
    {
        if (failed)
            return silent.Play(clip, volume);
        ReleaseFinished();
        try
        {
            if (clip.HostData is BadClip)
                return silent.Play(clip, volume);
            if (clip.HostData is not SoundEffect effect)
            {
                effect = new SoundEffect(clip.Pcm16, clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
                clip.HostData = effect;
                effects.Add(effect);
            }
            var instance = effect.CreateInstance();
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var voice = new Voice(instance);
            live.Add(voice);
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

    private void ReleaseFinished()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (!live[i].IsPlaying)
            {
                live[i].Stop();
                live.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in live)
            v.Stop();
        live.Clear();
        foreach (var e in effects)
            e.Dispose();
        effects.Clear();
    }

    private sealed class BadClip
    {
        public static readonly BadClip Instance = new();
    }

    private sealed class Voice(SoundEffectInstance instance) : ISoundVoice
    {
        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public float Volume
        {
            set
            {
                if (!instance.IsDisposed)
                    instance.Volume = Math.Clamp(value, 0f, 1f);
            }
        }

        public void Stop()
        {
            if (instance.IsDisposed)
                return;
            instance.Stop();
            instance.Dispose();
        }
    }
}
