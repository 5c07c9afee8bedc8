namespace Rodovia.Platform.Audio;

/// <summary>The bus's and the road's sounds besides the engine: starter, horn, brakes, tyres, impacts, relays and cues.</summary>
public static partial class ClipFactory
{
    /// <summary>The horn's two notes, whole cycles per second so the loop has no seam.</summary>
    public const float HornLow = 330f, HornHigh = 415f;

    /// <summary>The starter: a geared whine under the engine's compression beats, speeding up until it catches.</summary>
    public static AudioClip Starter()
    {
        const float seconds = 1.4f;
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        var rng = new Noise(11);
        double whine = 0, crank = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float speed = MathF.Min(1f, t / 1.1f);
            whine += (140 + 90 * speed) / SampleRate;
            crank += (3.5 + 4 * speed) / SampleRate;
            double wp = 2 * Math.PI * whine;
            float gear = (float)(0.5 * Math.Sin(wp) + 0.3 * Math.Sin(3 * wp) + 0.15 * Math.Sin(7 * wp));
            float beat = (float)Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * crank), 4);
            float env = MathF.Min(1f, t / 0.03f) * (t < seconds - 0.15f ? 1f : (seconds - t) / 0.15f);
            s[i] = (gear * (0.35f + 0.3f * beat) + rng.Low(0.3f) * beat * 0.5f) * env * 0.6f;
        }
        return new AudioClip("starter", s, SampleRate);
    }

    /// <summary>The horn: two brassy notes together, looping while the key is held.</summary>
    public static AudioClip Horn()
    {
        int n = SampleRate; // one second: both notes complete whole cycles
        var s = new float[n];
        var notes = new[] { HornLow, HornHigh };
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            float v = 0;
            foreach (var f in notes)
            {
                double ph = 2 * Math.PI * f * t;
                v += (float)(Math.Sin(ph) + 0.5 * Math.Sin(2 * ph) + 0.3 * Math.Sin(3 * ph) + 0.15 * Math.Sin(4 * ph));
            }
            s[i] = v * 0.22f;
        }
        return new AudioClip("horn", s, SampleRate);
    }

    /// <summary>The brakes' air let out when the bus comes to a stop: a sharp hiss that dies away.</summary>
    public static AudioClip AirRelease() => Hiss("air release", 0.9f, 0.012f, 3.5f, 0.55f, 21);

    /// <summary>The hand brake: a ratchet of clicks, then a short burst of air.</summary>
    public static AudioClip HandBrake()
    {
        var s = Hiss("hand brake", 0.55f, 0.005f, 9f, 0.35f, 23).Samples;
        for (int c = 0; c < 4; c++) Click(s, (int)(c * 0.035f * SampleRate), 2600, 0.5f);
        return new AudioClip("hand brake", s, SampleRate);
    }

    /// <summary>A collision: a low thump, a crunch of panels and a short metallic ring.</summary>
    public static AudioClip Impact()
    {
        int n = (int)(0.9f * SampleRate);
        var s = new float[n];
        var rng = new Noise(31);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            double ph = 2 * Math.PI * t;
            float thump = (float)Math.Sin(ph * (55 + 40 * MathF.Exp(-t * 30))) * MathF.Exp(-t * 9f);
            float crunch = rng.Low(0.5f) * MathF.Exp(-t * 14f);
            float ring = (float)(Math.Sin(ph * 523) + 0.7 * Math.Sin(ph * 1187) + 0.4 * Math.Sin(ph * 1979)) * MathF.Exp(-t * 6f) * 0.15f;
            s[i] = (thump * 0.6f + crunch * 0.9f + ring) * MathF.Min(1f, t / 0.002f) * 0.7f;
        }
        return new AudioClip("impact", s, SampleRate);
    }

    /// <summary>The tyres on hard cornering: a wavering squeal over rough noise, looping.</summary>
    public static AudioClip TyreSqueal()
    {
        int n = SampleRate;
        var s = new float[n];
        var rng = new Noise(41);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            // Squeal at 880 Hz wavering ±40 Hz six times a second: whole cycles of both over the second.
            double ph = 2 * Math.PI * (880 * t - 40 / (2 * Math.PI * 6) * Math.Cos(2 * Math.PI * 6 * t));
            s[i] = (float)(0.45 * Math.Sin(ph) + 0.2 * Math.Sin(2 * ph)) + rng.Low(0.6f) * 0.25f;
        }
        return Looped("tyre squeal", s);
    }

    /// <summary>A relay's click as an indicator lamp comes on (high) or goes off (low).</summary>
    public static AudioClip Tick(bool on)
    {
        var s = new float[(int)(0.05f * SampleRate)];
        Click(s, 0, on ? 2200 : 1500, 0.6f);
        return new AudioClip(on ? "tick" : "tock", s, SampleRate);
    }

    /// <summary>The toll: the booth's beep and the barrier's motor.</summary>
    public static AudioClip Toll()
    {
        int n = (int)(1.3f * SampleRate);
        var s = new float[n];
        Note(s, 0, 0.18f, 1568, 0.35f, 4f);
        Note(s, (int)(0.2f * SampleRate), 0.3f, 1568, 0.35f, 4f);
        for (int i = (int)(0.4f * SampleRate); i < n; i++)
        {
            float t = i / (float)SampleRate - 0.4f;
            float env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (0.9f - t) / 0.1f);
            double ph = 2 * Math.PI * 95 * t;
            s[i] += (float)(Math.Sin(ph) + 0.4 * Math.Sin(3 * ph)) * 0.18f * MathF.Max(0f, env);
        }
        return new AudioClip("toll", s, SampleRate);
    }

    /// <summary>A money notice: two notes rising when money comes in, falling when it goes out.</summary>
    public static AudioClip Money(bool gain)
    {
        int n = (int)(0.6f * SampleRate);
        var s = new float[n];
        double a = gain ? 1318.5 : 659.3, b = gain ? 1760 : 523.3;
        Note(s, 0, 0.3f, a, 0.3f, 8f);
        Note(s, (int)(0.09f * SampleRate), 0.5f, b, 0.3f, 6f);
        return new AudioClip(gain ? "money in" : "money out", s, SampleRate);
    }

    /// <summary>Passing traffic: tyre roar and a distant engine, looping; its pitch follows the speed.</summary>
    public static AudioClip TrafficHum()
    {
        int n = 2 * SampleRate;
        var s = new float[n];
        var rng = new Noise(51);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            low += (rng.Next() - low) * 0.04f;
            s[i] = low * 2.2f + (float)(0.12 * Math.Sin(2 * Math.PI * 85 * t) + 0.06 * Math.Sin(2 * Math.PI * 170 * t));
        }
        return Looped("traffic", s);
    }

    /// <summary>Shaped noise: an attack, an exponential decay, brightness (0..1, how much of the highs stay).</summary>
    private static AudioClip Hiss(string name, float seconds, float attack, float decay, float bright, int seed)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        var rng = new Noise(seed);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float w = rng.Next();
            float high = w - prev * (1f - bright); // tilts towards the highs: air, not rumble
            prev = w;
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) * decay);
            s[i] = high * env * 0.5f;
        }
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A short decaying click added at a sample.</summary>
    private static void Click(float[] s, int start, double frequency, float gain)
    {
        int len = Math.Min(s.Length - start, (int)(0.03f * SampleRate));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            s[start + i] += (float)(Math.Sin(2 * Math.PI * frequency * t) + 0.5 * Math.Sin(2 * Math.PI * frequency * 0.37 * t)) * gain * MathF.Exp(-t * 250f);
        }
    }

    /// <summary>A loop whose end runs into its start: the last 60 ms are faded into the first.</summary>
    private static AudioClip Looped(string name, float[] s)
    {
        int fade = (int)(0.06f * SampleRate);
        int n = s.Length - fade;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            o[i] = s[i] * k + s[n + i] * (1f - k);
        }
        return new AudioClip(name, o, SampleRate);
    }

    /// <summary>Seeded white noise (−1..1) and a one-pole low-passed copy of it.</summary>
    private sealed class Noise(int seed)
    {
        private readonly Random _r = new(seed);
        private float _low;

        public float Next() => (float)(_r.NextDouble() * 2 - 1);

        public float Low(float k) => _low += (Next() - _low) * k;
    }
}
