/*
 * Checks the sound effects as the game's own SoundClip parser reads them. Samples turns a clip
 * into 16-bit values, from which PeakDb measures loudness and Crossings gives a rough measure of
 * pitch. One test holds each clip to limits on format, length, level and edges; the other compares
 * clips with one another.
 */
namespace Emblema.Tests.Content;

/// <summary>The nine sound effects: present, in the format the game plays, short, normalised, without clicks.</summary>
public sealed class SoundFileTests
{
    public static TheoryData<string> Clips => new()
    {
        "logoDone", "logoError", "keyboardType", "keyboardBackspace", "keyboardClear", "keyboardCancel", "keyboardAccept", "settingsAudio", "clickSilent",
    };

    private static short[] Samples(string clip, out SoundClip sound)
    {
        byte[] wav = File.ReadAllBytes(Path.Combine(ShippedContent.Assets, "sounds", clip + ".wav"));
        sound = SoundClip.FromWav(clip, wav);
        // Two bytes make one sample. BlockCopy counts in bytes, hence the full Pcm16 length.
        var samples = new short[sound.Pcm16.Length / 2];
        Buffer.BlockCopy(sound.Pcm16, 0, samples, 0, sound.Pcm16.Length);
        return samples;
    }

    /// <summary>
    /// Decibels relative to full scale: 32767 gives 0 and half of that about -6. Widening to int
    /// matters because Math.Abs throws on a short of -32768.
    /// </summary>
    private static double PeakDb(short[] s) => 20 * Math.Log10(s.Max(v => Math.Abs((int)v)) / 32767.0);

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_clip_is_short_mono_16_bit_and_fades_in_and_out(string clip)
    {
        var s = Samples(clip, out var sound);
        Assert.Equal(44100, sound.SampleRate);
        Assert.Equal(1, sound.Channels);
        Assert.InRange(sound.Length, 0.015f, 0.6f);
        Assert.InRange(PeakDb(s), -24, -0.9);
        // No step at either end: the first and last quarter millisecond stay far below the peak.
        int edge = 11;
        // The edge of 11 samples is 11 / 44100 s, about 0.25 ms, which holds only at the sample
        // rate asserted above.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.True(s.Take(edge).Max(v => Math.Abs((int)v)) < peak / 4, "the clip starts with a click");
        Assert.True(s.TakeLast(edge).Max(v => Math.Abs((int)v)) < peak / 4, "the clip ends with a click");
        Assert.InRange(Math.Abs((int)s[0]), 0, 16);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 16);
        // The mean of the samples shows a constant offset from zero.
        Assert.InRange(Math.Abs(s.Average(v => (double)v)), 0, 200);
    }

    [Fact]
    public void Key_clicks_are_quiet_and_the_solved_chime_is_the_loudest_and_brightest()
    {
        double done = PeakDb(Samples("logoDone", out _));
        Assert.True(done >= -1.5);
        foreach (var key in new[] { "keyboardType", "keyboardBackspace", "clickSilent" })
        {
            var s = Samples(key, out var sound);
            // 6 dB lower is about half the amplitude.
            Assert.True(PeakDb(s) <= done - 6, $"{key} is as loud as the chime");
            Assert.True(sound.Length <= 0.1f, $"{key} is too long for a click");
        }
        // The chime sits high and the error buzz low: compare how often each signal crosses zero.
        Assert.True(Crossings("logoDone") > 4 * Crossings("logoError"));
    }

    private static double Crossings(string clip)
    {
        // Counts sign changes, with zero taken as positive: 5, -3, 0, 2 has two. Dividing by the
        // length makes clips of different duration comparable.
        var s = Samples(clip, out var sound);
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0) != (s[i] < 0))
                n++;
        }
        return n / sound.Length;
    }
}
