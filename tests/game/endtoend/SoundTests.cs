using System.Globalization;
using System.Text.Json;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Tests.Platform.Audio;

namespace Rodovia.Tests.Game.EndToEnd;

/// <summary>
/// A drive heard through --audio-out: the bus idles after its starter, pulls away at full throttle to 60 km/h
/// through two upshifts, and sounds its horn for a second and a half on the way. The WAV file shows the
/// engine's firing frequency rising with the revolutions and falling at each upshift, the horn only while
/// it was held, and no sample held at full scale.
/// </summary>
[Collection("GameRecord")]
public class SoundTests : IDisposable
{
    private const double ThrottleAt = 4, HornFrom = 6, HornUntil = 7.5, QuitAt = 20;
    private readonly string _dir = Directory.CreateTempSubdirectory("rodovia-sound").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (WavData Wav, JsonElement Dump) Drive(double quitAt = QuitAt, string name = "drive")
    {
        DataGame.ResetRecordForTests();
        string F(double v) => v.ToString(CultureInfo.InvariantCulture);
        var script = Path.Combine(_dir, "drive.txt");
        File.WriteAllText(script, $"""
            at {F(ThrottleAt)} hold Vertical 1 until {F(quitAt + 1)}
            at {F(HornFrom)} hold H until {F(HornUntil)}
            at {F(quitAt)} quit
            """);
        var wav = Path.Combine(_dir, name + ".wav");
        var dump = Path.Combine(_dir, name + ".json");
        int rc = CommandLine.Run(new[] { "--headless", "--scene", "Highway1", "--data-dir", _dir, "--seed", "3", "--script", script, "--audio-out", wav, "--dump", dump });
        Assert.Equal(0, rc);
        return (WavData.Read(wav), JsonDocument.Parse(File.ReadAllText(dump)).RootElement);
    }

    private static JsonElement Fields(JsonElement dump, string path, string type) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path)
            .GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    /// <summary>The loudest frequency of the engine's range in each fifth of a second from one time to another.</summary>
    private static List<(double T, double F)> Track(WavData wav, double from, double to)
    {
        const int factor = 8;
        var low = Tones.Decimate(wav.Pcm, factor);
        double rate = wav.SampleRate / (double)factor;
        int window = (int)(0.2 * rate), hop = (int)(0.1 * rate);
        var track = new List<(double, double)>();
        for (int start = (int)(from * rate); start + window <= Math.Min(low.Length, to * rate); start += hop)
            track.Add(((start + window / 2.0) / rate, Tones.Peak(low.AsSpan(start, window), rate, 20, 200)));
        return track;
    }

    [Fact]
    public void A_drive_to_60_kmh_is_heard_in_the_wav_engine_following_revolutions_and_gears_horn_only_while_held_nothing_clipped()
    {
        var (wav, dump) = Drive();
        Assert.Equal(Mixer.SampleRate, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        Assert.InRange(wav.Seconds, QuitAt - 0.05, QuitAt + 0.05); // game-clock time
        Assert.True(float.Parse(Fields(dump, "Canvas/Velocidade/Valor", "Label").GetProperty("Text").GetString()!, CultureInfo.InvariantCulture) >= 58f,
            "the bus reaches 60 km/h");

        // Idling after the starter: the firing frequency of a six-cylinder at 600 rpm, 30 Hz.
        var idle = Track(wav, 2.6, ThrottleAt);
        Assert.All(idle, p => Assert.InRange(p.F, 27, 33));

        // Pulling away: the frequency climbs in each gear and falls sharply at each upshift, twice on the way to 60.
        var drive = Track(wav, ThrottleAt + 0.5, QuitAt);
        var drops = new List<int>();
        for (int i = 1; i < drive.Count; i++)
            if (drive[i].F < drive[i - 1].F * 0.88 && (drops.Count == 0 || i - drops[^1] > 5)) drops.Add(i);
        Assert.True(drops.Count == 2, $"two upshifts heard, found {drops.Count}: {string.Join(", ", drive.Select(p => $"{p.T:F1}s {p.F:F0}Hz"))}");
        int segStart = 0;
        foreach (int end in drops.Append(drive.Count))
        {
            var seg = drive.GetRange(segStart, end - segStart);
            Assert.True(seg[^1].F > seg[0].F * 1.15, $"the frequency rises within a gear: {seg[0].F:F0} Hz at {seg[0].T:F1}s to {seg[^1].F:F0} Hz at {seg[^1].T:F1}s");
            for (int i = 3; i < seg.Count; i++) Assert.True(seg[i].F >= seg[i - 3].F - 2, $"no fall inside a gear at {seg[i].T:F1}s");
            segStart = end + 3; // the fall itself takes a few tenths of a second
        }
        // Each upshift falls from near the shift point of 2050 rpm (102.5 Hz).
        foreach (int d in drops) Assert.InRange(drive[d - 1].F, 90, 110);
        // At the end the frequency heard is the engine's revolutions ÷ 20 (6 cylinders, every other turn).
        float rpm = Fields(dump, "Onibus/Sons", "EngineSound").GetProperty("Rpm").GetSingle();
        Assert.InRange(drive[^1].F, rpm / 20f * 0.95, rpm / 20f * 1.05);

        // The horn's two notes and their octaves, all four at once, only while H was held.
        var all = Tones.ToFloat(wav.Pcm);
        int win = wav.SampleRate / 20;
        for (int start = 0; start + win <= all.Length; start += win)
        {
            double t0 = start / (double)wav.SampleRate, t1 = t0 + 0.05;
            double horn = double.MaxValue;
            foreach (var f in new[] { ClipFactory.HornLow, ClipFactory.HornHigh, 2 * ClipFactory.HornLow, 2 * ClipFactory.HornHigh })
                horn = Math.Min(horn, Tones.Amplitude(all.AsSpan(start, win), wav.SampleRate, f));
            if (t0 >= HornFrom + 0.05 && t1 <= HornUntil) Assert.True(horn > 0.04, $"horn heard at {t0:F2}s ({horn:F4})");
            else if (t1 < HornFrom - 0.02 || t0 > HornUntil + 0.05) Assert.True(horn < 0.02, $"no horn at {t0:F2}s ({horn:F4})");
        }

        Assert.InRange(Tones.LongestFullScaleRun(wav.Pcm), 0, 3);
    }

    [Fact]
    public void The_same_drive_with_the_same_seed_writes_the_same_file()
    {
        var a = Drive(8, "first").Wav;
        var b = Drive(8, "second").Wav;
        Assert.Equal(a.Pcm.Length, b.Pcm.Length);
        Assert.True(a.Pcm.AsSpan().SequenceEqual(b.Pcm), "the two files differ");
    }
}
