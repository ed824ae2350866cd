using System.Numerics;
using System.Text;

namespace Emblema.Tests.Desktop;

/// <summary>
/// A WAVE file as OpenAL's wave-file driver writes what it mixes (16-bit integer or 32-bit float samples, any number
/// of channels), mixed down to one channel, and the search for a sound clip in it: the best normalised
/// cross-correlation of the clip's opening with every stretch of the recording, computed block by block with FFTs.
/// A clip that was played gives close to 1 where it was played, whatever the volume; silence and other sounds do not.
/// </summary>
internal sealed class WaveRecording
{
    /// <summary>How much of a clip's opening is looked for: later parts may be cut off by the next sound.</summary>
    private const double OpeningSeconds = 0.12;

    private WaveRecording(float[] samples, int rate)
    {
        Samples = samples;
        Rate = rate;
    }

    public float[] Samples { get; }

    public int Rate { get; }

    public double Seconds => Samples.Length / (double)Rate;

    public static WaveRecording Read(string path) => Parse(File.ReadAllBytes(path));

    public static WaveRecording Parse(byte[] wav)
    {
        if (wav.Length < 12 || Encoding.ASCII.GetString(wav, 0, 4) != "RIFF" || Encoding.ASCII.GetString(wav, 8, 4) != "WAVE")
            throw new InvalidDataException("not a WAVE file");
        int pos = 12, bits = 0, format = 0, channels = 0, rate = 0;
        while (pos + 8 <= wav.Length)
        {
            string id = Encoding.ASCII.GetString(wav, pos, 4);
            int size = BitConverter.ToInt32(wav, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(wav, body);
                channels = BitConverter.ToUInt16(wav, body + 2);
                rate = BitConverter.ToInt32(wav, body + 4);
                bits = BitConverter.ToUInt16(wav, body + 14);
                // WAVE_FORMAT_EXTENSIBLE: the real format opens the sub-format GUID.
                if (format == 0xFFFE && size >= 26)
                    format = BitConverter.ToUInt16(wav, body + 24);
            }
            else if (id == "data")
            {
                // A writer that was not closed cleanly may not have patched the size.
                int end = size <= 0 || body + size > wav.Length ? wav.Length : body + size;
                int width = bits / 8;
                if (channels <= 0 || (format, bits) is not ((3, 32) or (1, 16)))
                    throw new InvalidDataException($"unexpected sample format {format}/{bits} with {channels} channels");
                int frames = (end - body) / (width * channels);
                var mono = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = body + (f * channels + c) * width;
                        sum += bits == 32 ? BitConverter.ToSingle(wav, at) : BitConverter.ToInt16(wav, at) / 32768f;
                    }
                    mono[f] = sum / channels;
                }
                return new WaveRecording(mono, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>The loudest sample, 0 to 1.</summary>
    public double Peak() => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    /// <summary>The best match of a clip's opening in the recording (1 is the clip itself) and where it starts, in seconds.</summary>
    public (double Match, double At) Find(WaveRecording clip)
    {
        var template = Resample(clip.Samples, clip.Rate, Rate);
        int length = Math.Min(template.Length, (int)(OpeningSeconds * Rate));
        template = template[..length];
        double templateNorm = Math.Sqrt(template.Sum(v => (double)v * v));
        if (templateNorm == 0 || Samples.Length < length)
            return (0, 0);

        // Sliding energy of the recording, for the normalisation.
        var energy = new double[Samples.Length + 1];
        for (int i = 0; i < Samples.Length; i++)
            energy[i + 1] = energy[i] + (double)Samples[i] * Samples[i];
        // Far below anything audible: a silent stretch matches nothing.
        double quiet = length * 1e-8;

        int size = 1;
        while (size < 4 * length)
            size <<= 1;
        var kernel = new Complex[size];
        for (int i = 0; i < length; i++)
            kernel[i] = template[i];
        Fft(kernel, inverse: false);

        double best = 0, bestAt = 0;
        int step = size - length + 1;
        var block = new Complex[size];
        for (int start = 0; start + length <= Samples.Length; start += step)
        {
            for (int i = 0; i < size; i++)
                block[i] = start + i < Samples.Length ? Samples[start + i] : 0;
            Fft(block, inverse: false);
            for (int i = 0; i < size; i++)
                block[i] *= Complex.Conjugate(kernel[i]);
            Fft(block, inverse: true);
            for (int k = 0; k < step && start + k + length <= Samples.Length; k++)
            {
                double window = energy[start + k + length] - energy[start + k];
                if (window <= quiet)
                    continue;
                double match = block[k].Real / size / (templateNorm * Math.Sqrt(window));
                if (match > best)
                {
                    best = match;
                    bestAt = (start + k) / (double)Rate;
                }
            }
        }
        return (best, bestAt);
    }

    private static float[] Resample(float[] samples, int from, int to)
    {
        if (from == to)
            return samples;
        var result = new float[(int)((long)samples.Length * to / from)];
        for (int i = 0; i < result.Length; i++)
        {
            double x = i * (double)from / to;
            int a = (int)x;
            int b = Math.Min(a + 1, samples.Length - 1);
            result[i] = (float)(samples[a] + (samples[b] - samples[a]) * (x - a));
        }
        return result;
    }

    /// <summary>An in-place radix-2 FFT (the length a power of two); the inverse is left unscaled.</summary>
    private static void Fft(Complex[] a, bool inverse)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var unit = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= unit;
                }
            }
        }
    }
}
