namespace Emblema.Tests.Desktop;

/// <summary>Sound goes out through OpenAL; without a device the game runs on, silent, and says so once.</summary>
public sealed class SoundTests(XDisplay display) : IClassFixture<XDisplay>
{
    private const string Button = "Root/Demo/Button";
    private const string Status = "Root/Demo/Status";

    [Fact]
    public void A_played_clip_reaches_the_audio_device()
    {
        var folder = Directory.CreateTempSubdirectory("emblema-sound-").FullName;
        try
        {
            // OpenAL's wave backend writes what it mixes to a file instead of a sound card.
            var wav = Path.Combine(folder, "out.wav");
            var conf = Path.Combine(folder, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
            var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };
            using (var game = RunningGame.Start(display, ["--demo"], environment: env))
            {
                game.Click(Button);
                game.WaitForText(Status, "Pressed 1");
                // The recording grows as the device mixes: the clip is in it once it is heard.
                game.WaitFor(() => File.Exists(wav) ? Peak(File.ReadAllBytes(wav)) : 0, peak => peak > 0.1, "the clip in the mixed output");
                Assert.Equal(0, game.Quit());
                Assert.DoesNotContain("no sound", game.Log);
            }
            Assert.True(Peak(File.ReadAllBytes(wav)) > 0.1, "the mixed output is silent");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_an_audio_device_the_game_runs_silent_and_logs_it_once()
    {
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-backend" };
        using var game = RunningGame.Start(display, ["--demo"], environment: env);
        game.Click(Button);
        game.WaitForText(Status, "Pressed 1");
        game.Click(Button);
        game.WaitForText(Status, "Pressed 2");
        Assert.Equal(0, game.Quit());
        var log = game.Log;
        int first = log.IndexOf("no sound", StringComparison.Ordinal);
        Assert.True(first >= 0, "the silent start is logged:\n" + log);
        Assert.Equal(-1, log.IndexOf("no sound", first + 1, StringComparison.Ordinal));
    }

    /// <summary>The loudest sample of a WAVE file, 0 to 1 (16-bit integer or 32-bit float samples).</summary>
    private static double Peak(byte[] wav)
    {
        int pos = 12, bits = 0, format = 0;
        while (pos + 8 <= wav.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            int size = BitConverter.ToInt32(wav, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(wav, body);
                bits = BitConverter.ToInt16(wav, body + 14);
                // WAVE_FORMAT_EXTENSIBLE: the real format opens the sub-format GUID.
                if (format == 0xFFFE && size >= 26)
                    format = BitConverter.ToUInt16(wav, body + 24);
            }
            else if (id == "data")
            {
                // The writer may not have patched the size of a file it was still writing.
                int end = size <= 0 || body + size > wav.Length ? wav.Length : body + size;
                double peak = 0;
                if (format == 3 && bits == 32)
                {
                    for (int i = body; i + 4 <= end; i += 4)
                        peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(wav, i)));
                }
                else if (bits == 16)
                {
                    for (int i = body; i + 2 <= end; i += 2)
                        peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(wav, i) / 32768.0));
                }
                else
                {
                    throw new InvalidDataException($"unexpected sample format {format}/{bits}");
                }
                return peak;
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
