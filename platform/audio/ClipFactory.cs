namespace Rodovia.Platform.Audio;

/// <summary>
/// The game's sounds, made in code since it ships no sound files. Each is the same on every run (noise
/// comes from a fixed seed), and the engine hum loops without a click.
/// </summary>
public static partial class ClipFactory
{
    public const int SampleRate = 22050;

    /// <summary>A diesel idle: a low fundamental with harmonics and a firing pulse; whole cycles, so it loops cleanly.</summary>
    public static AudioClip EngineHum(float seconds = 2f, float frequency = 46f)
    {
        int cycles = Math.Max(1, (int)MathF.Round(seconds * frequency));
        int n = (int)MathF.Round(cycles * SampleRate / frequency);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double ph = 2 * Math.PI * cycles * i / n; // the fundamental's phase, whole cycles over the clip
            double v = 0.5 * Math.Sin(ph) + 0.25 * Math.Sin(2 * ph + 0.3) + 0.14 * Math.Sin(3 * ph + 1.1) + 0.07 * Math.Sin(5 * ph);
            double pulse = Math.Pow(0.5 + 0.5 * Math.Sin(ph * 0.5), 6) * 0.25; // one beat every two cycles
            s[i] = (float)((v + pulse) * 0.55);
        }
        return new AudioClip("engine hum", s, SampleRate);
    }

    /// <summary>A two-note chime (notices, the toll).</summary>
    public static AudioClip Chime()
    {
        int n = (int)(1.2f * SampleRate);
        var s = new float[n];
        Note(s, 0, 1.2f, 987.77, 0.45f, 3.2f);
        Note(s, (int)(0.22f * SampleRate), 1.0f, 783.99, 0.45f, 3.2f);
        return new AudioClip("chime", s, SampleRate);
    }

    /// <summary>A bus door: a burst of air (shaped noise) and a soft thump as it closes.</summary>
    public static AudioClip Door()
    {
        int n = (int)(1.1f * SampleRate);
        var s = new float[n];
        var rng = new Random(7);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = t < 0.05f ? t / 0.05f : MathF.Exp(-(t - 0.05f) * 4.5f);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.18f; // a gentle low-pass: air, not static
            s[i] = low * env * 0.9f;
        }
        Note(s, (int)(0.85f * SampleRate), 0.25f, 70, 0.6f, 18f);
        return new AudioClip("door", s, SampleRate);
    }

    /// <summary>An alert: three short beeps (the fine notice).</summary>
    public static AudioClip Alert()
    {
        int n = (int)(0.9f * SampleRate);
        var s = new float[n];
        for (int b = 0; b < 3; b++)
        {
            int start = (int)(b * 0.28f * SampleRate);
            int len = (int)(0.16f * SampleRate);
            for (int i = 0; i < len && start + i < n; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1, MathF.Min(t / 0.005f, (len - i) / (0.005f * SampleRate)));
                double ph = 2 * Math.PI * 1046.5 * t;
                s[start + i] += (float)((Math.Sin(ph) + 0.3 * Math.Sin(3 * ph)) * 0.4 * env);
            }
        }
        return new AudioClip("alert", s, SampleRate);
    }

    /// <summary>A bell-like tone added into the buffer from a start sample.</summary>
    internal static void Note(float[] s, int start, float seconds, double frequency, float gain, float decay)
    {
        int len = Math.Min(s.Length - start, (int)(seconds * SampleRate));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * decay);
            double ph = 2 * Math.PI * frequency * t;
            s[start + i] += (float)((Math.Sin(ph) + 0.35 * Math.Sin(2 * ph) + 0.1 * Math.Sin(3 * ph)) * gain * env);
        }
    }
}
