/*
 * Checks writing mono 16-bit WAV files, refusing broken ones, and how much sound the engine's
 * output mixes per frame. The file tests work in a temporary folder made for each test instance,
 * and read the result back as raw bytes or through WavData. The clock test touches no file: it
 * runs a TestWorld frame by frame and counts the samples that reach an in-memory sink. Dispose
 * removes the folder with whatever a test left in it.
 */
using System.Buffers.Binary;
using Rodovia.Platform.Audio;

namespace Rodovia.Tests.Platform.Audio;

public class WavWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rodovia-wav").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Memory : IAudioSink
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> samples) { foreach (var s in samples) Samples.Add(s); }
        public void Dispose() { }
    }

    [Fact]
    public void A_file_written_reads_back_with_its_header_and_its_samples_held_within_16_bits()
    {
        var path = Path.Combine(_dir, "a.wav");
        using (var w = new WavWriter(path))
        {
            w.Write(new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -7f, float.NaN });
            w.Write(new float[10000]); // more than one buffer's worth
        }
        var bytes = File.ReadAllBytes(path);
        // A 44-byte header, then two bytes for each of 8 + 10000 samples: 20060 in all. The size
        // at offset 4 leaves out the first 8 bytes (20052), the one at offset 40 counts the
        // samples' bytes alone (20016).
        Assert.Equal(44 + 2 * 10008, bytes.Length);
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((uint)(2 * 10008), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var wav = WavData.Read(path);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        // The scale is 32767, so 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767. Only a
        // value beyond the range, such as -7, reaches -32768; NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32768, 0 }, wav.Pcm[..8]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF____WAVEfmt ")]
    [InlineData("RIFF\u0010\0\0\0WAVEdata\u00ff\u00ff\0\0")]
    public void A_file_that_is_not_a_whole_wav_is_refused_clearly(string content)
    {
        var path = Path.Combine(_dir, "bad.wav");
        File.WriteAllBytes(path, content.Select(c => (byte)c).ToArray());
        var e = Assert.Throws<InvalidDataException>(() => WavData.Read(path));
        Assert.Contains("bad.wav", e.Message);
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_an_error_before_anything_is_written()
    {
        Assert.Throws<DirectoryNotFoundException>(() => new WavWriter(Path.Combine(_dir, "no", "a.wav")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }

    [Theory]
    // frames of a frame delta → samples: the game clock's time at 44.1 kHz, whatever the frame rate
    [InlineData(60, 1f / 60f, 44100)]
    [InlineData(30, 1f / 30f, 44100)]
    [InlineData(7, 0.1f, 30870)]
    public void The_output_mixes_exactly_the_game_clocks_time(int frames, float delta, int samples)
    {
        var w = new TestWorld(delta);
        var sink = new Memory();
        using var output = AudioOutput.Attach(w.Engine, sink);
        w.Host.Audio = output;
        w.Frame(frames);
        // Seven frames of 0.1 s at 44100 Hz make 30870 samples; one either way is left for
        // rounding.
        Assert.InRange(sink.Samples.Count, samples - 1, samples + 1);
        Assert.Same(output.Mixer, w.Engine.Audio);
    }
}
