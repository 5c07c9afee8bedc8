namespace Rodovia.Platform.Audio;

/// <summary>
/// A diesel engine's sound made as it plays: the firing frequency (revolutions per second × cylinders ÷ 2,
/// a four-stroke fires every other turn) with its harmonics, a little of the half-order beat of uneven
/// cylinders, combustion noise on every firing, a firing period that wanders a little, and the whistle of a
/// turbocharger that spools up under load. Load brightens the upper harmonics and adds noise;
/// revolutions and load raise the level. The settings glide from one block to the next, so a gear change is
/// a quick sweep and never a step.
/// </summary>
public sealed class EngineSynth : IAudioGenerator
{
    public int Cylinders = 6;

    /// <summary>Revolutions at which the level stops rising with them.</summary>
    public float MaxRpm = 2400f;

    public float IdleRpm = 600f;

    /// <summary>The peak level of the sum, at full revolutions and full load.</summary>
    public float Level = 0.5f;

    // Relative strengths of harmonics 1..6 when idling, and how much load adds to each.
    private static readonly float[] Base = { 1f, 0.42f, 0.26f, 0.16f, 0.1f, 0.06f };
    private static readonly float[] LoadGain = { 0f, 0.15f, 0.22f, 0.2f, 0.16f, 0.12f };

    private float _rpm, _load;
    private float _curRpm = -1f, _curLoad;
    private double _phase; // of the firing frequency, in cycles
    private uint _noise = 0x2545F491u;
    private float _noiseLow;
    private float _wobble;        // the firing's small unevenness, a slow random walk around 0
    private double _turboPhase;
    private float _spool;         // the turbocharger's speed, 0..1, lagging behind revolutions and load

    /// <summary>Revolutions per minute the next block glides to; 0 is a stopped engine, which falls silent.</summary>
    public float Rpm
    {
        get => _rpm;
        set => _rpm = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Load 0..1 the next block glides to: the share of the engine's torque in use.</summary>
    public float Load
    {
        get => _load;
        set => _load = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The frequency heard loudest at given revolutions: the firing frequency.</summary>
    public float FiringFrequency(float rpm) => rpm / 60f * Cylinders / 2f;

    /// <summary>
    /// The harmonics' sum at the firing's angle (given by its sine and cosine): Σ strength × sin((k + 1) angle +
    /// 0.7 k). Each harmonic's angle comes from the one before by the angle-sum rule, so a sample costs one sine
    /// and one cosine instead of six sines.
    /// </summary>
    internal static float Harmonics(double sin, double cos, float load)
    {
        double s = sin, c = cos, v = 0;
        for (int k = 0; k < Base.Length; k++)
        {
            v += (Base[k] + LoadGain[k] * load) * (s * ShiftCos[k] + c * ShiftSin[k]);
            (s, c) = (s * cos + c * sin, c * cos - s * sin);
        }
        return (float)v;
    }

    /// <summary>
    /// The half-order beat, sin(π × phase), from the whole cycles of the phase and the cosine of the angle within
    /// the cycle: the sine of half that angle, its sign flipping every other cycle.
    /// </summary>
    internal static double HalfOrder(double cycles, double cos)
    {
        double half = Math.Sqrt(Math.Max(0.0, 0.5 - 0.5 * cos));
        return ((long)cycles & 1) == 0 ? half : -half;
    }

    // cos and sin of each harmonic's fixed shift, 0.7 k.
    private static readonly double[] ShiftCos = [1, Math.Cos(0.7), Math.Cos(1.4), Math.Cos(2.1), Math.Cos(2.8), Math.Cos(3.5)];
    private static readonly double[] ShiftSin = [0, Math.Sin(0.7), Math.Sin(1.4), Math.Sin(2.1), Math.Sin(2.8), Math.Sin(3.5)];

    public void Generate(Span<float> into, int sampleRate)
    {
        if (_curRpm < 0f) { _curRpm = _rpm; _curLoad = _load; }
        float r0 = _curRpm, l0 = _curLoad;
        int n = into.Length;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1) / (float)n;
            float rpm = r0 + (_rpm - r0) * t;
            float load = l0 + (_load - l0) * t;
            // No two firings are quite alike: the period wanders by under a percent.
            _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
            _wobble += ((_noise & 0xFFFF) / 32768f - 1f) * 0.0004f - _wobble * 0.002f;
            float f = FiringFrequency(rpm) * (1f + Math.Clamp(_wobble, -0.008f, 0.008f));
            _phase += f / sampleRate;
            if (_phase > 1e6) _phase -= Math.Floor(_phase);
            double cycles = Math.Floor(_phase);
            double ph = 2 * Math.PI * (_phase - cycles);
            var (sin, cos) = Math.SinCos(ph);

            float v = Harmonics(sin, cos, load);
            v += 0.12f * (float)HalfOrder(cycles, cos);

            // Combustion noise, low-passed and pulsed at each firing.
            _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
            float white = (_noise & 0xFFFFFF) / (float)0x800000 - 1f;
            _noiseLow += (white - _noiseLow) * 0.25f;
            double p2 = (0.5 + 0.5 * cos) * (0.5 + 0.5 * cos), p4 = p2 * p2;
            float pulse = (float)(p4 * p4);
            v += _noiseLow * pulse * (0.25f + 0.6f * load);

            float revs = Math.Clamp((rpm - IdleRpm) / Math.Max(1f, MaxRpm - IdleRpm), 0f, 1f);
            // The turbocharger spools up over a second or so under load and whistles faintly as it does.
            _spool += (revs * (0.3f + 0.7f * load) - _spool) * (1f / sampleRate) * 1.2f;
            _turboPhase += (1800 + 2600 * _spool) / sampleRate;
            if (_turboPhase > 1e6) _turboPhase -= Math.Floor(_turboPhase);
            v += 0.05f * _spool * _spool * (float)Math.Sin(2 * Math.PI * (_turboPhase - Math.Floor(_turboPhase)));
            float running = Math.Clamp(rpm / Math.Max(1f, IdleRpm * 0.5f), 0f, 1f);
            float level = Level * running * (0.45f + 0.3f * revs + 0.25f * load);
            into[i] = v * 0.5f * level;
        }
        _curRpm = _rpm;
        _curLoad = _load;
    }
}
