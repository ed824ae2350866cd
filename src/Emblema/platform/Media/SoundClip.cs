namespace Emblema.Platform.Media;

/// <summary>A short sound: 16-bit PCM samples with their rate and channel count.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, byte[] pcm16, int sampleRate, int channels)
    {
        Name = name;
        Pcm16 = pcm16;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Little-endian signed 16-bit samples, interleaved by channel.</summary>
    public byte[] Pcm16 { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Pcm16.Length / 2f / Channels / SampleRate;

    /// <summary>Whatever the audio host keeps for this clip; the game never reads it.</summary>
    public object? HostData { get; set; }

    /// <summary>Reads a RIFF/WAVE file of 16-bit PCM.</summary>
    public static SoundClip FromWav(string name, byte[] wav)
    {
        if (wav.Length < 12 || wav[0] != 'R' || wav[1] != 'I' || wav[2] != 'F' || wav[3] != 'F' || wav[8] != 'W' || wav[9] != 'A' || wav[10] != 'V' || wav[11] != 'E')
            throw new InvalidDataException($"sound {name}: not a WAVE file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            int size = BitConverter.ToInt32(wav, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > wav.Length)
                throw new InvalidDataException($"sound {name}: chunk {id} runs past the end");
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(wav, body + 2);
                rate = BitConverter.ToInt32(wav, body + 4);
                bits = BitConverter.ToInt16(wav, body + 14);
            }
            else if (id == "data")
            {
                if (bits != 16 || channels < 1 || rate <= 0)
                    throw new InvalidDataException($"sound {name}: only 16-bit PCM is supported");
                return new SoundClip(name, wav.AsSpan(body, size).ToArray(), rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"sound {name}: no data chunk");
    }
}
