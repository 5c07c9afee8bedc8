namespace Rodovia.Platform.Audio;

/// <summary>
/// Sums every playing source into one mono stream, in managed code, so a sound device and a WAV file get
/// the very same samples. Each source has a main voice (its clip or generator, looping or not) and any
/// number of one-shots over it. Gains glide across each block and a stop fades out over a few
/// milliseconds, so nothing clicks; a soft limiter keeps the sum below full scale.
/// </summary>
public sealed class Mixer : IAudioBackend
{
    public const int SampleRate = 44100;

    /// <summary>Seconds a stopped voice takes to fade out.</summary>
    public const float StopFade = 0.006f;

    /// <summary>Level above which the limiter starts to bend the sum towards full scale.</summary>
    public const float LimiterKnee = 0.7f;

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip? Clip;
        public IAudioGenerator? Generator;
        public bool Main;
        public double Position;
        public float Gain = -1f;   // the gain at the end of the last block; −1 until first mixed
        public bool Stopping;
        public float Fade = 1f;

        public bool Finished;
        public float Scale = 1f;
    }

    private readonly AudioVolumes _volumes;
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private float[] _scratch = new float[4096];

    public Mixer(AudioVolumes volumes) => _volumes = volumes;

    public AudioVolumes Volumes => _volumes;

    /// <summary>Voices playing or fading out now.</summary>
    public int VoiceCount => _voices.Count;

    public void Play(AudioSource source, AudioClip? clip, bool oneShot, float volumeScale = 1f)
    {
        if (clip == null && (oneShot || source.Generator == null)) return;
        if (clip != null && clip.Samples.Length == 0) return;
        Voice? v = null;
        if (!oneShot)
        {
            for (int i = 0; i < _voices.Count; i++)
                if (_voices[i].Main && _voices[i].Source == source && !_voices[i].Stopping) { v = _voices[i]; break; }
        }
        if (v == null)
        {
            v = _pool.Count > 0 ? _pool.Pop() : new Voice();
            v.Gain = -1f;
            _voices.Add(v);
        }
        v.Source = source;
        v.Clip = clip;
        v.Generator = clip == null ? source.Generator : null;
        v.Main = !oneShot;
        v.Position = 0;
        v.Stopping = false;
        v.Fade = 1f;
        v.Finished = false;
        v.Scale = volumeScale;
    }

    public void Stop(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source) _voices[i].Stopping = true;
    }

    public bool IsPlaying(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source && !_voices[i].Stopping) return true;
        return false;
    }

    public void VolumeChanged(AudioSource source) { } // the volume is read as each block is mixed

    /// <summary>Mixes the next samples of every voice into <paramref name="output"/> (overwritten).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        if (output.Length == 0) return;
        if (_scratch.Length < output.Length) _scratch = new float[output.Length];
        var scratch = _scratch.AsSpan(0, output.Length);
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source.IsDestroyed) { v.Finished = true; continue; }
            scratch.Clear();
            int made = v.Generator != null ? Generate(v, scratch) : Read(v, scratch);
            float target = v.Source.Volume * v.Scale * _volumes.Master * _volumes.Of(v.Source.Channel);
            float start = v.Gain < 0f ? target : v.Gain;
            AddWithGain(v, scratch[..made], output, start, target);
            v.Gain = target;
        }
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Finished) continue;
            _voices.RemoveAt(i);
            v.Source = null!;
            v.Clip = null;
            v.Generator = null;
            _pool.Push(v);
        }
        Limit(output);
    }

    /// <summary>A generator's samples; any that are not numbers become silence, so one fault cannot mute the mix.</summary>
    private static int Generate(Voice v, Span<float> into)
    {
        v.Generator!.Generate(into, SampleRate);
        for (int i = 0; i < into.Length; i++)
            if (!float.IsFinite(into[i])) into[i] = 0f;
        return into.Length;
    }

    /// <summary>Reads the clip at the source's pitch with linear interpolation; loops a looping main voice.</summary>
    private static int Read(Voice v, Span<float> into)
    {
        var clip = v.Clip!;
        var s = clip.Samples;
        float pitch = float.IsFinite(v.Source.Pitch) ? Math.Clamp(v.Source.Pitch, 0.05f, 8f) : 1f;
        double step = clip.SampleRate / (double)SampleRate * pitch;
        bool loop = v.Main && v.Source.Loop;
        double pos = v.Position;
        int n = s.Length;
        for (int i = 0; i < into.Length; i++)
        {
            if (pos >= n)
            {
                if (!loop) { v.Finished = true; v.Position = pos; return i; }
                pos -= n * Math.Floor(pos / n);
            }
            int a = (int)pos;
            float f = (float)(pos - a);
            int b = a + 1 < n ? a + 1 : (loop ? 0 : a);
            into[i] = s[a] + (s[b] - s[a]) * f;
            pos += step;
        }
        v.Position = pos;
        return into.Length;
    }

    private static void AddWithGain(Voice v, Span<float> samples, Span<float> output, float start, float end)
    {
        int n = samples.Length;
        float fadeStep = 1f / (StopFade * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float g = start + (end - start) * ((i + 1) / (float)n);
            if (v.Stopping)
            {
                v.Fade -= fadeStep;
                if (v.Fade <= 0f) { v.Fade = 0f; v.Finished = true; return; }
                g *= v.Fade;
            }
            output[i] += samples[i] * g;
        }
    }

    /// <summary>
    /// Passes the sum unchanged below the knee and bends it smoothly towards, never onto, full scale above,
    /// so many loud sounds at once thicken instead of clipping.
    /// </summary>
    public static void Limit(Span<float> samples)
    {
        const float room = 1f - LimiterKnee - 0.001f;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            if (a <= LimiterKnee) continue;
            float bent = LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room);
            samples[i] = MathF.CopySign(bent, x);
        }
    }
}
