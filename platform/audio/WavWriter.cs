/*
 * Streams float samples to a mono 16-bit WAV file and reads 16-bit WAV files back into memory. The
 * writer puts down a header with zero sizes, appends converted samples while counting them, and on
 * Dispose rewrites the header from that count, so until then the header declares no data. The
 * reader walks the chunks by their own sizes instead of assuming the writer's fixed layout.
 * SampleRing also converts through ToPcm, so device and file round samples alike.
 */
using System.Buffers.Binary;

namespace Rodovia.Platform.Audio;

/// <summary>Writes mono 16-bit PCM to a WAV file; the sizes in the header are filled in when it closes.</summary>
public sealed class WavWriter : IAudioSink
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[4096];
    private long _samples;
    private bool _closed;

    /// <summary>Creates (or replaces) the file; a path that cannot be written throws an IOException or UnauthorizedAccessException.</summary>
    public WavWriter(string path, int sampleRate = Mixer.SampleRate)
    {
        SampleRate = sampleRate;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        // Checked before the file is opened; the exception is a kind of IOException, so callers
        // need no extra catch.
        if (dir != null && !Directory.Exists(dir)) throw new DirectoryNotFoundException($"no folder '{dir}'");
        _file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        // Reserves the first 44 bytes, so samples start right behind the header.
        WriteHeader(0);
    }

    public int SampleRate { get; }

    public long SamplesWritten => _samples;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) throw new ObjectDisposedException(nameof(WavWriter));
        while (samples.Length > 0)
        {
            // The reused buffer holds 2048 samples, so 5000 go out as 2048, 2048 and 904.
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), ToPcm(samples[i]));
            _file.Write(_bytes, 0, n * 2);
            _samples += n;
            samples = samples[n..];
        }
    }

    /// <summary>A sample in −1..1 as a 16-bit value; out-of-range values are held at the ends.</summary>
    public static short ToPcm(float s)
    {
        // Tested first because casting NaN to an integer gives no dependable value.
        if (float.IsNaN(s)) return 0;
        // 1 becomes 32767 and −1 becomes −32767; only input slightly below −1 reaches −32768.
        return (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
    }

    private void WriteHeader(long samples)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        long data = samples * 2;
        "RIFF"u8.CopyTo(h);
        // Counts everything after the first 8 bytes: 36 of header plus the data, so 3 samples give
        // 42. Sizes too big for the field stay at its maximum instead of wrapping.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);          // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);          // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);          // bytes per frame
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);         // bits per sample
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, data));
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(h);
        // Returns to the end so that the next Write appends instead of overwriting samples.
        _file.Seek(0, SeekOrigin.End);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        WriteHeader(_samples);
        _file.Dispose();
    }
}

/// <summary>A WAV file read back: mono or the first channel, 16-bit PCM, as samples in −1..1.</summary>
public sealed record WavData(int SampleRate, int Channels, short[] Pcm)
{
    public static WavData Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{path}' is not a WAV file");
        int rate = 0, channels = 0, bits = 0, at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.AsSpan(at, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            int body = at + 8;
            // A size of 2 GB or more turns negative in the cast and is refused here too.
            if (size < 0 || body + size > b.Length) throw new InvalidDataException($"'{path}': a chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Bits stay 0 until a format chunk is read, so data placed before it is refused.
                if (bits != 16 || channels < 1) throw new InvalidDataException($"'{path}': only 16-bit PCM is read ({bits} bits, {channels} channels)");
                var pcm = new short[size / 2 / channels];
                // Steps a whole frame at a time: stereo advances 4 bytes and takes the first 2.
                for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + i * 2 * channels));
                return new WavData(rate, channels, pcm);
            }
            // Chunks are padded to even length: a 5-byte body moves on by 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"'{path}' has no sound data");
    }

    /// <summary>
    /// Pcm holds one value per frame, so the channel count plays no part.
    /// </summary>
    public double Seconds => Pcm.Length / (double)SampleRate;
}
