namespace Emblema.Content;

/// <summary>
/// The nine sound effects, synthesised: tones and filtered noise under short envelopes, peak-normalised,
/// with a few milliseconds of fade at both ends so no clip starts or stops with a click.
/// </summary>
internal static class SoundStep
{
    public const int Rate = 44100;

    /// <summary>Each clip, its peak level in dBFS and its synthesis.</summary>
    public static readonly IReadOnlyList<(string Name, double PeakDb, Func<double[]> Make)> Clips =
    [
        ("logoDone", -1, Chime),
        ("logoError", -3, Buzz),
        ("keyboardType", -12, () => Click(0.035, 2600, 0.6)),
        ("keyboardBackspace", -12, () => Click(0.045, 1500, 0.5)),
        ("keyboardClear", -9, Sweep),
        ("keyboardCancel", -8, () => Blip(660, 440)),
        ("keyboardAccept", -8, () => Blip(660, 990)),
        ("settingsAudio", -4, Sample),
        ("clickSilent", -20, () => Click(0.025, 3200, 0.3)),
    ];

    public static void Run(ContentPaths paths)
    {
        string sounds = Path.Combine(paths.Assets, "sounds");
        Directory.CreateDirectory(sounds);
        foreach (var (name, peakDb, make) in Clips)
        {
            var samples = make();
            Finish(samples, peakDb);
            File.WriteAllBytes(Path.Combine(sounds, name + ".wav"), Wav(samples));
        }
        Console.WriteLine($"sounds: {Clips.Count} clips");
    }

    // A bright bell arpeggio, C6 E6 G6 then C7, each note a struck partial series decaying fast.
    private static double[] Chime()
    {
        var s = new double[(int)(0.55 * Rate)];
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * 0.06 * Rate);
            for (int i = start; i < s.Length; i++)
            {
                double t = (double)(i - start) / Rate;
                double env = Math.Min(1, t / 0.004) * Math.Exp(-t * (n == 3 ? 6 : 9));
                double f = notes[n];
                s[i] += env * (Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * 2.76 * f * t) * Math.Exp(-t * 20)
                    + 0.2 * Math.Sin(2 * Math.PI * 2 * f * t));
            }
        }
        return s;
    }

    // Two detuned low saw waves beating against each other, softened by a one-pole low-pass.
    private static double[] Buzz()
    {
        var s = new double[(int)(0.32 * Rate)];
        double lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double saw = Saw(110 * t) + Saw(116.5 * t);
            lp += (saw - lp) * 0.18;
            double env = Math.Min(1, t / 0.01) * (t < 0.2 ? 1 : Math.Exp(-(t - 0.2) * 25));
            s[i] = lp * env;
        }
        return s;
    }

    // A soft tick: a very short noise burst through a resonant band-pass, with a faint tone under it.
    private static double[] Click(double seconds, double freq, double tone)
    {
        var s = new double[(int)(seconds * Rate)];
        var noise = new Random(7);
        double w = 2 * Math.PI * freq / Rate, r = 0.92, y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double x = noise.NextDouble() * 2 - 1;
            double y = x + 2 * r * Math.Cos(w) * y1 - r * r * y2;
            y2 = y1;
            y1 = y;
            double env = Math.Min(1, t / 0.001) * Math.Exp(-t * 140);
            s[i] = env * (0.12 * y + tone * Math.Sin(w * i));
        }
        return s;
    }

    // Noise swept downward through a band-pass: a quick "wipe".
    private static double[] Sweep()
    {
        var s = new double[(int)(0.18 * Rate)];
        var noise = new Random(11);
        double y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double freq = 4000 * Math.Pow(500.0 / 4000, t / 0.18);
            double w = 2 * Math.PI * freq / Rate, r = 0.95;
            double y = (noise.NextDouble() * 2 - 1) + 2 * r * Math.Cos(w) * y1 - r * r * y2;
            y2 = y1;
            y1 = y;
            double env = Math.Sin(Math.PI * Math.Min(1, t / 0.18));
            s[i] = env * y;
        }
        return s;
    }

    // Two short sine notes: rising for accept, falling for cancel.
    private static double[] Blip(double first, double second)
    {
        var s = new double[(int)(0.16 * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            bool two = t >= 0.07;
            double local = two ? t - 0.07 : t;
            double f = two ? second : first;
            double env = Math.Min(1, local / 0.004) * Math.Exp(-local * (two ? 22 : 35));
            s[i] = env * (Math.Sin(2 * Math.PI * f * local) + 0.15 * Math.Sin(4 * Math.PI * f * local));
        }
        return s;
    }

    // A calm A5 note with a gentle swell: the level sample heard while dragging the volume.
    private static double[] Sample()
    {
        var s = new double[(int)(0.4 * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1, t / 0.02) * Math.Exp(-t * 5);
            s[i] = env * (Math.Sin(2 * Math.PI * 880 * t) + 0.25 * Math.Sin(2 * Math.PI * 1760 * t));
        }
        return s;
    }

    private static double Saw(double phase) => 2 * (phase - Math.Floor(phase + 0.5));

    /// <summary>Removes any offset, fades 5 ms in and out (raised cosine) and scales the peak to the level.</summary>
    public static void Finish(double[] s, double peakDb)
    {
        double mean = s.Average();
        int fade = (int)(0.005 * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double g = 1;
            if (i < fade)
                g = 0.5 - 0.5 * Math.Cos(Math.PI * i / fade);
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade)
                g *= 0.5 - 0.5 * Math.Cos(Math.PI * fromEnd / fade);
            s[i] = (s[i] - mean) * g;
        }
        double peak = s.Max(Math.Abs);
        double scale = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < s.Length; i++)
            s[i] *= scale;
    }

    /// <summary>16-bit PCM mono RIFF/WAVE.</summary>
    public static byte[] Wav(double[] s)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + s.Length * 2);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(Rate);
            w.Write(Rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(s.Length * 2);
            foreach (double v in s)
                w.Write((short)Math.Round(Math.Clamp(v, -1, 1) * 32767));
        }
        return buffer.ToArray();
    }
}
